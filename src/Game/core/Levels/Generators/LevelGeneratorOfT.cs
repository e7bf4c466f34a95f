using Core.Loading.Operations;
using Main.Levels.Data;

namespace Main.Levels.Generators;

/// <summary>
/// A generator for one kind of level data. Once a level is built, the extras of the level before are cleared and
/// the new level's extras applied, in their order.
/// </summary>
public abstract class LevelGenerator<T> : LevelGeneratorBase where T : LevelDataBase
{
    /// <summary>The message of a level data asset of a kind this generator does not build.</summary>
    public const string WrongKindMessage = "этот уровень имеет другой тип";

    [NonSerialized] private List<LevelDataBase.AdditionData> _datas = new();

    /// <summary>The data of the level last generated.</summary>
    public T? CurrentLevelData { get; private set; }

    /// <exception cref="InvalidOperationException">The data is not of this generator's kind.</exception>
    public override ILevelLoadAsyncOperation Generate(LevelDataBase data)
    {
        if (data is not T typed)
            throw new InvalidOperationException(WrongKindMessage);
        CurrentLevelData = typed;
        var operation = OnGenerated(typed);
        operation.SuccessCompleted += InvokeAdditionsParams;
        return operation;
    }

    public override ILevelLoadAsyncOperation CleanUp() => OnCleanUp();

    protected abstract ILevelLoadAsyncOperation OnGenerated(T data);

    protected abstract ILevelLoadAsyncOperation OnCleanUp();

    private void InvokeAdditionsParams()
    {
        foreach (var previous in _datas)
            previous?.ExtensionData?.Clear();
        _datas = CurrentLevelData!.AdditionsData;
        foreach (var extra in _datas)
            extra?.ExtensionData?.Apply();
    }
}
