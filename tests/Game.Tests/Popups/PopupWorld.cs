/*
 * Builds a running headless host for popup tests, with a canvas, a stretched parent for popups and
 * a screen wired to that parent. The public constructors funnel into one private constructor,
 * which chooses the asset folder, starts the host on an empty scene and only then creates the
 * objects. Tests writing their own assets combine the path and JSON pairs from Template, Config
 * and BackgroundAsset, then advance time with Run and inspect Children, Sounds or Preferences.
 * Sound goes through a static player, so each world must be disposed to detach its counter.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Storage;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using Core.UI.Popups;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Screens;

namespace Brelt.Game.Tests.Popups;

/// <summary>
/// A headless game scene with a canvas and the game screen over a popups configuration: either the shipped one
/// (the real templates) or one written by the test into a temporary assets folder. Sounds played by name are counted.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    /// <summary>
    /// Run divides by this and takes a thousandth of a frame off before rounding up: 0.5 seconds is
    /// 30 frames even if float division lands just above 30, while 0.51 seconds is 31.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>A background that fades in on enable and fades out and destroys itself on its close.</summary>
    public const string Background = """
        { "template": { "name": "Background", "components": [
            { "$type": "Brelt.Engine.UI.UiRect", "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_size": [0, 0] },
            { "$type": "Brelt.Engine.UI.CanvasGroup", "$id": "group", "_alpha": 0 },
            { "$type": "Brelt.Engine.UI.Image", "_color": "#00000080" },
            { "$type": "Brelt.Engine.UI.Button", "$id": "button" },
            { "$type": "Velmor.Toolkit.RootProviders.Runtime.Behaviors.RootBehavior", "$id": "root",
              "_root": { "$type": "Misc.RootProviders.Runtime.DifferentTypes.CanvasGroupRoot", "_canvasGroup": { "$ref": "group" } } },
            { "$type": "Core.UI.Popups.PopupBackground", "Button": { "$ref": "button" },
              "Callbacks": { "OnClose": [ { "target": { "$ref": "root" }, "method": "HideAndDestroy" } ] } } ] } }
        """;

    /// <summary>
    /// Set only when the test supplies its own assets. Null means the shipped folder is in use,
    /// which keeps Dispose from deleting it.
    /// </summary>
    private readonly string? _tempRoot;

    /// <summary>The host's wall clock, standing still at a fixed morning until a test moves it.</summary>
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 9, 30, 0));

    /// <summary>
    /// With no arguments this selects the shipped assets; a single pair is enough to switch to a
    /// temporary folder holding only what is written there.
    /// </summary>
    public PopupWorld(params (string Path, string Json)[] assets)
        : this(shipped: assets.Length == 0, assets)
    {
    }

    /// <summary>The shipped popups over <paramref name="store"/>.</summary>
    public PopupWorld(IPreferenceStore store)
        : this(shipped: true, [], store)
    {
    }

    private PopupWorld(bool shipped, (string Path, string Json)[] assets, IPreferenceStore? store = null)
    {
        // Without a given store each world starts with its own, so preferences carry over between
        // worlds only when a test passes the same store to both.
        Preferences = store ?? new MemoryPreferenceStore();
        var data = Path.Combine(Path.GetTempPath(), "brelt-popups-" + Guid.NewGuid().ToString("N"));
        string root;
        if (shipped)
            root = Path.Combine(AppContext.BaseDirectory, "assets");
        else
        {
            // Must be assigned before the first Write, which builds its paths from the field.
            root = _tempRoot = data;
            Write("Configs/SaveConfig", """
                { "$type": "Quillmoor.Modules.Saving.Runtime.Configuration.SaveConfig",
                  "Backend": { "$type": "Quillmoor.Modules.Saving.Runtime.Services.PreferenceSaveService" } }
                """);
            // Written after the default save configuration, so a test can replace that by
            // supplying the same path.
            foreach (var (path, json) in assets)
                Write(path, json);
        }
        // Persistent data goes under the unique temporary path in both modes, never into the
        // shipped assets folder.
        Host = new HeadlessHost(FrameTime, new EngineOptions { DataPath = root, PersistentDataPath = Path.Combine(data, "_data"), Preferences = Preferences, WallClock = Clock });
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Popups", static _ => { }));
        Host.Engine.Start("Popups");
        SoundPlayer.Initialize(Sounds);

        var gui = new SceneObject("Gui");
        gui.AddComponent<Canvas>();
        var parent = new SceneObject("Popups");
        parent.Transform.SetParent(gui.Transform);
        ParentRect = parent.AddComponent<UiRect>();
        ParentRect.Stretch();
        var holder = new SceneObject("Screen");
        // Kept inactive until the popup parent has been set, so that the screen is never active
        // without it.
        holder.SetActive(false);
        holder.Transform.SetParent(gui.Transform);
        Screen = holder.AddComponent<GameScreen>();
        Screen.Set("popupsParentToScale", ParentRect);
        holder.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public IPreferenceStore Preferences { get; }

    public CountingSounds Sounds { get; } = new();

    public GameScreen Screen { get; }

    public UiRect ParentRect { get; }

    /// <summary>The objects under the popups parent, in sibling order.</summary>
    public List<string> Children()
    {
        var names = new List<string>();
        var parent = ParentRect.Transform;
        // Destroyed objects can still be listed under the parent, so those no longer alive are
        // left out.
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.IsAlive)
                names.Add(parent.GetChild(i).SceneObject.Name);
        return names;
    }

    /// <summary>Clicks the button on the object named <paramref name="name"/> below <paramref name="root"/>.</summary>
    public static void Click(Component root, string name)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        // No match gives the message below; two buttons of the same name make SingleOrDefault
        // throw its own exception, so an ambiguous name never clicks an arbitrary one.
        var button = buttons.SingleOrDefault(b => b.SceneObject.Name == name) ?? throw new InvalidOperationException($"no button {name} in {root.Name}");
        button.Click();
    }

    /// <summary>The toggle on the object named <paramref name="name"/> below <paramref name="root"/>.</summary>
    public static Toggle Toggle(Component root, string name)
    {
        var toggles = new List<Toggle>();
        root.GetComponentsInChildren(toggles, includeInactive: true);
        return toggles.Single(t => t.SceneObject.Name == name);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>A popup template with a canvas group, the popup's fields, one inactive child "Window" and any further children.</summary>
    public static (string, string) Template(string name, string popupType, string popupFields, string children = "") =>
        ("Popups/" + name, $$"""
            { "template": { "name": "{{name}}", "components": [
                { "$type": "Brelt.Engine.UI.UiRect", "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_size": [0, 0] },
                { "$type": "Brelt.Engine.UI.CanvasGroup", "$id": "group", "_alpha": 0 },
                { "$type": "{{popupType}}"{{(popupFields == "" ? "" : ", " + popupFields)}} } ],
              "children": [ { "name": "Window", "$id": "window", "active": false, "components": [
                { "$type": "Brelt.Engine.UI.UiRect" }, { "$type": "Brelt.Engine.UI.CanvasGroup" } ] }{{(children == "" ? "" : ", " + children)}} ] } }
            """);

    /// <summary>
    /// Each name becomes a reference to "Popups/" plus that name, the path Template produces. The
    /// background is referenced too, so BackgroundAsset or another asset at its path has to be
    /// supplied alongside.
    /// </summary>
    public static (string, string) Config(params string[] popupNames) =>
        ("Configs/PopupsConfig", $$"""
            { "$type": "Core.UI.Popups.PopupsConfig", "AfterWin": 3, "AfterLose": 3,
              "popups": [ {{string.Join(", ", popupNames.Select(static n => $$"""{ "$asset": "Popups/{{n}}" }"""))}} ],
              "PopupsBackground": { "$asset": "Popups/Background" } }
            """);

    public static (string, string) BackgroundAsset => ("Popups/Background", Background);

    /// <summary>
    /// Takes a store path without extension: "Configs/SaveConfig" becomes Configs/SaveConfig.json
    /// under the temporary root, with missing folders created and an existing file overwritten.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(_tempRoot!, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// The host is disposed before its asset folder is deleted. An IOException from the deletion is
    /// swallowed, so a file still held open leaves a folder behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        SoundPlayer.Initialize(null);
        Host.Dispose();
        try
        {
            if (_tempRoot is not null)
                Directory.Delete(_tempRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Counts the effects played by name.</summary>
    internal sealed class CountingSounds : ISoundSystem
    {
        public List<string> Played { get; } = new();

        public int Count(string key) => Played.Count(p => p == key);

        public void PlayFx(string key) => Played.Add(key);

        public void PlayFx(string key, Action? endAction)
        {
            // Recorded before the callback, which runs synchronously within this call: a sound
            // started by the callback is listed after this one, and no frames need to pass.
            Played.Add(key);
            endAction?.Invoke();
        }

        public void PlayUnplayedFx(string key) => Played.Add(key);

        public void PlayNonRepeatingFx(string key) => Played.Add(key);

        /// <summary>
        /// Loops are not recorded, so Count and Played cover one-shot effects only.
        /// </summary>
        public void PlayLoopFx(string key)
        {
        }

        public void StopLoop(string key)
        {
        }

        public SoundEntry? GetRandomSound(string soundName) => null;
    }
}
