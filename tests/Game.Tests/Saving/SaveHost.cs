using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// A headless host over the shipped assets (so the save configuration is there) with a temporary data folder;
/// the preference store is the one given, or the host's own database in that folder. A folder it made is removed with it.
/// </summary>
public sealed class SaveHost : IDisposable
{
    public SaveHost(IPreferenceStore? store = null, string? dataDir = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? NewFolder();
        Host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = DataDir, Preferences = store });
    }

    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; }

    /// <summary>Loads an empty scene for components to live in.</summary>
    public SaveHost WithScene()
    {
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        Host.Engine.Start("Empty");
        return this;
    }

    public string DataDir { get; }

    public IPreferenceStore Store => Host.Engine.Preferences;

    /// <summary>Every entry of the store as "key=Kind:value", in key order.</summary>
    public string[] Entries() => Store.GetEntries().Select(static e => $"{e.Key}={e.Kind}:{e.Value}").ToArray();

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brelt-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
