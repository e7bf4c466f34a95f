using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Game.Tests.Levels;

/// <summary>Where shapes and interface graphics lie on the window now, as rectangles of pixels.</summary>
internal static class ScreenBounds
{
    /// <summary>
    /// The rectangle around the active meshes under <paramref name="root"/> as the main camera shows them: each
    /// mesh's box of bounds, its eight corners put on screen. A little larger than the shapes, never smaller.
    /// </summary>
    public static PixelRect Of(Transform root)
    {
        var filters = new List<MeshFilter>();
        root.SceneObject.GetComponentsInChildren(filters);
        var camera = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var filter in filters)
        {
            if (filter.SharedMesh is not { } mesh)
                continue;
            var world = filter.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, world));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        if (min.X > max.X)
            throw new InvalidOperationException($"'{root.SceneObject.Name}' has no mesh to place.");
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The laid-out rectangle of the first graphic drawn on the object named <paramref name="name"/>.</summary>
    public static PixelRect OfGraphic(EngineHost host, string name)
    {
        foreach (var item in UiSystem.For(host).Collect())
            if (item.Graphic.SceneObject.Name == name)
                return item.Rect;
        throw new InvalidOperationException($"No graphic on an object named '{name}' is drawn.");
    }

    /// <summary>The laid-out rectangle of the first graphic drawn on <paramref name="obj"/>.</summary>
    public static PixelRect OfGraphic(EngineHost host, SceneObject obj)
    {
        foreach (var item in UiSystem.For(host).Collect())
            if (ReferenceEquals(item.Graphic.SceneObject, obj))
                return item.Rect;
        throw new InvalidOperationException($"Nothing on '{obj.Name}' is drawn.");
    }

    public static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
