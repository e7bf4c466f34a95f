using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Levels;

/// <summary>The root component of every level. The level generator calls <see cref="Init"/> once, after the level object exists.</summary>
public abstract class LevelBase : Behaviour
{
    /// <summary>Subscribes to what the level needs; it must be ready for the start-game event when this returns.</summary>
    public abstract void Init();
}
