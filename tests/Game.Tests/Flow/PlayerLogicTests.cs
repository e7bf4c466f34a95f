/*
 * Follows one player through the static event manager: a prepare event makes the logic announce
 * the player it finds in the scene, and destroying the logic ends that. A world must be started
 * first, since it supplies the scene and the level data asset.
 */
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Player.Logic;

namespace Brelt.Game.Tests.Flow;

public sealed class PlayerLogicTests : IDisposable
{
    private readonly FlowWorld _world = new FlowWorld(templateGenerator: false).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void PreparingThePlayer_AnnouncesTheEnabledPlayer_UntilTheLogicIsDestroyed()
    {
        var logic = new SceneObject("Logic").AddComponent<PlayerLogic>();
        var player = new SceneObject("Player").AddComponent<SinglePlayer>();
        var announced = new List<SinglePlayer?>();
        var data = _world.Engine.Assets.Load<LevelDataBase>("LevelData/M0")!;
        // The event manager is static, so the handler would outlive this test if it were not
        // removed.
        using var subscription = new EventDisposal();
        EventManager.Add<GenerateEnumEM, SinglePlayer?>(GenerateEnumEM.SetPlayer, announced.Add).AddTo(subscription);

        EventManager.Invoke(MainEnumEvent.PreparePlayer, data);
        EventManager.Invoke(GameStatesEM.OnFail);
        EngineObject.Destroy(logic.SceneObject);
        // The destroyed logic gets a frame to go before the event is raised again. One entry in
        // the list means that neither the fail nor this second prepare announced anything.
        _world.Host.Step();
        EventManager.Invoke(MainEnumEvent.PreparePlayer, data);

        Assert.Equal([player], announced);
        Assert.Same(player, SinglePlayer.Instance);
    }
}
