using System.Numerics;

namespace Brelt.Engine.Tests.Core;

public sealed class MathXTests
{
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { Vector3.Zero, Vector3.UnitY, 0f },
        // The guard is on the product of the squared lengths: 1e-20 here, so no angle.
        { new Vector3(1e-5f, 0, 0), new Vector3(0, 1e-5f, 0), 0f },
        // A product of 1e-14 is above the guard.
        { new Vector3(1e-7f, 0, 0), new Vector3(0, 1000f, 0), 90f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void VectorAngle_GuardsOnTheProductOfSquaredLengths(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, MathX.Angle(from, to), 3);
}
