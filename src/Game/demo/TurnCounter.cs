using System.Numerics;
using Brelt.Engine;

namespace Brelt.Game.Demo;

/// <summary>Counts the turns and spawns it is told about; a target for callback lists in the demo data.</summary>
public sealed class TurnCounter : Behaviour
{
    private int _logEvery = 10;
    [NonSerialized] private int _turns;
    [NonSerialized] private int _spawned;

    public int Turns => _turns;

    public int Spawned => _spawned;

    public Vector3 LastTurnAt { get; private set; }

    public void CountTurnAt(Vector3 position)
    {
        _turns++;
        LastTurnAt = position;
        if (_logEvery > 0 && _turns % _logEvery == 0)
            Log.Info($"{_turns} turns so far", this);
    }

    public void CountSpawn() => _spawned++;
}
