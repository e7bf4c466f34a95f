using System.Runtime.CompilerServices;
using Brelt.Engine.Storage;

namespace Brelt.Engine.Rendering;

/// <summary>How the window smooths edges: multisampling where the machine can afford it, always, or never.</summary>
public enum AntiAliasing
{
    /// <summary>Multisampling, except on a software GL renderer, where it costs most of a frame.</summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// The stored anti-aliasing choice of this device (text "auto", "on" or "off" in the preference store) and the rule
/// that turns a choice and the GL renderer into multisampling or none. The window reads it once, before it opens:
/// a change applies from the next start.
/// </summary>
public static class AntiAliasingSetting
{
    public const string Key = "Graphics.AntiAliasing";

    /// <summary>The GL renderer the window had last time: auto opens the next window for it without asking again.</summary>
    public const string RendererKey = "Graphics.Renderer";

    /// <summary>Fragments of the renderer names of software rasterisers (Mesa's, and the ones of other systems).</summary>
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "apple software renderer", "gdi generic", "microsoft basic render"];

    private static readonly ConditionalWeakTable<IPreferenceStore, string> Reported = new();

    public static string Name(AntiAliasing mode) => mode switch
    {
        AntiAliasing.On => "on",
        AntiAliasing.Off => "off",
        _ => "auto",
    };

    /// <summary>The mode of a name as the command line and the store write it ("auto", "on", "off", any case).</summary>
    public static bool TryParse(string? text, out AntiAliasing mode)
    {
        mode = AntiAliasing.Auto;
        switch (text?.ToLowerInvariant())
        {
            case "auto":
                return true;
            case "on":
                mode = AntiAliasing.On;
                return true;
            case "off":
                mode = AntiAliasing.Off;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The stored choice; none, or one that is no mode, reads as auto (the latter with an error naming the key).</summary>
    public static AntiAliasing Load(IPreferenceStore store)
    {
        if (store.KindOf(Key) == PreferenceKind.None)
            return AntiAliasing.Auto;
        var text = store.GetString(Key, null);
        if (TryParse(text, out var mode))
            return mode;
        // Once per store and run: the window and the settings both read it.
        if (Reported.TryAdd(store, Key))
            Log.Error($"The stored value of '{Key}' is no anti-aliasing mode ({(text is null ? $"an entry of kind {store.KindOf(Key)}" : Quoted.Text(text, '\''))}); auto is used.");
        return AntiAliasing.Auto;
    }

    public static void Save(IPreferenceStore store, AntiAliasing mode) => store.SetString(Key, Name(mode));

    /// <summary>The renderer stored by the last window, or null when none was (or it is no text).</summary>
    public static string? LastRenderer(IPreferenceStore store) =>
        store.KindOf(RendererKey) == PreferenceKind.String && store.GetString(RendererKey, null) is { Length: > 0 } name ? name : null;

    /// <summary>Stores the renderer of this window when it differs from the stored one (a driver that names none is not stored).</summary>
    public static void RememberRenderer(IPreferenceStore store, string renderer)
    {
        if (renderer.Length > 0 && LastRenderer(store) != renderer)
            store.SetString(RendererKey, renderer);
    }

    /// <summary>The next choice of the settings' switch: auto, on, off, auto again.</summary>
    public static AntiAliasing Next(AntiAliasing mode) => mode switch
    {
        AntiAliasing.Auto => AntiAliasing.On,
        AntiAliasing.On => AntiAliasing.Off,
        _ => AntiAliasing.Auto,
    };

    /// <summary>Whether a GL renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
            return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>Whether the window multisamples with this choice on this renderer.</summary>
    public static bool UsesMultisampling(AntiAliasing mode, string? renderer) => mode switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => !IsSoftwareRenderer(renderer),
    };
}
