/*
 * Compares the cost of a physics step through the engine's adapter with the same bodies stepped
 * directly in Jitter2. PhysicsBenchmarks builds both worlds in Setup from the same positions and
 * sizes, settles them side by side, and each benchmark then steps its own world once per call.
 * SweptZonePhysicsBenchmarks wraps an instance of that class, adds trigger zones and a moving hand
 * to the adapter's side only, and forwards the direct baseline unchanged. Setup has to run before
 * the benchmarks, and the state of a world carries over from one call to the next.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Bench;

/// <summary>
/// One physics step of 200 awake boxes resting on a floor (200 contacts), through our adapter (pose sync,
/// write-back, trigger pass, contact calls to every behaviour) and with the same bodies stepped directly.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IDisposable
{
    private const int Bodies = 200;
    private const float Dt = 1f / 50f;

    private HeadlessHost _host = null!;
    [SuppressMessage("Usage", "CA2213", Justification = "The host's system, released when the host shuts down.")]
    private PhysicsSystem _system = null!;
    private World _direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Dt);
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static _ => { }));
        _host.Engine.Start("Bench");
        _system = PhysicsSystem.Install(_host.Engine);
        // Both worlds must stay awake: settled boxes would otherwise fall asleep and an idle step
        // would be timed.
        _system.AllowSleeping = false;
        var floor = new SceneObject("Floor");
        // A floor 1 high centred at -0.5 has its top at y = 0, where the lower faces of the unit
        // boxes start.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (var i = 0; i < Bodies; i++)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = Place(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        _direct = new World { AllowDeactivation = false };
        var ground = _direct.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < Bodies; i++)
        {
            var body = _direct.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = JVector.UnsafeFrom(Place(i));
        }

        // Settle both so pools and contacts have reached their steady size.
        for (var i = 0; i < 300; i++)
        {
            _system.Step(Dt);
            _direct.Step(Dt, false);
        }
    }

    /// <summary>
    /// Lays the boxes out 20 to a row, 1.5 apart, so unit boxes keep gaps of 0.5 and touch only the
    /// floor. Box 45 is column 5 of row 2: x = 5 * 1.5 - 15 = -7.5 and z = 2 * 1.5 - 7.5 = -4.5.
    /// </summary>
    private static Vector3 Place(int i) => new(i % 20 * 1.5f - 15f, 0.5f, i / 20 * 1.5f - 7.5f);

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        _direct.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "200 bodies, engine stepped directly")]
    public void Direct() => _direct.Step(Dt, false);

    [Benchmark(Description = "200 bodies, through the adapter")]
    public void Adapter() => _system.Step(Dt);
}

/// <summary>
/// The same 200 boxes inside a trigger room crossed by four thin zones, with a kinematic hand flicked through all
/// four zones in every step (four enters and four exits swept within the step), against the boxes stepped directly.
/// </summary>
[MemoryDiagnoser]
public class SweptZonePhysicsBenchmarks : IDisposable
{
    /// <summary>
    /// BenchmarkDotNet does not manage this inner instance, so its Setup and Dispose are called by
    /// hand.
    /// </summary>
    private readonly PhysicsBenchmarks _plain = new();
    private SceneObject _hand = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _plain.Setup();
        var room = new SceneObject("Room");
        room.Transform.Position = new Vector3(0f, 2f, 0f);
        var roomBox = room.AddComponent<BoxCollider>();
        roomBox.Size = new Vector3(40f, 4f, 30f);
        roomBox.IsTrigger = true;
        for (var i = 0; i < 4; i++)
        {
            var zone = new SceneObject("Zone");
            // The centres are x = -3, -1, 1 and 3, between the hand's two end points.
            zone.Transform.Position = new Vector3(i * 2f - 3f, 1.5f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.02f, 1f, 1f);
            box.IsTrigger = true;
        }
        _hand = new SceneObject("Hand");
        _hand.Transform.Position = new Vector3(-5f, 1.5f, 0f);
        _hand.AddComponent<SphereCollider>().Radius = 0.05f;
        _hand.AddComponent<Rigidbody>().IsKinematic = true;
        for (var i = 0; i < 100; i++)
            Adapter();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _plain.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "200 bodies, engine stepped directly")]
    public void Direct() => _plain.Direct();

    [Benchmark(Description = "200 bodies in a zone, hand swept through 4 zones, through the adapter")]
    public void Adapter()
    {
        // Odd steps put the hand at x = 5 and even steps at -5, so it travels 10 units in one step
        // of 0.02 s and never rests inside a thin zone. The 100 calls in Setup leave the count
        // even, with the hand back at -5.
        _hand.Transform.Position = new Vector3(++_step % 2 == 0 ? -5f : 5f, 1.5f, 0f);
        _plain.Adapter();
    }
}
