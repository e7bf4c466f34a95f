using System.Runtime.InteropServices;

namespace Brelt.Engine.Desktop;

/// <summary>What the current OpenGL context runs on, read straight from the system's GL library.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL_RENDERER text of the current context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        try
        {
            var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : new[] { "libGL.so.1", "libGL.so" };
            foreach (var name in names)
            {
                if (!NativeLibrary.TryLoad(name, out var lib))
                    continue;
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var proc))
                    continue;
                var glGetString = (delegate* unmanaged<uint, byte*>)proc;
                var text = glGetString(GlRenderer);
                return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }

    /// <summary>Whether the renderer rasterises on the CPU, where multisampling costs about half the frame rate.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
