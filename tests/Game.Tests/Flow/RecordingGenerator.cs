using System.Collections;
using Core.Loading.Operations;
using Main.Levels.Data;
using Main.Levels.Generators;

namespace Brelt.Game.Tests.Flow;

/// <summary>A generator that builds nothing and writes down each call, in order ("CleanUp", "Generate M0").</summary>
public sealed class RecordingGenerator : LevelGeneratorBase
{
    public List<string> Calls { get; } = new();

    /// <summary>Frames each operation waits before it succeeds.</summary>
    public int Frames { get; set; } = 1;

    public override ILevelLoadAsyncOperation Generate(LevelDataBase data)
    {
        Calls.Add("Generate " + data.Name);
        return new LevelLoadAsyncOperation(Wait(Frames));
    }

    public override ILevelLoadAsyncOperation CleanUp()
    {
        Calls.Add("CleanUp");
        return new LevelLoadAsyncOperation(Wait(Frames));
    }

    private static IEnumerator Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
    }
}
