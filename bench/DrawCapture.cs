/*
 * Copies what a frame would draw into plain lists that can be read without a renderer. Take reads
 * the camera matrices first, then each mesh renderer in the scenes, then the items collected by
 * the UI system, whose text it lays out line by line. The caller supplies the text measurer, and
 * it needs a main camera to exist.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Bench;

/// <summary>What one frame of the engine drew: meshes with their matrices and colours, rectangles and text lines.</summary>
public sealed class DrawCapture
{
    public readonly List<(Mesh Mesh, Matrix4x4 World, Color Color, float Gloss)> Meshes = new();
    public readonly List<(PixelRect Rect, Color Color, float Radius)> Rects = new();
    public readonly List<(string Text, Vector2 At, float Size, Color Color)> Texts = new();
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Eye;

    /// <summary>The frame as drawn: with <paramref name="chooseMesh"/>, the mesh the renderer picked for each object (its level of detail).</summary>
    public static DrawCapture Take(EngineHost host, ITextMeasurer measurer, Func<MeshRenderer, Mesh, Mesh>? chooseMesh = null)
    {
        var c = new DrawCapture();
        var camera = Camera.Main!;
        c.View = camera.ViewMatrix;
        c.Projection = camera.GetProjectionMatrix(Screen.Aspect);
        c.Eye = camera.Transform.Position;
        var renderers = new List<MeshRenderer>();
        host.Scenes.FindAll(renderers);
        // Renderers without a filter or mesh are left out. A missing material counts as white with
        // a gloss of 0.2.
        foreach (var r in renderers)
            if (r.Filter?.SharedMesh is { } mesh)
                c.Meshes.Add((chooseMesh?.Invoke(r, mesh) ?? mesh, r.Transform.LocalToWorld, r.SharedMaterial?.Color ?? Color.White, r.SharedMaterial?.Glossiness ?? 0.2f));
        // Each list keeps the order of collection, but images and texts go to separate lists, so
        // their order relative to each other is lost.
        foreach (var item in UiSystem.For(host).Collect())
        {
            switch (item.Graphic)
            {
                case Image image:
                    // Only the width shrinks, so a partly filled image keeps its left edge: 200
                    // wide at a fill of 0.25 becomes 50.
                    var rect = item.Rect with { Width = item.Rect.Width * image.FillAmount };
                    c.Rects.Add((rect, item.Color, image.CornerRadius * item.PixelScale));
                    break;
                case Text text:
                    var size = text.FontSize * item.PixelScale;
                    var lines = text.GetLines(measurer, size, item.Rect.Width);
                    // Centres the block of lines vertically. Three lines of size 20 with spacing
                    // 1.5 take 20 * (1 + 1.5 * 2) = 80, so a box 100 high leaves 10 above.
                    var y = item.Rect.Y + (item.Rect.Height - size * (1 + text.LineSpacing * (lines.Count - 1))) / 2;
                    foreach (var line in lines)
                    {
                        var x = item.Rect.X + (item.Rect.Width - line.Width) / 2;
                        c.Texts.Add((text.Content.Substring(line.Start, line.Length), new Vector2(x, y), size, item.Color));
                        y += size * text.LineSpacing;
                    }
                    break;
            }
        }
        return c;
    }
}
