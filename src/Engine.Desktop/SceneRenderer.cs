using System.Numerics;
using System.Runtime.InteropServices;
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
/// Meshes are uploaded on first use; a mesh that changes (a new version) is uploaded once more for rewriting, and from
/// then on its buffers are rewritten in place, made anew only when its size changes; uploads of destroyed meshes are
/// freed every few seconds.
/// The meshes are drawn with the lit shader bound once for the whole pass: per mesh only its matrices, its colour and
/// surface when they differ from the last mesh's, and its vertex array change; only see-through meshes are blended.
/// On a software rasteriser every triangle costs setup even when hidden, so the back faces of closed meshes are
/// skipped, unless the eye is so near one that it might be inside it; open meshes are drawn from both sides.
/// Our world is left-handed (+z into the screen); the projection goes straight to GL clip space, so nothing is
/// mirrored.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locSurface;
    private readonly int _locMvp, _locModel, _locNormal, _locColor;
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

    private Matrix4x4 _viewProjection;
    private Vector4 _lastColor;
    private Vector3 _lastSurface;
    private bool _cullOn;
    private bool _blendOn;
    private bool _frontClockwise;
    private bool _warmed;

    private struct Uploaded
    {
        public RMesh Mesh;
        public int Version;
        public bool Valid;

        /// <summary>Made for rewriting in place, once the mesh had changed.</summary>
        public bool Dynamic;

        /// <summary>+1 or -1: closed, counter-clockwise or clockwise seen from outside (in model space); 0: open.</summary>
        public int Winding;

        /// <summary>A sphere around the vertices, in model space.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new DesktopUnavailableException("The lit mesh shader did not compile (OpenGL 3.3 is needed).");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightToward");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogRange");
        _locSurface = Raylib.GetShaderLocation(_shader, "surface");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib.GetShaderLocation(_shader, "matModel");
        _locNormal = Raylib.GetShaderLocation(_shader, "matNormal");
        _locColor = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Of those, the ones drawn with their back faces skipped.</summary>
    public int CulledMeshes { get; private set; }

    /// <summary>Meshes whose buffers were made anew in the last frame (first uploads and changes of size).</summary>
    public int NewUploads { get; private set; }

    /// <summary>Meshes whose buffers were rewritten in place in the last frame.</summary>
    public int UpdatedUploads { get; private set; }

    /// <summary>GPU buffers held for meshes.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles => _particles.DrawnParticles;

    /// <summary>Draws the sky and the meshes for <paramref name="camera"/> (or just the background when null).</summary>
    public void Draw(EngineHost host, Camera? camera, int width, int height)
    {
        _frame++;
        DrawSky(camera, width, height);
        DrawnMeshes = 0;
        CulledMeshes = 0;
        NewUploads = 0;
        UpdatedUploads = 0;
        if (camera is null || width <= 0 || height <= 0)
        {
            WarmUp();
            return;
        }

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
        _viewProjection = view * projection;

        CollectRenderers(host);
        SortFrontToBack(eye);
        var mask = camera.CullingMask;
        BeginMeshes();
        for (var i = 0; i < _renderers.Count; i++)
            DrawRenderer(_renderers[_order[i].Index], mask, camera.NearClip);
        EndMeshes();
        _particles.Draw(camera, mask);

        Raylib.EndMode3D();
        if (DrawnMeshes > 0)
            _warmed = true;
        else
            WarmUp();

        if (_frame % 300 == 0)
            FreeDestroyedMeshes();
    }

    /// <summary>
    /// Before the first frame with meshes (behind a splash, say), uploads the shared primitives and draws them once in
    /// each state meshes are drawn in, all outside the view: the level's first frame then uploads only its own meshes,
    /// and a driver that builds its shader programs on the first draw in a state (a software rasteriser does) has
    /// built them already. In the start this is a frame of the loading screen, inside the slot the frame cap leaves.
    /// </summary>
    private void WarmUp()
    {
        if (_warmed)
            return;
        _warmed = true;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        BeginMeshes();
        // A zero transform puts every vertex at the clip origin with w = 0: nothing is rasterised.
        SetMatrix(_locMvp, default);
        SetMatrix(_locModel, default);
        SetMatrix(_locNormal, default);
        SetBlending(false);
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (shape == PrimitiveShape.None || (int)shape >= _primitives.Length)
                continue;
            var index = (int)shape;
            WarmUpDraw(_primitives[index] ??= Mesh.GetPrimitive(shape));
            if (shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder)
                for (var level = 1; level < _coarse.GetLength(1); level++)
                    if ((_coarse[index, level] ??= PrimitiveMeshes.BuildCoarse(shape, level)) is { } coarse)
                        WarmUpDraw(coarse);
        }
        // Opaque: open, and closed with either winding in front; see-through: blended, never culled.
        ReadOnlySpan<int> culls = [1, -1];
        foreach (var cull in culls)
        {
            SetCulling(cull);
            WarmUpDraw(_primitives[(int)PrimitiveShape.Box]!);
        }
        SetCulling(0);
        SetBlending(true);
        WarmUpDraw(_primitives[(int)PrimitiveShape.Box]!);
        CulledMeshes = 0;
        EndMeshes();
        Raylib.EndMode3D();
    }

    private void WarmUpDraw(Mesh mesh)
    {
        if (!TryUpload(mesh, out var uploaded))
            return;
        Rlgl.EnableVertexArray(uploaded.Mesh.VaoId);
        GlDraw.Triangles16(uploaded.Mesh.TriangleCount * 3);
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
        if (horizon <= 0)
            return;
        // An opaque sky replaces what is under it: drawn without blending, each pixel is written, not mixed.
        var opaque = sky.Color.A >= 1f && sky.SecondaryColor.A >= 1f;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, RaylibColor.From(sky.Color), bottom);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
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
        SetVec3(_locLightDir, LitShader.LightToward(dir));
        SetVec3(_locLightColor, lightColor);
        SetVec3(_locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_locViewPos, eye);
        SetVec3(_locFogColor, new Vector3(fog.R, fog.G, fog.B));
        SetVec3(_locFogParams, LitShader.FogRange(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled));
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

    private void BeginMeshes()
    {
        // The 3D mode has drawn the library's batch (the sky) already: the lit shader can take over.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.DisableBackfaceCulling();
        _cullOn = false;
        _frontClockwise = false;
        // The library blends by default.
        _blendOn = true;
        _lastColor = new Vector4(float.NaN);
        _lastSurface = new Vector3(float.NaN);
    }

    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // The library's own drawing expects its defaults: culling on, counter-clockwise faces in front.
        if (_frontClockwise)
            GlDraw.FrontFace(clockwise: false);
        Rlgl.EnableBackfaceCulling();
        SetBlending(true);
    }

    private void DrawRenderer(MeshRenderer renderer, int mask, float nearClip)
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
        var surface = LitShader.Surface(material?.Glossiness ?? 0.2f, material is { Unlit: true });
        var model = obj.Transform.LocalToWorld;

        // Through a see-through mesh its far side shows, and what lies behind it: only it is blended.
        var opaque = color.A >= 1f;
        SetCulling(opaque ? CullFor(in uploaded, in model, nearClip) : 0);
        SetBlending(!opaque);
        SetMatrix(_locMvp, model * _viewProjection);
        SetMatrix(_locModel, model);
        // Normals go through the inverse transpose, so a squashed sphere keeps normals across its surface.
        SetMatrix(_locNormal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity);
        var rgba = new Vector4(color.R, color.G, color.B, color.A);
        if (rgba != _lastColor && _locColor >= 0)
        {
            _lastColor = rgba;
            Rlgl.SetUniform(_locColor, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (surface != _lastSurface && _locSurface >= 0)
        {
            _lastSurface = surface;
            Rlgl.SetUniform(_locSurface, &surface, (int)ShaderUniformDataType.Vec3, 1);
        }
        Rlgl.EnableVertexArray(uploaded.Mesh.VaoId);
        GlDraw.Triangles16(uploaded.Mesh.TriangleCount * 3);
        DrawnMeshes++;
    }

    private int CullFor(in Uploaded uploaded, in Matrix4x4 model, float nearClip) =>
        CullMode(uploaded.Winding, model, uploaded.Centre, uploaded.Radius, _eye, nearClip);

    /// <summary>
    /// How to cull a mesh of <paramref name="winding"/> (see <see cref="MeshWinding.Of"/>) drawn with
    /// <paramref name="model"/>: 0 not at all, +1 with counter-clockwise faces in front, -1 with clockwise ones. A
    /// mirroring transform turns the winding over; an eye within reach of the mesh's bounding sphere (its model-space
    /// <paramref name="centre"/> and <paramref name="radius"/>) might be inside it, or see it cut open by the near plane.
    /// </summary>
    internal static int CullMode(int winding, in Matrix4x4 model, Vector3 centre, float radius, Vector3 eye, float nearClip)
    {
        if (winding == 0)
            return 0;
        var determinant = model.GetDeterminant();
        if (!(MathF.Abs(determinant) > 1e-12f))
            return 0;
        var worldCentre = Vector3.Transform(centre, model);
        var scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        var reach = radius * scale + nearClip * 2f;
        if (Vector3.DistanceSquared(worldCentre, eye) <= reach * reach)
            return 0;
        // Our left-handed view shows a face that turns counter-clockwise by the right-hand rule as clockwise on screen.
        return determinant > 0f ? -winding : winding;
    }

    private void SetBlending(bool on)
    {
        if (on == _blendOn)
            return;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _blendOn = on;
    }

    private void SetCulling(int cull)
    {
        if (cull == 0)
        {
            if (_cullOn)
                Rlgl.DisableBackfaceCulling();
            _cullOn = false;
            return;
        }
        CulledMeshes++;
        if (!_cullOn)
            Rlgl.EnableBackfaceCulling();
        _cullOn = true;
        if (_frontClockwise != cull < 0)
            GlDraw.FrontFace(clockwise: cull < 0);
        _frontClockwise = cull < 0;
    }

    // The library's uniform matrices are column-major, System.Numerics' row-major: the transpose is the same matrix.
    private static void SetMatrix(int location, Matrix4x4 matrix)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(matrix));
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

    private bool TryUpload(Mesh mesh, out Uploaded uploaded)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out var known);
        if (known && entry.Version == mesh.Version)
        {
            uploaded = entry;
            return entry.Valid;
        }
        entry.Version = mesh.Version;
        var sameSize = known && entry.Valid && entry.Mesh.VertexCount == mesh.VertexCount && entry.Mesh.TriangleCount * 3 == mesh.Indices.Length;
        if (sameSize && entry.Dynamic)
        {
            Rewrite(ref entry, mesh);
            UpdatedUploads++;
        }
        else
        {
            if (entry.Valid)
                Raylib.UnloadMesh(entry.Mesh);
            entry.Valid = false;
            if (mesh.VertexCount > ushort.MaxValue)
            {
                Log.Error($"The mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn.", mesh);
            }
            else
            {
                // A mesh that changed once will change again (a jelly, a rubber band): its second upload is made for
                // rewriting; a mesh that never changes keeps the static kind a GPU places best.
                entry.Dynamic = sameSize;
                entry.Mesh = Build(mesh, entry.Dynamic);
                entry.Winding = MeshWinding.Of(mesh.Vertices, mesh.Indices);
                entry.Valid = true;
                NewUploads++;
            }
        }
        if (entry.Valid)
            Bound(mesh.Vertices, out entry.Centre, out entry.Radius);
        uploaded = entry;
        return entry.Valid;
    }

    private static RMesh Build(Mesh mesh, bool dynamic)
    {
        var m = new RMesh(mesh.VertexCount, mesh.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        Fill(ref m, mesh);
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    /// <summary>Copies the mesh into the upload's own arrays; true when its triangles differ from those there.</summary>
    private static bool Fill(ref RMesh m, Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        vertices.CopyTo(m.VerticesAs<Vector3>());
        var n = m.NormalsAs<Vector3>();
        if (normals.Length == vertices.Length)
            normals.CopyTo(n);
        else
            n.Fill(Vector3.UnitY);
        var idx = m.IndicesAs<ushort>();
        var changed = false;
        for (var i = 0; i < indices.Length; i++)
        {
            var index = (ushort)indices[i];
            changed |= idx[i] != index;
            idx[i] = index;
        }
        return changed;
    }

    /// <summary>A mesh of the same size as its upload (a deformed jelly, say): its buffers are rewritten, none made anew.</summary>
    private static void Rewrite(ref Uploaded entry, Mesh mesh)
    {
        ref var m = ref entry.Mesh;
        var trianglesChanged = Fill(ref m, mesh);
        var vertexBytes = m.VertexCount * sizeof(Vector3);
        Rlgl.UpdateVertexBuffer(m.VboId[(int)VboIndex.Vertices], m.Vertices, vertexBytes, 0);
        Rlgl.UpdateVertexBuffer(m.VboId[(int)VboIndex.Normals], m.Normals, vertexBytes, 0);
        if (trianglesChanged)
        {
            // Binding an index buffer attaches it to the bound vertex array: none may be bound here.
            Rlgl.DisableVertexArray();
            Rlgl.UpdateVertexBufferElements(m.VboId[(int)VboIndex.Indices], m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
            entry.Winding = MeshWinding.Of(mesh.Vertices, mesh.Indices);
        }
        else if (entry.Winding != 0)
        {
            // The same surface, still closed; a deformation could only have turned it inside out.
            entry.Winding = MeshWinding.Orientation(mesh.Vertices, mesh.Indices);
        }
    }

    private static void Bound(ReadOnlySpan<Vector3> vertices, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        centre = (min + max) * 0.5f;
        radius = 0f;
        foreach (var v in vertices)
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, centre));
        radius = MathF.Sqrt(radius);
    }

    /// <summary>Where the library keeps each buffer of a mesh among its buffer ids.</summary>
    private enum VboIndex
    {
        Vertices = 0,
        Normals = 2,
        Indices = 6,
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
