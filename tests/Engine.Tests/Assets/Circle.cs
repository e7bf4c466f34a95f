/*
 * Gives a shape its area from a radius; asset files can name it as a record.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

[Serializable]
public sealed class Circle : IShape
{
    public float Radius;
    /// <summary>
    /// Computed on each read, so it follows any change of Radius; radius 1 gives pi.
    /// </summary>
    public float Area => MathF.PI * Radius * Radius;
}
