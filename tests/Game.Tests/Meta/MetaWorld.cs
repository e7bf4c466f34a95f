using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;

namespace Brelt.Game.Tests.Meta;

/// <summary>
/// A headless game over a temporary assets folder holding the save configuration and the data assets a test writes,
/// with an empty scene loaded. The preference store is the one given, so a second world on the same store is the
/// next run of the game.
/// </summary>
internal sealed class MetaWorld : IDisposable
{
    public MetaWorld(IPreferenceStore? store = null, params (string Path, string Json)[] assets)
    {
        Store = store ?? new MemoryPreferenceStore();
        Root = Path.Combine(Path.GetTempPath(), "brelt-meta-" + Guid.NewGuid().ToString("N"));
        Write("Configs/SaveConfig", """
            { "$type": "Quillmoor.Modules.Saving.Runtime.Configuration.SaveConfig",
              "Backend": { "$type": "Quillmoor.Modules.Saving.Runtime.Services.PreferenceSaveService" } }
            """);
        Write("Configs/AnalyticsConfig", """{ "$type": "Core.Meta.Analytics.AnalyticsConfig" }""");
        foreach (var (path, json) in assets)
            Write(path, json);
        Host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Root, PersistentDataPath = Path.Combine(Root, "_data"), Preferences = Store });
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Meta", static _ => { }));
        Host.Engine.Start("Meta");
    }

    public string Root { get; }

    public IPreferenceStore Store { get; }

    public HeadlessHost Host { get; }

    public T Load<T>(string path) where T : EngineObject => Host.Engine.Assets.Load<T>(path) ?? throw new InvalidOperationException($"no asset {path}");

    public static (string, string) Currency(string name, string type = "Currency", string fields = "") =>
        ("Currencies/" + name, $$"""{ "$type": "Quillmoor.Meta.Runtime.Economic.Currencies.{{type}}"{{(fields == "" ? "" : ", " + fields)}} }""");

    private void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
