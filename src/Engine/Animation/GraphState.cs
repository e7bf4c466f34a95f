namespace Brelt.Engine.Animation;

/// <summary>One state of an <see cref="AnimationGraph"/>: a clip played at a speed. A state without a clip holds the pose.</summary>
[Serializable]
public sealed class GraphState
{
    public string Name = "";

    public AnimationClip? Clip;

    /// <summary>Multiplies the controller's speed while this state plays; 0 or more.</summary>
    public float Speed = 1f;
}
