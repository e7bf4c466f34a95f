/*
 * Plays a touch drag through the real input path: posted pointer events reach DragInput during a
 * host step, which raises notifications that the joints handler and the marks view listen to.
 * Setup wires these objects by hand, filling non-public fields through reflection, then presses on
 * the first joint and drags for 120 frames. The benchmarks share the host and the frame counter
 * and expect a held drag; TouchCycle releases it but ends with a new one, so any of them can
 * follow another.
 */
using System.Numerics;
using System.Reflection;
using _Brelt.Scripts.CameraTools;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.Level;
using _Brelt.Scripts.PlayerInput;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;

namespace Brelt.Bench;

/// <summary>
/// A held drag over ten joints in the game scene: the first joint is picked, four others follow it, every joint
/// has a mark, the pointer sways in and out of the stretch limit. <see cref="DragFrame"/> is a whole frame
/// (input, drag offset, follow routines, marks, tweens, physics); <see cref="SetOffset"/> is the handler alone;
/// <see cref="TouchCycle"/> is the whole round of a touch (release, glide home, press, drag).
/// </summary>
[MemoryDiagnoser]
public class DragBenchmarks : IDisposable
{
    private const int JointCount = 10;
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private JointsHandler _handler = null!;
    private int _frame;
    private Vector2 _pointer;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Path.Combine(AppContext.BaseDirectory, "assets") });
        var engine = _host.Engine;
        // The interface, physics and tween systems and the scene list are set up before Start asks
        // for the scene by name.
        UiSystem.For(engine);
        PhysicsSystem.Install(engine);
        TweenSystem.For(engine);
        SceneBuildList.Register(engine.Scenes, engine.Assets);
        engine.Start("Game");

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        var tools = Content.Load<CameraToolsVariable>("Variables/CameraTools")!;
        // DragInput gets this same variable below, so both work with the camera made here.
        tools.Value = new CameraTools(_camera);
        // A thin plate at z = 0 for the pointer to hit. Its layer must equal the one in the
        // input's mask below.
        var plane = new SceneObject("Game Plane") { Layer = 8 };
        plane.AddComponent<BoxCollider>().Size = new Vector3(60f, 60f, 0.02f);

        var joints = new Joint[JointCount];
        for (var i = 0; i < JointCount; i++)
        {
            // Joint 0 lands on the origin, which is why the presses aim at Vector3.Zero. The
            // others step 0.4 along x, with heights cycling through 0, 0.3 and 0.6.
            var home = new Vector3(0.4f * i, 0.3f * (i % 3), 0f);
            var anchor = new SceneObject("Anchor " + i).Transform;
            anchor.Position = home;
            var o = new SceneObject("Joint " + i);
            o.Transform.Position = home;
            joints[i] = o.AddComponent<Joint>();
            Set(joints[i], "_targets", new[] { anchor });
            // This is the compiler's name for the storage of the Parent property, so renaming the
            // property makes Set throw. Joints 1 to 4 get joint 0 as parent, the rest none.
            Set(joints[i], "<Parent>k__BackingField", i is > 0 and <= 4 ? joints[0] : null);
        }

        var selected = new SceneObjectNotification();
        var startDrag = new Vector3Notification();
        var stopDrag = new Notification();
        var dragOffset = new Vector3Notification();
        // The handler's data is in place before it is created, as in a level file.
        var handlerObject = new SceneObject("Joints Handler");
        handlerObject.SetActive(false);
        _handler = handlerObject.AddComponent<JointsHandler>();
        Set(_handler, "<Joints>k__BackingField", joints);
        Set(_handler, "_onJointSelected", selected);
        handlerObject.SetActive(true);
        var input = new SceneObject("Input").AddComponent<DragInput>();
        Set(input, "_layer", LayerMask.Of(8));
        Set(input, "_cameraTools", tools);
        Set(input, "_onStartDrag", startDrag);
        Set(input, "_onStopDrag", stopDrag);
        Set(input, "_onDragOffsetChanged", dragOffset);
        startDrag.Register(_handler.StartMoving);
        dragOffset.Register(_handler.SetOffset);
        stopDrag.Register(_handler.StopMoving);
        new SceneObject("Time Dilation").AddComponent<TimeDilation>();

        var view = Gui.Instance!.MarksView;
        selected.Register(view.Select);
        stopDrag.Register(view.Diselect);
        var targets = new Transform[JointCount];
        for (var i = 0; i < JointCount; i++)
            targets[i] = joints[i].Transform;
        view.Attach(targets);

        // One step before the press lets the new objects go through a frame, and one after it
        // handles the press before any move is posted.
        _host.Step();
        engine.Input.PostPointerDown(ScreenOf(Vector3.Zero));
        _host.Step();
        for (var i = 0; i < 120; i++)
            DragFrame();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "held drag frame, 10 joints, 4 followers, 10 marks")]
    public void DragFrame()
    {
        _frame++;
        // The point stays within 3 units in x and 1.5 in y; the two different rates keep it from
        // retracing one simple loop.
        var x = 3f * MathF.Sin(_frame * 0.05f);
        var y = 1.5f * MathF.Cos(_frame * 0.037f);
        _pointer = ScreenOf(new Vector3(x, y, 0f));
        _host.Engine.Input.PostPointerMove(_pointer);
        _host.Step();
    }

    [Benchmark(Description = "touch cycle: release, 90 frames home, press, 60 drag frames")]
    public void TouchCycle()
    {
        var input = _host.Engine.Input;
        // Releases at the last posted position, so the release itself adds no movement.
        input.PostPointerUp(_pointer);
        // 90 frames at 1/60 s give the joints 1.5 s to glide back, since the next press expects
        // joint 0 at the origin.
        for (var i = 0; i < 90; i++)
            _host.Step();
        input.PostPointerDown(ScreenOf(Vector3.Zero));
        _host.Step();
        for (var i = 0; i < 60; i++)
            DragFrame();
    }

    /// <summary>
    /// Calls the handler without input or a host step, relying on the drag that is already held.
    /// </summary>
    [Benchmark(Description = "SetOffset over 10 joints (limit search and clamp)")]
    public void SetOffset()
    {
        _frame++;
        _handler.SetOffset(new Vector3(0.05f * MathF.Sin(_frame * 0.05f), 0.03f * MathF.Cos(_frame * 0.037f), 0f));
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Walks up the base types because reflection does not return a base class's private fields
    /// when asked on a derived type. A missing name throws, so a renamed field stops the setup
    /// instead of silently keeping its default.
    /// </summary>
    private static void Set(object target, string name, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, Any) is { } field)
            {
                field.SetValue(target, value);
                return;
            }
        }
        throw new MissingFieldException(target.GetType().FullName, name);
    }
}
