using System.Runtime.InteropServices;

namespace Brelt.Engine.Desktop;

/// <summary>
/// The two GL calls the window library does not offer: drawing points, and letting the vertex shader size them.
/// Called on the window's thread with its context current; the system GL library dispatches to that context.
/// </summary>
internal static partial class GlPoints
{
    private const string Library = GlLibrary.Name;
    private const uint Points = 0x0000;
    private const uint ProgramPointSize = 0x8642;

    static GlPoints() => GlLibrary.Register();

    [LibraryImport(Library, EntryPoint = "glDrawArrays")]
    private static partial void DrawArrays(uint mode, int first, int count);

    [LibraryImport(Library, EntryPoint = "glEnable")]
    private static partial void Enable(uint capability);

    /// <summary>Lets the bound vertex shader set each point's size; once per context.</summary>
    public static void EnableShaderPointSize() => Enable(ProgramPointSize);

    /// <summary>Draws <paramref name="count"/> points of the bound vertex array from vertex <paramref name="first"/>.</summary>
    public static void Draw(int first, int count) => DrawArrays(Points, first, count);
}
