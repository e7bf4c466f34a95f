using System.Numerics;
using Brelt.Engine.Rendering;
using Raylib_cs;
using Material = Brelt.Engine.Rendering.Material;
using Mesh = Brelt.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Draws the 3D view of the main camera: the sky as a vertical gradient, then every enabled mesh renderer lit by the
/// first light and the ambient light, with linear fog, then the live particles (<see cref="ParticleRenderer"/>).
/// Meshes are uploaded on first use and again when their version changes; uploads of destroyed meshes are freed
/// every few seconds.
/// Our world is left-handed (+z into the screen); the projection goes straight to GL clip space, so nothing is
/// mirrored, and back-face culling is off because the view does not flip the winding the library expects.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locSurface;
    private readonly Dictionary<Mesh, Uploaded> _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly List<Mesh> _dead = new();
    private readonly List<MeshRenderer> _renderers = new(256);
    private readonly Mesh?[] _primitives = new Mesh?[16];
    private readonly Mesh?[,] _coarse = new Mesh?[16, 3];
    private float _focalPixels;
    private Vector3 _eye;
    private Vector3 _viewForward;
    private DrawOrder[] _order = new DrawOrder[256];
    private int _frame;

    private struct Uploaded
    {
        public RMesh Mesh;
        public int Version;
        public bool Valid;
    }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new DesktopUnavailableException("The lit mesh shader did not compile (OpenGL 3.3 is needed).");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _locSurface = Raylib.GetShaderLocation(_shader, "surface");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles => _particles.DrawnParticles;

    /// <summary>Draws the sky and the meshes for <paramref name="camera"/> (or just the background when null).</summary>
    public void Draw(EngineHost host, Camera? camera, int width, int height)
    {
        _frame++;
        DrawSky(camera, width, height);
        DrawnMeshes = 0;
        if (camera is null || width <= 0 || height <= 0)
            return;

        var view = camera.ViewMatrix;
        var projection = ToGlClip(camera.GetProjectionMatrix(width / (float)height));
        var eye = camera.ViewPosition;
        SetFrameUniforms(eye);
        _eye = eye;
        _viewForward = camera.Transform.Forward;
        _focalPixels = 0.5f * height / MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Replace the library's camera with ours; the library wants column-major, System.Numerics is row-major.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();

        CollectRenderers(host);
        SortFrontToBack(eye);
        var mask = camera.CullingMask;
        for (var i = 0; i < _renderers.Count; i++)
            DrawRenderer(_renderers[_order[i].Index], mask);
        _particles.Draw(camera, mask);

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        if (_frame % 300 == 0)
            FreeDestroyedMeshes();
    }

    /// <summary>Our projection gives depth 0..1; GL clips depth at -1..1.</summary>
    private static Matrix4x4 ToGlClip(Matrix4x4 projection)
    {
        var toGl = Matrix4x4.Identity;
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        return projection * toGl;
    }

    private static void DrawSky(Camera? camera, int width, int height)
    {
        var sky = RenderSettings.SkyMaterial;
        if (sky is null)
        {
            Raylib.ClearBackground(RaylibColor.From(camera?.BackgroundColor ?? Color.Black));
            return;
        }
        var bottom = RaylibColor.From(sky.SecondaryColor);
        Raylib.ClearBackground(bottom);
        // The gradient ends at the horizon, where the fogged ground meets the sky's lower colour.
        var horizon = camera is null ? height : HorizonY(camera, height);
        if (horizon > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, horizon, RaylibColor.From(sky.Color), bottom);
    }

    private static int HorizonY(Camera camera, int height)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
            return height; // looking straight up or down
        var far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClip * 0.5f;
        var screen = camera.WorldToScreenPoint(far);
        return screen.Z <= 0f ? height : (int)Math.Clamp(screen.Y, 0f, height);
    }

    private void SetFrameUniforms(Vector3 eye)
    {
        var light = Light.Main;
        Vector3 dir, lightColor;
        if (light is not null && light.IsAlive)
        {
            dir = light.Direction;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            lightColor = Vector3.Zero;
        }
        var ambient = RenderSettings.AmbientColor;
        var fog = RenderSettings.FogColor;
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, lightColor);
        SetVec3(_locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_locViewPos, eye);
        SetVec3(_locFogColor, new Vector3(fog.R, fog.G, fog.B));
        SetVec3(_locFogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f));
    }

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Near objects first, so the depth test rejects hidden surfaces before they are shaded: on a software
    /// rasteriser most of the frame time is shading. Large flat objects (a ground) go last, since their centre is far
    /// from most of the pixels they cover.
    /// </summary>
    private void SortFrontToBack(Vector3 eye)
    {
        if (_order.Length < _renderers.Count)
            _order = new DrawOrder[Math.Max(_renderers.Count, _order.Length * 2)];
        for (var i = 0; i < _renderers.Count; i++)
        {
            var t = _renderers[i].Transform;
            var s = t.LossyScale;
            var size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            _order[i] = new DrawOrder(Vector3.DistanceSquared(t.Position, eye) + size * size * 4f, i);
        }
        // Insertion sort: allocation-free, and the order barely changes from frame to frame.
        for (var i = 1; i < _renderers.Count; i++)
        {
            var item = _order[i];
            var j = i - 1;
            while (j >= 0 && _order[j].Key > item.Key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
    }

    private readonly record struct DrawOrder(float Key, int Index);

    private void CollectRenderers(EngineHost host)
    {
        _renderers.Clear();
        var scenes = host.Scenes;
        for (var i = 0; i < scenes.LoadedCount; i++)
            CollectRoots(scenes.GetLoaded(i).RootObjects);
        CollectRoots(scenes.Persistent.RootObjects);
    }

    private void CollectRoots(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i]);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r && r.IsActiveAndEnabled)
                _renderers.Add(r);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).SceneObject);
    }

    private void DrawRenderer(MeshRenderer renderer, int mask)
    {
        var obj = renderer.SceneObject;
        if ((mask & (1 << obj.Layer)) == 0)
            return;
        var filter = renderer.Filter;
        var mesh = filter?.SharedMesh;
        if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0)
            return;
        mesh = LevelOfDetail(filter!, mesh, obj.Transform);
        if (!TryUpload(mesh, out var uploaded))
            return;
        var material = renderer.SharedMaterial;
        var color = material?.Color ?? Color.White;
        var surface = new Vector2(material?.Glossiness ?? 0.2f, material is { Unlit: true } ? 1f : 0f);
        if (_locSurface >= 0)
            Raylib.SetShaderValue(_shader, _locSurface, &surface, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibColor.From(color);
        Raylib.DrawMesh(uploaded, _material, Matrix4x4.Transpose(obj.Transform.LocalToWorld));
        DrawnMeshes++;
    }

    /// <summary>
    /// Round primitives drawn small on screen use coarser meshes: on a software rasteriser vertices cost more than
    /// pixels, and a sphere 30 pixels across looks the same with a quarter of the vertices.
    /// </summary>
    internal Mesh LevelOfDetail(MeshFilter filter, Mesh mesh, Transform transform)
    {
        var shape = filter.Primitive;
        if (shape is not (PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder) || (int)shape >= _primitives.Length)
            return mesh;
        var index = (int)shape;
        var full = _primitives[index] ??= Mesh.GetPrimitive(shape);
        if (!ReferenceEquals(mesh, full))
            return mesh; // the object's own (possibly deformed) mesh
        var depth = Vector3.Dot(transform.Position - _eye, _viewForward);
        if (depth <= 0.01f)
            return mesh;
        var s = transform.LossyScale;
        var size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var pixelRadius = 0.5f * size * _focalPixels / depth;
        var level = pixelRadius > 48f ? 0 : pixelRadius > 18f ? 1 : 2;
        if (level == 0)
            return mesh;
        return _coarse[index, level] ??= PrimitiveMeshes.BuildCoarse(shape, level) ?? mesh;
    }

    private bool TryUpload(Mesh mesh, out RMesh uploaded)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            uploaded = entry.Mesh;
            return entry.Valid;
        }
        if (entry.Valid)
            Raylib.UnloadMesh(entry.Mesh);
        entry = new Uploaded { Version = mesh.Version };
        if (mesh.VertexCount > ushort.MaxValue)
        {
            Log.Error($"The mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn.", mesh);
        }
        else
        {
            entry.Mesh = Build(mesh);
            entry.Valid = true;
        }
        _meshes[mesh] = entry;
        uploaded = entry.Mesh;
        return entry.Valid;
    }

    private static RMesh Build(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var m = new RMesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var idx = m.IndicesAs<ushort>();
        vertices.CopyTo(v);
        if (normals.Length == vertices.Length)
            normals.CopyTo(n);
        else
            n.Fill(Vector3.UnitY);
        for (var i = 0; i < indices.Length; i++)
            idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void FreeDestroyedMeshes()
    {
        _dead.Clear();
        foreach (var (mesh, entry) in _meshes)
            if (!mesh.IsAlive)
            {
                _dead.Add(mesh);
                if (entry.Valid)
                    Raylib.UnloadMesh(entry.Mesh);
            }
        foreach (var mesh in _dead)
            _meshes.Remove(mesh);
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            if (entry.Valid)
                Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
        _particles.Dispose();
        Raylib.UnloadMaterial(_material); // frees the shader with it
    }
}
