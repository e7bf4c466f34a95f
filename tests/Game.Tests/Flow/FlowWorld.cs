using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;
using Core.Loading;
using Core.UI.Popups;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.Flow;

/// <summary>
/// A headless game over a temporary assets folder: an entry scene with the project context and its two screens, a
/// game scene (with a template level generator unless told otherwise), and a level list of 2 tutorial levels (T0, T1)
/// and 3 main levels (M0, M1, M2), each built from the probe template, and the shipped error popup. The preference store is the one given, so a
/// second world on the same store is the next run of the game. A test adds or replaces files before <see cref="Start"/>.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public static readonly string[] Tutorials = ["T0", "T1"];
    public static readonly string[] Mains = ["M0", "M1", "M2"];

    private readonly bool _templateGenerator;

    public FlowWorld(IPreferenceStore? store = null, bool templateGenerator = true, float splashSpeed = 20f)
    {
        Store = store ?? new MemoryPreferenceStore();
        _templateGenerator = templateGenerator;
        Root = Path.Combine(Path.GetTempPath(), "brelt-flow-" + Guid.NewGuid().ToString("N"));
        Write("Configs/SaveConfig", """
            { "$type": "Quillmoor.Modules.Saving.Runtime.Configuration.SaveConfig",
              "Backend": { "$type": "Quillmoor.Modules.Saving.Runtime.Services.PreferenceSaveService" } }
            """);
        Write("Configs/AnalyticsConfig", """{ "$type": "Core.Meta.Analytics.AnalyticsConfig" }""");
        WriteLevelList(Tutorials, Mains);
        foreach (var name in Tutorials.Concat(Mains))
            WriteLevelData(name);
        Write("Levels/Probe", """{ "template": { "name": "Probe", "components": [ { "$type": "Brelt.Game.Tests.Flow.ProbeLevel" } ] } }""");
        Write("Scenes/Entry", EntryScene(splashSpeed));
        // The shipped error popup, which a failed load opens.
        Write(LoadErrorPopup.TemplatePath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", LoadErrorPopup.TemplatePath + ".json")));
        Write("Scenes/Game", templateGenerator
            ? """{ "roots": [ { "name": "Level Generator", "components": [ { "$type": "Quillmoor.Core.Runtime.Levels.Generators.TemplateLevelGenerator" } ] } ] }"""
            : """{ "roots": [] }""");
        Host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Root, PersistentDataPath = Path.Combine(Root, "_data"), Preferences = Store });
    }

    public string Root { get; }

    public IPreferenceStore Store { get; }

    public HeadlessHost Host { get; }

    public EngineHost Engine => Host.Engine;

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public SplashScreen Splash => ProjectContext.Instance!.SplashScreen!;

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public LoadingScreen Loading => ProjectContext.Instance!.LoadingScreen!;

    /// <summary>The game scene, active once <see cref="Start"/> has run.</summary>
    public Scene GameScene { get; private set; } = null!;

    /// <summary>Replaces the level list: level data names under LevelData/.</summary>
    public void WriteLevelList(IEnumerable<string> tutorials, IEnumerable<string> mains) =>
        Write("Configs/LevelsConfig", $$"""
            { "$type": "Main.Levels.Configuration.LevelsConfig", "GameSceneName": "Game",
              "Tutorial": [{{List(tutorials)}}], "Main": [{{List(mains)}}] }
            """);

    /// <summary>A level data asset LevelData/<paramref name="name"/> of the given kind, with extra fields (JSON members).</summary>
    public void WriteLevelData(string name, string fields = "\"TemplateName\": \"Probe\"", string kind = "ResourceNameLevelData") =>
        Write("LevelData/" + name, $$"""{ "$type": "Main.Levels.Data.{{kind}}", {{fields}} }""");

    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Opens the entry scene, initialises its project context and adds the game scene, which becomes the active scene.</summary>
    public FlowWorld Start()
    {
        var scenes = Engine.Scenes;
        scenes.AddToBuild(new FileSceneSource("Entry", Engine.Assets));
        scenes.AddToBuild(new FileSceneSource("Game", Engine.Assets));
        Engine.Start("Entry");
        scenes.FindFirst<ProjectContext>()!.Init();
        GameScene = scenes.LoadScene("Game", LoadSceneMode.Additive);
        scenes.SetActiveScene(GameScene);
        return this;
    }

    /// <summary>Loads a level through the level manager and runs frames until it has loaded; the frames it took.</summary>
    public int LoadAndWait(Action load, int maxFrames = 300)
    {
        var loaded = false;
        void OnLoaded() => loaded = true;
        LevelManager.LevelLoaded += OnLoaded;
        try
        {
            load();
            return Host.RunUntil(() => loaded, maxFrames);
        }
        finally
        {
            LevelManager.LevelLoaded -= OnLoaded;
        }
    }

    /// <summary>The probe levels alive in the game scene.</summary>
    public List<ProbeLevel> LiveLevels()
    {
        var found = new List<ProbeLevel>();
        Engine.Scenes.FindAll(found);
        return found.Where(static l => l.IsAlive).ToList();
    }

    private static string List(IEnumerable<string> names) => string.Join(", ", names.Select(static n => $$"""{ "$asset": "LevelData/{{n}}" }"""));

    private static string EntryScene(float splashSpeed) => $$"""
        { "roots": [
          { "name": "Context", "components": [ { "$type": "Quillmoor.Core.Runtime.Game.ProjectContext", "LoadingScreen": { "$ref": "loading" }, "SplashScreen": { "$ref": "splash" } } ] },
          { "name": "Screens", "components": [ { "$type": "Brelt.Engine.UI.Canvas", "_sortOrder": 1000 } ], "children": [
            { "name": "Loading", "components": [
              { "$type": "Brelt.Engine.UI.UiRect" },
              { "$type": "Brelt.Engine.UI.CanvasGroup", "$id": "loadingGroup" },
              { "$type": "Core.Loading.LoadingScreen", "$id": "loading", "_canvasGroup": { "$ref": "loadingGroup" }, "_image": { "$ref": "bar" } } ],
              "children": [ { "name": "Bar", "components": [ { "$type": "Brelt.Engine.UI.UiRect" }, { "$type": "Brelt.Engine.UI.Image", "$id": "bar" } ] } ] },
            { "name": "Splash", "components": [
              { "$type": "Brelt.Engine.UI.UiRect" },
              { "$type": "Brelt.Engine.UI.CanvasGroup", "$id": "splashGroup" },
              { "$type": "Brelt.Engine.UI.Image" },
              { "$type": "Core.Loading.SplashScreen", "$id": "splash", "_canvasGroup": { "$ref": "splashGroup" }, "_speed": {{splashSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] } ] } ] }
        """;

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
