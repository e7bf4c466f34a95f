/*
 * Keeps the two vectors of the latest Take call for reading back.
 */
using System.Numerics;

namespace Brelt.Engine.Tests.Events;

public sealed class PairProbe : Behaviour
{
    public Vector3 A;
    public Vector3 B;

    public void Take(Vector3 a, Vector3 b)
    {
        A = a;
        B = b;
    }
}
