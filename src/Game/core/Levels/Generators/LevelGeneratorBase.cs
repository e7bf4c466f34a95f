using Core.Loading.Operations;
using Main.Levels.Data;
using Quillmoor.Modules.Utils.Behaviours;

namespace Main.Levels.Generators;

/// <summary>
/// What turns level data into a live level in the game scene; the level manager uses the first enabled one of
/// <see cref="ExtendedBehaviour{T}.Active"/>. Both operations hand back a load operation for the caller to run.
/// </summary>
public abstract class LevelGeneratorBase : ExtendedBehaviour<LevelGeneratorBase>
{
    /// <summary>The operation that builds the level of <paramref name="data"/>.</summary>
    public abstract ILevelLoadAsyncOperation Generate(LevelDataBase data);

    /// <summary>The operation that removes the level this generator built last.</summary>
    public abstract ILevelLoadAsyncOperation CleanUp();
}
