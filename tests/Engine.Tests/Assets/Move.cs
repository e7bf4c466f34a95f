/*
 * A serializable record that ProbeAsset holds as a nullable nested value; without input, Duration
 * is 1 and Steps is empty.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

[Serializable]
public sealed class Move
{
    public Vector3 Offset;
    public float Duration = 1f;
    public List<Range> Steps = new();
}
