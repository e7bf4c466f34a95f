/*
 * A shape that computes Area from Side on each read, so it cannot go stale.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

[Serializable]
public sealed class Square : IShape
{
    public float Side = 1f;
    public float Area => Side * Side;
}
