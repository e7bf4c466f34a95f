using System.Numerics;
using Brelt.Engine.Effects;
using Brelt.Engine.Rendering;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Draws the live particles of every enabled effect as textured quads with alpha, after the opaque meshes and
/// inside the same 3D view: tested against the depth of the meshes but not writing depth, so particles never hide
/// one another by depth. All particles of one sprite go into the window library's vertex batch and reach the GPU
/// in one draw call per sprite change. Particles are not sorted by depth: the effects are small and mostly
/// opaque in their middle, and sorting a thousand of them every frame would cost more than it shows.
/// </summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 64;

    // Quads per batch check: well inside the library's default batch of 8192 quads.
    private const int QuadsPerChunk = 2048;

    private readonly Texture2D[] _sprites;

    public ParticleRenderer()
    {
        _sprites = [MakeSprite(ParticleSprite.Disc), MakeSprite(ParticleSprite.Soft)];
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Draws inside an open 3D mode whose matrices are the camera's.</summary>
    public void Draw(Camera camera, int cullingMask)
    {
        DrawnParticles = 0;
        var effects = ParticleEffect.AllEnabled;
        if (effects.Count == 0)
            return;
        var cameraTransform = camera.Transform;
        var right = cameraTransform.Right;
        var up = cameraTransform.Up;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var sprite = -1;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsAlive || effect.ParticleCount == 0)
                continue;
            var obj = effect.SceneObject;
            if ((cullingMask & (1 << obj.Layer)) == 0)
                continue;
            var wanted = (int)effect.Sprite;
            if ((uint)wanted >= (uint)_sprites.Length)
                wanted = 0;
            if (wanted != sprite)
            {
                sprite = wanted;
                Rlgl.SetTexture(_sprites[sprite].Id);
            }
            DrawEffect(effect, right, up);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private void DrawEffect(ParticleEffect effect, Vector3 cameraRight, Vector3 cameraUp)
    {
        var toWorld = effect.SimulationToWorldMatrix;
        var local = effect.SimulationSpace == SimulationSpace.Local;
        Vector3 a = cameraRight, b = cameraUp;
        if (effect.RenderMode == ParticleRenderMode.Flat)
            FlatAxes(effect, out a, out b);

        var particles = effect.LiveParticles;
        for (var start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            var end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                effect.GetAppearance(in p, out var size, out var color);
                if (!(size > 0f) || !(color.A > 0.002f))
                    continue;
                var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var h = size * 0.5f;
                var ha = a * h;
                var hb = b * h;
                Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
                Corner(centre - ha - hb, 0f, 1f);
                Corner(centre + ha - hb, 1f, 1f);
                Corner(centre + ha + hb, 1f, 0f);
                Corner(centre - ha + hb, 0f, 0f);
                DrawnParticles++;
            }
            Rlgl.End();
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Two unit axes across the effect's direction, turned with its object.</summary>
    private static void FlatAxes(ParticleEffect effect, out Vector3 a, out Vector3 b)
    {
        var normal = MathX.NormalizeOrZero(Vector3.Transform(effect.Direction, effect.Transform.Rotation));
        if (normal == Vector3.Zero)
            normal = Vector3.UnitY;
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        a = Vector3.Normalize(Vector3.Cross(helper, normal));
        b = Vector3.Cross(normal, a);
    }

    private static byte Byte(float f) => (byte)(MathX.Clamp01(f) * 255f + 0.5f);

    /// <summary>A white picture whose alpha gives the sprite's outline, with mipmaps for particles far away.</summary>
    private static Texture2D MakeSprite(ParticleSprite kind)
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                var dx = (x + 0.5f) / SpriteSize * 2f - 1f;
                var dy = (y + 0.5f) / SpriteSize * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha;
                if (kind == ParticleSprite.Soft)
                {
                    var k = MathX.Clamp01(1f - r * r);
                    alpha = k * k;
                }
                else
                {
                    // Solid to 88% of the radius, then a short smooth edge against jagged outlines.
                    var t = MathX.Clamp01((1f - r) / 0.12f);
                    alpha = t * t * (3f - 2f * t);
                }
                var i = (y * SpriteSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = SpriteSize,
                Height = SpriteSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var sprite in _sprites)
            Raylib.UnloadTexture(sprite);
    }
}
