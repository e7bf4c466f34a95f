using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.Flow;

/// <summary>A level that only counts its initialisations, and every probe level's across the run.</summary>
public sealed class ProbeLevel : LevelBase
{
    public static int Inits;

    public int InitCalls { get; private set; }

    public override void Init()
    {
        InitCalls++;
        Inits++;
    }
}
