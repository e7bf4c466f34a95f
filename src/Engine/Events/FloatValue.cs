namespace Brelt.Engine.Events;

/// <summary>A shared float value (<see cref="SharedValue{T}"/>).</summary>
public sealed class FloatValue : SharedValue<float>
{
}
