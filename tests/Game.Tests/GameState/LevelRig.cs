using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.Loading;
using Core.Loading.Operations;
using Main.Levels.Data;
using Main.Levels.Generators;
using Quillmoor.Core.Runtime.Game;

namespace Brelt.Game.Tests.GameState;

/// <summary>
/// Two main levels, "A" and "B", loaded behind a splash screen of a project context made in code by a generator that
/// only records the names of the levels it built, taking <c>buildSeconds</c> of game time for each.
/// </summary>
internal static class LevelRig
{
    public static readonly (string, string)[] Assets =
    [
        ("Configs/LevelsConfig", """{ "$type": "Main.Levels.Configuration.LevelsConfig", "Main": [ { "$asset": "LevelData/A" }, { "$asset": "LevelData/B" } ] }"""),
        ("LevelData/A", """{ "$type": "Main.Levels.Data.RunnerLevelData" }"""),
        ("LevelData/B", """{ "$type": "Main.Levels.Data.RunnerLevelData" }"""),
    ];

    /// <summary>Creates the context and the generator in the active scene; <paramref name="built"/> receives the level names.</summary>
    public static void Build(List<string> built, float buildSeconds = 0f)
    {
        var context = new SceneObject("Project Context");
        context.SetActive(false);
        var group = context.AddComponent<CanvasGroup>();
        var splash = context.AddComponent<SplashScreen>().Set("_canvasGroup", group);
        var loading = context.AddComponent<LoadingScreen>().Set("_canvasGroup", group).Set("_image", context.AddComponent<Image>());
        context.AddComponent<ProjectContext>().Set("LoadingScreen", loading).Set("SplashScreen", splash).Init();
        context.SetActive(true);
        var generator = new SceneObject("Levels").AddComponent<RecordingGenerator>();
        generator.Built = built;
        generator.BuildSeconds = buildSeconds;
    }

    private sealed class RecordingGenerator : LevelGeneratorBase
    {
        public List<string> Built { get; set; } = new();

        public float BuildSeconds { get; set; }

        public override ILevelLoadAsyncOperation Generate(LevelDataBase data) => BuildSeconds > 0f
            ? new SlowOperation(BuildSeconds, () => Built.Add(data.Name))
            : new ActionOperation(() => Built.Add(data.Name));

        public override ILevelLoadAsyncOperation CleanUp() => new ActionOperation(static () => { });
    }

    private sealed class SlowOperation(float seconds, Action action) : LoadOperation
    {
        protected override IEnumerator Run()
        {
            yield return new WaitSeconds(seconds);
            action();
            RaiseSuccess();
        }
    }
}
