/*
 * Forwards static calls to the current host's store, which is looked up anew on each call and
 * never kept here.
 */
namespace Brelt.Engine.Assets;

/// <summary>The running host's resource store. See <see cref="ResourceStore"/>.</summary>
public static class Content
{
    private static ResourceStore S => EngineHost.Current.Assets;

    public static ResourceStore Store => S;
    public static EngineObject? Load(string path) => S.Load(path);
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    /// <summary>
    /// A malformed path throws ArgumentException at once, where Load logs it and returns null.
    /// </summary>
    public static AssetRequest LoadAsync(string path) => S.LoadAsync(path);
    public static bool Exists(string path) => S.Exists(path);
    public static T? FindLoaded<T>() where T : class => S.FindLoaded<T>();
}
