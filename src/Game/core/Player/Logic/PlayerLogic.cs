using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels.Data;

namespace Quillmoor.Core.Runtime.Player.Logic;

/// <summary>
/// The player hook of the game flow: preparing the player for a level asks for the player to be generated, and
/// generating it announces <see cref="SinglePlayer.Instance"/> as the level's player.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class PlayerLogic : Behaviour
{
    [NonSerialized] private readonly EventDisposal _disposal = new();

    protected override void OnCreate()
    {
        EventManager.Add<MainEnumEvent, LevelDataBase>(MainEnumEvent.PreparePlayer, Initialize).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.GeneratePlayer, GeneratePlayer).AddTo(_disposal);
        EventManager.Add(GameStatesEM.OnFail, OnFail).AddTo(_disposal);
    }

    protected override void OnDestroy() => _disposal.Dispose();

    /// <summary>The level data is not needed to generate the player.</summary>
    public void Initialize(LevelDataBase data) => EventManager.Invoke(MainEnumEvent.GeneratePlayer);

    public void GeneratePlayer() => EventManager.Invoke<GenerateEnumEM, SinglePlayer?>(GenerateEnumEM.SetPlayer, SinglePlayer.Instance);

    public void OnFail()
    {
    }
}
