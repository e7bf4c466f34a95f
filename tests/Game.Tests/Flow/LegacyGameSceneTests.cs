/*
 * Plays three levels of a shipped scene from start to finish in a headless host, with raised
 * events taking the place of the player. The engine systems, the log capture and the popup
 * listeners are set up before the scene starts, so nothing early is missed. Each pass waits for a
 * built level and its start popup, starts and wins the game, waits for the win popup and moves on.
 * The template names collected on the way are then compared with the level list.
 */
using Brelt.Engine;
using Brelt.Engine.Audio;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;
using Core.Player;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels.Generators;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

namespace Brelt.Game.Tests.Flow;

/// <summary>
/// The shipped scene that carries the older game logic instead of the game-state manager, over the shipped levels:
/// the test answers the start popup (raising the start of the game), wins each level as a scene's sender would
/// (the main win event) and presses Continue on the win popup (the next-level event).
/// </summary>
public sealed class LegacyGameSceneTests : IDisposable
{
    public const string SceneName = "LegacyGame";

    /// <summary>
    /// A fresh folder per test instance keeps earlier saves out, which the exact play and win
    /// counts below depend on.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("brelt-legacy-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheSceneWithTheGameLogic_PlaysThreeLevelsHeadless_InTheOrderOfTheLevelList()
    {
        using var host = new HeadlessHost(1f / 60f, new EngineOptions { PersistentDataPath = _data });
        var engine = host.Engine;
        UiSystem.For(engine);
        PhysicsSystem.Install(engine);
        TweenSystem.For(engine);
        AudioSystem.For(engine);
        engine.Scenes.AddToBuild(new FileSceneSource(SceneName, engine.Assets));
        using var log = Log.Capture();
        using var listening = new EventDisposal();
        var starts = 0;
        var wins = new List<int>();
        EventManager.Add(PopupsEnum.OpenStartGame, () => starts++).AddTo(listening);
        EventManager.Add<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, r => wins.Add(r.Count)).AddTo(listening);

        engine.Start(SceneName);
        var generator = engine.Scenes.FindFirst<TemplateLevelGenerator>()!;
        var built = new List<string>();
        for (var level = 0; level < 3; level++)
        {
            // The popup count is needed as well as the level check: after NextLevel the old level
            // may still exist, and only the count shows that the next one is ready. The limit of
            // 600 frames is ten seconds.
            host.RunUntil(() => EngineObject.Exists(generator.CurrentLevel) && starts == level + 1, 600);
            built.Add(((ResourceNameLevelData)LegacyLevelManager.CurrentLevelData!).TemplateName);
            EventManager.Invoke(GameStatesEM.StartGame);
            host.RunFrames(30);
            EventManager.Invoke(MainEnumEvent.Win);
            host.RunUntil(() => wins.Count == level + 1, 600);
            // Skipped after the third win, so the last opened index stays at 2.
            if (level < 2)
                EventManager.Invoke(MainEnumEvent.NextLevel);
        }

        var config = LevelsConfig.Instance;
        // Tutorials come first and main levels fill what remains of the three, so the check
        // follows the shipped list whatever its tutorial count.
        var expected = config.Tutorial.Concat(config.Main).Take(3).Select(static d => ((ResourceNameLevelData)d).TemplateName);
        Assert.Equal(expected, built);
        Assert.Equal((3d, 3d), (PlayerStats.PlaysCount, PlayerStats.WinsCount));
        Assert.Equal(2, LegacyLevelManager.LastOpenedLevelIndex);
        Assert.NotNull(GameLogic.Instance);
        // Capture began before the scene started, so errors logged while loading it fail the test
        // too.
        Assert.Empty(log.Errors.Select(static e => e.Message));
    }
}
