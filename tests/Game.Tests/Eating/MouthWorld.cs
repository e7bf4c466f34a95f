using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Blobkin;
using _Brelt.Scripts.States.Concrete.Blobkin;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.States;

namespace Brelt.Game.Tests.Eating;

/// <summary>
/// A mouth at 60 frames per second: a spine point at the origin, the hip one unit along x and the mouth's end one
/// unit out at a chosen angle in the xy plane; a mouth trigger (off at the start) and an enemy trigger that a test
/// moves into it; and a machine of the two observer states followed by probes.
/// </summary>
internal sealed class MouthWorld : IDisposable
{
    public static readonly Vector3 MouthPoint = new(5f, 0f, 0f);
    public static readonly Vector3 AwayPoint = new(5f, 6f, 0f);

    private readonly StateWorld _states;
    private readonly SettingsOverride _settings;

    public MouthWorld(float startAngle, float openedAngle = 25f, float angleForEat = 15f)
    {
        _states = new StateWorld();
        _settings = new SettingsOverride();
        _settings.Set(Settings.Instance.Mouth, nameof(MouthSettings.OpenedAngle), openedAngle);
        _settings.Set(Settings.Instance.Mouth, nameof(MouthSettings.AngleForEat), angleForEat);
        Spine = new SceneObject("Spine").Transform;
        Hip = new SceneObject("Hip").Transform;
        Hip.Position = Vector3.UnitX;
        MouthEnd = new SceneObject("MouthEnd").Transform;
        SetAngle(startAngle);

        var player = new SceneObject("Player");
        player.SetActive(false);
        Observer = player.AddComponent<MouthObserver>();
        Observer.Set("_spinePoint", Spine).Set("_hipPoint", Hip).Set("_mouthEndPoint", MouthEnd);
        player.SetActive(true);
        Observer.OnStateChanged.AddListener(() => Changes.Add((Observer.IsOpened, Observer.CanEat)));

        var mouth = new SceneObject("Mouth");
        mouth.Transform.Position = MouthPoint;
        mouth.AddComponent<SphereCollider>().IsTrigger = true;
        mouth.GetComponent<SphereCollider>()!.Radius = 0.5f;
        Collider = mouth.AddComponent<MouthCollider>();
        Collider.OnEat.AddListener(() => Eats++);
        mouth.SetActive(false);

        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = AwayPoint;
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        enemy.AddComponent<SphereCollider>().IsTrigger = true;
        Enemy = enemy.Transform;
    }

    public HeadlessHost Host => _states.Host;

    public StateWorld States => _states;

    public Transform Spine { get; }

    public Transform Hip { get; }

    public Transform MouthEnd { get; }

    public MouthObserver Observer { get; }

    public MouthCollider Collider { get; }

    public Transform Enemy { get; }

    /// <summary>(IsOpened, CanEat) at each change notification, in order.</summary>
    public List<(bool Opened, bool CanEat)> Changes { get; } = new();

    public int Eats { get; private set; }

    public void SetAngle(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        MouthEnd.Position = new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    /// <summary>Sets the angle and runs one frame, in which the observer measures it.</summary>
    public void Frame(float degrees)
    {
        SetAngle(degrees);
        Host.Step();
    }

    /// <summary>The player's machine: open observer, can-eat observer, then two probes.</summary>
    public (MouthOpenObserverState Open, CanEatObserverState CanEat, ProbeState After, ProbeState Later) Machine()
    {
        var open = _states.AddState<MouthOpenObserverState>("Open", s => s.Set("_mouthObserver", Observer));
        var canEat = _states.AddState<CanEatObserverState>("CanEat", s => s.Set("_mouthObserver", Observer).Set("_mouthCollider", Collider));
        var after = _states.Probe("After");
        var later = _states.Probe("Later");
        _states.SetStates(open, canEat, after, later);
        return (open, canEat, after, later);
    }

    public void Dispose()
    {
        _settings.Dispose();
        _states.Dispose();
    }
}
