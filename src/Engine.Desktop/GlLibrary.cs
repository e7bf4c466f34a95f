using System.Reflection;
using System.Runtime.InteropServices;

namespace Brelt.Engine.Desktop;

/// <summary>
/// The system GL library our own GL calls go to: imports name Linux's, and this maps it to Windows' and macOS's
/// own, so a release for those systems finds its GL calls too.
/// </summary>
internal static partial class GlLibrary
{
    public const string Name = "libGL.so.1";
    private const uint Renderer = 0x1F01;

    private static int _registered;

    static GlLibrary() => Register();

    /// <summary>Installs the mapping for this assembly's imports; once per process, before the first GL call.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 0)
            NativeLibrary.SetDllImportResolver(typeof(GlLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Name)
            return IntPtr.Zero;
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : Name;
        return NativeLibrary.Load(system, assembly, path);
    }

    private const uint SamplesQuery = 0x80A9;

    [LibraryImport(Name, EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(uint name, int* value);

    /// <summary>The samples per pixel of the current framebuffer (0 or 1: none); 0 when it cannot be asked.</summary>
    public static unsafe int Samples()
    {
        try
        {
            var value = 0;
            GetIntegerv(SamplesQuery, &value);
            return value;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport(Name, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The GL renderer of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)"); "" when it gives none.</summary>
    public static string RendererName()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetString(Renderer)) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
