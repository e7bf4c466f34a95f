using System.Numerics;
using System.Runtime.InteropServices;
using Brelt.Engine.Effects;
using Brelt.Engine.Rendering;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Draws the live particles of every enabled effect with alpha, after the opaque meshes and inside the same 3D view:
/// tested against the depth of the meshes but not writing depth, so particles never hide one another by depth.
/// Particles that face the camera are point sprites, one vertex each, sized in the vertex shader; flat particles
/// (decals) are quads across their effect's axis. Each kind gathers the whole frame into one dynamic vertex buffer
/// that is uploaded and drawn at once, and the disc, soft blob or star is shaped in the fragment shader, with no texture.
/// One vertex per particle matters on a software rasteriser, where every vertex and every primitive costs: a point
/// is both. A point is dropped whole when its centre leaves the view, so a large particle at the edge of the
/// window vanishes at once rather than sliding out. Particles are not sorted by depth: effects are small and
/// mostly opaque in their middle, and sorting a thousand of them every frame would cost more than it shows.
/// </summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    // Quads per upload: four vertices each must stay within 16-bit indices.
    private const int MaxQuads = 16_384;
    private const int FirstCapacity = 1024;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // A quad carries its sprite kind in its texture coordinates, shifted by the kind times this much along u.
    private const float KindShift = 4f;

    private readonly Shader _pointShader;
    private readonly int _locMvp, _locPointScale;
    private readonly uint _pointArray;
    private uint _pointBuffer;
    private PointVertex* _points;
    private int _pointCapacity;
    private int _pointCount;

    private readonly Shader _quadShader;
    private RMaterial _quadMaterial;
    private RMesh _quadMesh;
    private int _quadCapacity;
    private int _quadCount;

    [StructLayout(LayoutKind.Sequential)]
    private struct PointVertex
    {
        public Vector3 Position;
        public float Size;
        public uint Color;
        public float Kind;
    }

    public ParticleRenderer()
    {
        _pointShader = Raylib.LoadShaderFromMemory(PointVertexShader, PointFragmentShader);
        _quadShader = Raylib.LoadShaderFromMemory(QuadVertexShader, QuadFragmentShader);
        if (!Raylib.IsShaderValid(_pointShader) || !Raylib.IsShaderValid(_quadShader))
            throw new DesktopUnavailableException("The particle shaders did not compile (OpenGL 3.3 is needed).");
        _locMvp = Raylib.GetShaderLocation(_pointShader, "mvp");
        _locPointScale = Raylib.GetShaderLocation(_pointShader, "pointScale");
        _pointArray = Rlgl.LoadVertexArray();
        AllocatePoints(FirstCapacity);
        GlPoints.EnableShaderPointSize();
        _quadMaterial = Raylib.LoadMaterialDefault();
        _quadMaterial.Shader = _quadShader;
        AllocateQuads(64);
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Draws inside an open 3D mode whose matrices are the camera's.</summary>
    public void Draw(Camera camera, int cullingMask)
    {
        DrawnParticles = 0;
        var effects = ParticleEffect.AllEnabled;
        var points = 0;
        var quads = 0;
        for (var e = 0; e < effects.Count; e++)
        {
            if (effects[e].RenderMode == ParticleRenderMode.Flat)
                quads += effects[e].ParticleCount;
            else
                points += effects[e].ParticleCount;
        }
        if (points + quads == 0)
            return;
        if (points > _pointCapacity)
            AllocatePoints(Math.Max(points, _pointCapacity * 2));
        if (quads > _quadCapacity && _quadCapacity < MaxQuads)
            AllocateQuads(Math.Min(MaxQuads, Math.Max(quads, _quadCapacity * 2)));

        // Pixels per world unit at a depth of 1, in the window's real pixels.
        var pointScale = 0.5f * Raylib.GetRenderHeight() / MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _pointCount = 0;
        _quadCount = 0;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsAlive || effect.ParticleCount == 0 || (cullingMask & (1 << effect.SceneObject.Layer)) == 0)
                continue;
            if (effect.RenderMode == ParticleRenderMode.Flat)
                FillQuads(effect);
            else
                FillPoints(effect);
        }
        FlushPoints(pointScale);
        FlushQuads();
        Rlgl.EnableDepthMask();
    }

    private void FillPoints(ParticleEffect effect)
    {
        var toWorld = effect.SimulationToWorldMatrix;
        var local = effect.SimulationSpace == SimulationSpace.Local;
        var kind = (float)effect.Sprite;
        var particles = effect.LiveParticles;
        for (var i = 0; i < particles.Length && _pointCount < _pointCapacity; i++)
        {
            ref readonly var p = ref particles[i];
            effect.GetAppearance(in p, out var size, out var color);
            if (!(size > 0f) || !(color.A > 0.002f))
                continue;
            ref var v = ref _points[_pointCount++];
            v.Position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            v.Size = size;
            v.Color = Pack(color);
            v.Kind = kind;
            DrawnParticles++;
        }
    }

    private void FlushPoints(float pointScale)
    {
        if (_pointCount == 0)
            return;
        Rlgl.EnableShader(_pointShader.Id);
        // The same product the library gives its own mesh shaders: model (identity), view, projection.
        Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.SetUniform(_locPointScale, &pointScale, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_pointArray);
        Rlgl.UpdateVertexBuffer(_pointBuffer, _points, _pointCount * sizeof(PointVertex), 0);
        GlPoints.Draw(0, _pointCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _pointCount = 0;
    }

    private void FillQuads(ParticleEffect effect)
    {
        var toWorld = effect.SimulationToWorldMatrix;
        var local = effect.SimulationSpace == SimulationSpace.Local;
        FlatAxes(effect, out var a, out var b);
        var shift = (float)effect.Sprite * KindShift;
        var positions = (Vector3*)_quadMesh.Vertices;
        var uvs = (Vector2*)_quadMesh.TexCoords;
        var colours = (uint*)_quadMesh.Colors;
        var particles = effect.LiveParticles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            effect.GetAppearance(in p, out var size, out var color);
            if (!(size > 0f) || !(color.A > 0.002f))
                continue;
            if (_quadCount == _quadCapacity)
                FlushQuads();
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var ha = a * (size * 0.5f);
            var hb = b * (size * 0.5f);
            var v = _quadCount * 4;
            positions[v] = centre - ha - hb;
            positions[v + 1] = centre + ha - hb;
            positions[v + 2] = centre + ha + hb;
            positions[v + 3] = centre - ha + hb;
            uvs[v] = new Vector2(shift - 1f, -1f);
            uvs[v + 1] = new Vector2(shift + 1f, -1f);
            uvs[v + 2] = new Vector2(shift + 1f, 1f);
            uvs[v + 3] = new Vector2(shift - 1f, 1f);
            var rgba = Pack(color);
            colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = rgba;
            _quadCount++;
            DrawnParticles++;
        }
    }

    private void FlushQuads()
    {
        if (_quadCount == 0)
            return;
        var vertices = _quadCount * 4;
        Raylib.UpdateMeshBuffer(_quadMesh, 0, _quadMesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_quadMesh, 1, _quadMesh.TexCoords, vertices * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(_quadMesh, 3, _quadMesh.Colors, vertices * 4, 0);
        var mesh = _quadMesh;
        mesh.TriangleCount = _quadCount * 2;
        Raylib.DrawMesh(mesh, _quadMaterial, Matrix4x4.Identity);
        _quadCount = 0;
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

    /// <summary>Bytes r, g, b, a in memory order.</summary>
    private static uint Pack(Color c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static byte Byte(float f) => (byte)(MathX.Clamp01(f) * 255f + 0.5f);

    private void AllocatePoints(int capacity)
    {
        if (_points is not null)
        {
            NativeMemory.Free(_points);
            Rlgl.UnloadVertexBuffer(_pointBuffer);
        }
        _points = (PointVertex*)NativeMemory.AllocZeroed((nuint)(capacity * sizeof(PointVertex)));
        _pointCapacity = capacity;
        Rlgl.EnableVertexArray(_pointArray);
        _pointBuffer = Rlgl.LoadVertexBuffer(_points, capacity * sizeof(PointVertex), true);
        var stride = sizeof(PointVertex);
        Attribute("vertexPosition", 3, GlFloat, false, stride, 0);
        Attribute("vertexSize", 1, GlFloat, false, stride, 12);
        Attribute("vertexColor", 4, GlUnsignedByte, true, stride, 16);
        Attribute("vertexKind", 1, GlFloat, false, stride, 20);
        Rlgl.DisableVertexArray();
    }

    private void Attribute(string name, int components, int type, bool normalised, int stride, int offset)
    {
        var location = Raylib.GetShaderLocationAttrib(_pointShader, name);
        if (location < 0)
            throw new DesktopUnavailableException($"The particle shader has no '{name}' input.");
        Rlgl.SetVertexAttribute((uint)location, components, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void AllocateQuads(int quads)
    {
        if (_quadCapacity > 0)
            Raylib.UnloadMesh(_quadMesh);
        var mesh = new RMesh(quads * 4, quads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (var q = 0; q < quads; q++)
        {
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        _quadMesh = mesh;
        _quadCapacity = quads;
    }

    public void Dispose()
    {
        if (_points is not null)
        {
            NativeMemory.Free(_points);
            _points = null;
            Rlgl.UnloadVertexBuffer(_pointBuffer);
            Rlgl.UnloadVertexArray(_pointArray);
        }
        Raylib.UnloadShader(_pointShader);
        if (_quadCapacity > 0)
            Raylib.UnloadMesh(_quadMesh);
        _quadCapacity = 0;
        Raylib.UnloadMaterial(_quadMaterial); // frees the quad shader with it
    }

    private const string PointVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in float vertexSize;
        in vec4 vertexColor;
        in float vertexKind;
        uniform mat4 mvp;
        uniform float pointScale;
        out vec4 tint;
        flat out float kind;
        void main()
        {
            tint = vertexColor;
            kind = vertexKind;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The clip w of a perspective view is the depth in front of the camera.
            gl_PointSize = gl_Position.w > 0.0 ? vertexSize * pointScale / gl_Position.w : 0.0;
        }
        """;

    // Kinds: 0 discs, solid to 88% of the radius, then a short smooth edge; 1 soft blobs, fading as (1 - r²)²;
    // 2 stars, whose rim runs from the tips at the full radius in to notches at 45% of it, with the disc's edge.
    // p.y grows downwards (the point sprite's own axis), so a point up on screen lies along -y.
    private const string Shape = """
        float shapeAlpha(vec2 p, float kind)
        {
            float r2 = dot(p, p);
            if (r2 >= 1.0)
                return 0.0;
            float r = sqrt(r2);
            float rim = 1.0;
            if (kind > 1.5)
            {
                float sector = 6.2831853 / 5.0;
                float a = atan(p.x, -p.y) + sector * 0.5;
                float fromTip = abs(a - sector * floor(a / sector) - sector * 0.5) / (sector * 0.5);
                rim = mix(1.0, 0.45, fromTip);
            }
            float edge = clamp((rim - r) / 0.12, 0.0, 1.0);
            float disc = edge * edge * (3.0 - 2.0 * edge);
            float blob = (1.0 - r2) * (1.0 - r2);
            return kind > 0.5 && kind < 1.5 ? blob : disc;
        }
        """;

    private const string PointFragmentShader = """
        #version 330
        in vec4 tint;
        flat in float kind;
        out vec4 finalColor;
        """ + Shape + """

        void main()
        {
            float alpha = tint.a * shapeAlpha(gl_PointCoord * 2.0 - 1.0, kind);
            if (alpha < 0.004)
                discard;
            finalColor = vec4(tint.rgb, alpha);
        }
        """;

    private const string QuadVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 spot;
        out vec4 tint;
        void main()
        {
            spot = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string QuadFragmentShader = """
        #version 330
        in vec2 spot;
        in vec4 tint;
        out vec4 finalColor;
        """ + Shape + """

        void main()
        {
            float kind = floor((spot.x + 2.0) / 4.0);
            float alpha = tint.a * shapeAlpha(vec2(spot.x - kind * 4.0, spot.y), kind);
            if (alpha < 0.004)
                discard;
            finalColor = vec4(tint.rgb, alpha);
        }
        """;
}
