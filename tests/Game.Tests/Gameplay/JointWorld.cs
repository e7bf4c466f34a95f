using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.CameraTools;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.Level;
using _Brelt.Scripts.PlayerInput;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>
/// A headless level built in code, at 60 frames per second unless told otherwise: a camera at z = -10 looking along +z, an invisible
/// game plane at z = 0 on its own layer, and whatever joints, handler and input a test adds. Settings hold the
/// round values of <see cref="SettingsOverride"/>.
/// </summary>
internal sealed class JointWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int PlaneLayer = 8;

    private readonly SettingsOverride _settings;

    /// <param name="scene">The scene to play in: a code scene by default, or a scene of the build list (its objects stay).</param>
    /// <param name="frameTime">Seconds per frame, <see cref="FrameTime"/> when not given.</param>
    public JointWorld(string? scene = null, float planeSize = 60f, float frameTime = FrameTime)
    {
        Host = new HeadlessHost(frameTime);
        GameRunner.InstallSystems(Host.Engine);
        if (scene is null)
        {
            Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Joints", static _ => { }));
            Host.Engine.Start("Joints");
        }
        else
        {
            GameRunner.RegisterBuild(Host.Engine);
            Host.Engine.Start(scene);
        }
        _settings = new SettingsOverride();

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        CameraTools = Content.Load<CameraToolsVariable>("Variables/CameraTools")!;
        CameraTools.Value = new CameraTools(Camera);

        var plane = new SceneObject("Game Plane") { Layer = PlaneLayer };
        plane.AddComponent<BoxCollider>().Size = new Vector3(planeSize, planeSize, 0.02f);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public CameraToolsVariable CameraTools { get; }

    public SceneObjectNotification Selected { get; } = new();

    public Vector3Notification StartDrag { get; } = new();

    public Notification StopDrag { get; } = new();

    public Vector3Notification DragOffset { get; } = new();

    /// <summary>A joint at <paramref name="position"/> with rest anchors at the given points (the first is home).</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public Joint AddJoint(string name, Vector3 position, Joint? parent, params Vector3[] anchors)
    {
        var targets = new Transform[anchors.Length];
        for (var i = 0; i < anchors.Length; i++)
        {
            targets[i] = new SceneObject($"{name} anchor {i}").Transform;
            targets[i].Position = anchors[i];
        }
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var joint = o.AddComponent<Joint>();
        joint.Set("_targets", targets).Set(nameof(Joint.Parent), parent);
        return joint;
    }

    /// <summary>The handler over <paramref name="joints"/>, raising <see cref="Selected"/> on a pick; its data is in place before it is created, as in a level file.</summary>
    public JointsHandler AddHandler(params Joint[] joints)
    {
        var o = new SceneObject("Joints Handler");
        o.SetActive(false);
        var handler = o.AddComponent<JointsHandler>();
        handler.Set(nameof(JointsHandler.Joints), joints).Set("_onJointSelected", Selected);
        o.SetActive(true);
        return handler;
    }

    /// <summary>Drag input over the game plane; with a handler, its notifications drive that handler as the level data would.</summary>
    public DragInput AddDragInput(JointsHandler? handler = null)
    {
        var input = new SceneObject("Input").AddComponent<DragInput>();
        input.Set("_layer", LayerMask.Of(PlaneLayer))
            .Set("_cameraTools", CameraTools)
            .Set("_onStartDrag", StartDrag)
            .Set("_onStopDrag", StopDrag)
            .Set("_onDragOffsetChanged", DragOffset);
        if (handler is not null)
        {
            StartDrag.Register(handler.StartMoving);
            DragOffset.Register(handler.SetOffset);
            StopDrag.Register(handler.StopMoving);
        }
        return input;
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public TimeDilation AddTimeDilation() => new SceneObject("Time Dilation").AddComponent<TimeDilation>();

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector3 world) => Host.Engine.Input.PostPointerDown(ScreenOf(world));

    public void MoveTo(Vector3 world) => Host.Engine.Input.PostPointerMove(ScreenOf(world));

    public void Release(Vector3 world) => Host.Engine.Input.PostPointerUp(ScreenOf(world));

    /// <summary>Steps until the time scale is <paramref name="value"/> exactly; returns the frames stepped.</summary>
    public int RunUntilTimeScale(float value, int maxFrames = 200) => Host.RunUntil(() => Clock.TimeScale == value, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        _settings.Dispose();
    }
}
