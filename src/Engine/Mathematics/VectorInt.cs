/*
 * Defines mutable integer vectors of two and three components that compare by value. In both, the
 * object overload and the operators go through the typed Equals, which avoids boxing, and
 * GetHashCode mixes the same components, so equal vectors hash alike and can serve as dictionary
 * keys.
 */
namespace Brelt.Engine;

/// <summary>A two-component integer vector (grid cells, pixel sizes).</summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public readonly bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    /// <summary>
    /// HashCode.Combine is seeded per process, so do not save this value or compare it between
    /// runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);

    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>A three-component integer vector.</summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public readonly bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);

    /// <summary>
    /// Keep this to components that Equals compares, or equal vectors could hash apart.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);

    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
