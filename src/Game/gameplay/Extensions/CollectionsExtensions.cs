using System.Numerics;
using Brelt.Engine;

namespace _Brelt.Scripts.Extensions;

public static class CollectionsExtensions
{
    /// <summary>The element whose transform is nearest to <paramref name="position"/>; ties keep the earlier element.</summary>
    /// <exception cref="IndexOutOfRangeException">The collection is empty.</exception>
    public static T GetNearest<T>(this T[] collection, Vector3 position) where T : Component
    {
        var candidate = collection[0];
        var best = float.PositiveInfinity;
        foreach (var element in collection)
        {
            var d = Vector3.DistanceSquared(element.Transform.Position, position);
            if (d < best)
            {
                best = d;
                candidate = element;
            }
        }
        return candidate;
    }
}
