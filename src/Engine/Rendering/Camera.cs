using System.Numerics;

namespace Brelt.Engine.Rendering;

/// <summary>
/// A perspective camera. The view looks along the transform's forward (+z) with +x to the right and +y up.
/// Screen points are window pixels with the origin at the top left and y down, the same convention as the
/// pointer and the UI canvas.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    public Color BackgroundColor = new(0.55f, 0.75f, 0.95f);

    /// <summary>Layers this camera draws (bit i = layer i).</summary>
    public int CullingMask = -1;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;

    /// <summary>
    /// A world-space offset of the view from the transform, for brief effects such as a nudge: drawing and screen
    /// rays look from <see cref="ViewPosition"/>, while the transform, and whatever follows or drives it, stays put.
    /// Not scene data.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Where the view is seen from: the transform's position plus <see cref="ViewOffset"/>.</summary>
    public Vector3 ViewPosition => Transform.Position + ViewOffset;

    /// <summary>
    /// The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera; null when none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in EnabledCameras)
            {
                if (!c.IsAlive)
                    continue;
                if (c.SceneObject.Tag == MainCameraTag)
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);

    /// <summary>World to view space (row-vector form): the camera at the origin looking along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Asked for by every screen point of every mark and drag in a frame: kept while the pose is the same.
            var rotation = Transform.Rotation;
            var position = ViewPosition;
            if (_viewCached && rotation == _viewRotation && position == _viewPosition)
                return _view;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
            _view = view;
            _viewRotation = rotation;
            _viewPosition = position;
            _viewCached = true;
            return view;
        }
    }

    [NonSerialized] private Matrix4x4 _view;
    [NonSerialized] private Quaternion _viewRotation;
    [NonSerialized] private Vector3 _viewPosition;
    [NonSerialized] private bool _viewCached;

    /// <summary>
    /// View to clip space (row-vector form) for a left-handed view (+z forward): x and y in [-1, 1] with +y up,
    /// depth in [0, 1] from the near to the far plane.
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var n = NearClip;
        var fr = FarClip;
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = fr / (fr - n),
            M34 = 1f,
            M43 = -n * fr / (fr - n),
        };
        return m;
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(Screen.Aspect));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (z of <paramref name="screen"/> is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = screen.X / Screen.Width * 2f - 1f;
        var ndcY = 1f - screen.Y / Screen.Height * 2f;
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var dirView = new Vector3(ndcX * tan * Screen.Aspect, ndcY * tan, 1f);
        var rotation = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirView, rotation));
        return new Ray(ViewPosition, dir);
    }

    /// <summary>A screen pixel at a depth (z, world units in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var forward = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(cos <= 1e-6f ? screen.Z : screen.Z / cos);
    }
}
