namespace Brelt.Engine.Physics;

/// <summary>
/// Which layers collide with which (contacts and trigger reports alike). Symmetric; every pair collides by default.
/// Changes apply from the next physics step; contacts of a pair that stops colliding end then.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] _rows = new int[32];

    public LayerCollisionMatrix()
    {
        Array.Fill(_rows, -1);
    }

    public bool CanCollide(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (_rows[layerA] & (1 << layerB)) != 0;
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        Version++;
        if (collide)
        {
            _rows[layerA] |= 1 << layerB;
            _rows[layerB] |= 1 << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1 << layerB);
            _rows[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask GetMask(int layer)
    {
        Check(layer);
        return new LayerMask(_rows[layer]);
    }

    public void SetMask(int layer, LayerMask mask)
    {
        Check(layer);
        for (var other = 0; other < 32; other++)
            SetCollision(layer, other, mask.Contains(other));
    }

    /// <summary>Grows on every change, so physics knows its pairs may differ.</summary>
    internal int Version { get; private set; }

    // No range checks on the hot path: layers come from SceneObject.Layer, which is already 0..31.
    internal bool CanCollideUnchecked(int layerA, int layerB) => (_rows[layerA] & (1 << layerB)) != 0;

    private static void Check(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
