/*
 * Checks the enumerations used as event keys, and a level that listens to one of them. Events are
 * matched by member name, so the same name in two enumerations would be one key. The example level
 * shows this, answering both the enumeration member and the plain string.
 */
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using EventSystem.Runtime.Core.Keys;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels.Examples;

namespace Brelt.Game.Tests.Core;

public sealed class EventKeyTests
{
    private static readonly Type[] KeyEnums =
        [typeof(MainEnumEvent), typeof(GameStatesEM), typeof(PopupsEnum), typeof(GenerateEnumEM), typeof(CameraEM)];

    [Fact]
    public void KeyEnumerations_HavePairwiseDistinctNames_SoTheirKeysNeverCollide()
    {
        var owners = new Dictionary<string, Type>();
        foreach (var type in KeyEnums)
        {
            foreach (var name in Enum.GetNames(type))
            {
                // The message is built even when the check passes, and other is null then, hence
                // the null-conditional access.
                Assert.False(owners.TryGetValue(name, out var other), $"{type.Name}.{name} shares its key with {other?.Name}.{name}");
                owners.Add(name, type);
            }
        }
    }

    /// <summary>
    /// Four of these six members have the number 2, so the number alone could not tell the events
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(MainEnumEvent.Win, "Win", 2)]
    [InlineData(MainEnumEvent.SetFinishPoint, "SetFinishPoint", 10)]
    [InlineData(GameStatesEM.StartGame, "StartGame", 2)]
    [InlineData(PopupsEnum.OpenWinPopup, "OpenWinPopup", 2)]
    [InlineData(GenerateEnumEM.SetPlayer, "SetPlayer", 2)]
    [InlineData(CameraEM.StartShake, "StartShake", 1)]
    public void KeyValue_HasItsDeclaredNameAndNumber(Enum key, string name, int number)
    {
        Assert.Equal(name, EventKeyNames.Of(key));
        Assert.Equal(number, Convert.ToInt32(key));
    }

    [Fact]
    public void ExampleLevel_LogsOncePerStartGame_AlsoAfterItsObjectIsGone()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        // Filled in by the scene callback while Start runs.
        ExampleLevel? level = null;
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Example", scene =>
            level = SceneObject.CreateIn(scene, "Level").AddComponent<ExampleLevel>()));
        host.Engine.Start("Example");
        level!.Init();

        EventManager.Invoke(GameStatesEM.StartGame);
        Assert.Single(log.Entries, e => e.Message == "Start game?");

        EngineObject.Destroy(level.SceneObject);
        host.Step();
        Assert.False(EngineObject.Exists(level));
        log.Clear();
        // The listener outlives its destroyed object, so both calls, one by member and one by
        // name, log a line: two in all.
        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke("StartGame");
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Start game?" && e.Level == LogLevel.Info));
    }
}
