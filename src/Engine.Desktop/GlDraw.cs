using System.Runtime.InteropServices;

namespace Brelt.Engine.Desktop;

/// <summary>
/// The GL calls the mesh drawing needs that the window library wraps only inside its own draw calls: drawing the
/// bound vertex array's triangles, and choosing which winding faces the viewer. Called on the window's thread with its
/// context current.
/// </summary>
internal static partial class GlDraw
{
    private const string Library = GlLibrary.Name;
    private const uint Triangles = 0x0004;
    private const uint UnsignedShort = 0x1403;
    private const uint Clockwise = 0x0900;
    private const uint CounterClockwise = 0x0901;

    static GlDraw() => GlLibrary.Register();

    [LibraryImport(Library, EntryPoint = "glDrawElements")]
    private static partial void DrawElements(uint mode, int count, uint type, IntPtr offset);

    [LibraryImport(Library, EntryPoint = "glFrontFace")]
    private static partial void FrontFaceGl(uint mode);

    /// <summary>Draws the first <paramref name="indexCount"/> 16-bit indices of the bound vertex array as triangles.</summary>
    public static void Triangles16(int indexCount) => DrawElements(Triangles, indexCount, UnsignedShort, IntPtr.Zero);

    /// <summary>Which winding on screen is a front face: counter-clockwise is the library's own default.</summary>
    public static void FrontFace(bool clockwise) => FrontFaceGl(clockwise ? Clockwise : CounterClockwise);
}
