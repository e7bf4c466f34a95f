/*
 * Builds the smallest scene in which a fly can live and die: engine, settings, floor, looped path,
 * blood spot template, fly and swatter, in that order, followed by one frame. The fly's components
 * are wired by writing their private fields while its object is inactive, and activating it starts
 * them with everything in place. Tests then run frames on Host, strike with Swat and Withdraw, and
 * read the components through the properties. OnDead is owned here and handed to the fly's
 * handler, so that a test can listen for the death. Disposing the world stops the engine and ends
 * the settings override.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Events;
using Brelt.Engine.Paths;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;
using FlyMovementSettings = _Brelt.Scripts.GameplaySettings.FlyMovement;
using Settings = _Brelt.Scripts.GameplaySettings.Settings;

namespace Brelt.Game.Tests.Fly;

/// <summary>
/// A headless scene at 60 frames per second with a fly wired as a level wires it: it flies a square loop under a
/// level root, over a floor whose top is at y = -2.5, and a swatter (a trigger box moved by its transform) can be
/// put into it. The death clip is 0.5 s long with the Dead() event at its end. Fly settings: speed 2, turn 6,
/// roll of ±15° over 0.4 s.
/// </summary>
internal sealed class FlyWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const float DeathLength = 0.5f;
    public const float FloorTop = -2.5f;
    public const float Speed = 2f;
    public const float SideAngle = 15f;
    public const float SideRotationDuration = 0.4f;

    /// <summary>
    /// Holds the changed values of the shared settings until the world is disposed.
    /// </summary>
    private readonly SettingsOverride _settings;

    /// <param name="unset">A field of one of the fly's components, as "FlyMovement._movement", left empty in its level data.</param>
    public FlyWorld(string? unset = null)
    {
        Host = new HeadlessHost(FrameTime);
        GameRunner.InstallSystems(Host.Engine);
        // The scene itself builds nothing; the objects are made below, once the engine is running.
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Fly", static _ => { }));
        Host.Engine.Start("Fly");
        // The values are set before the fly exists, so its components find them from their first
        // frame on.
        _settings = new SettingsOverride();
        var fly = Settings.Instance.FlyMovement;
        _settings.Set(fly, nameof(FlyMovementSettings.Speed), Speed);
        _settings.Set(fly, nameof(FlyMovementSettings.RotationSpeed), 6f);
        _settings.Set(fly, nameof(FlyMovementSettings.SideAngle), SideAngle);
        _settings.Set(fly, nameof(FlyMovementSettings.SideRotationDuration), SideRotationDuration);

        var floor = new SceneObject("Floor");
        // The box is 1 unit thick, so its centre goes half a unit below FloorTop: -3 for a top at
        // -2.5.
        floor.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        Root = new SceneObject("Level").Transform;
        var path = new SceneObject("Path");
        path.Transform.SetParent(Root, false);
        Spline = path.AddComponent<BezierSpline>();
        Spline.Closed = true;
        // Left, top, right and bottom corner, all at z = 0. The first one is where the fly starts,
        // and the closed spline leads from the last back to it.
        foreach (var p in new[] { new Vector3(-1f, 2f, 0f), new Vector3(0f, 3f, 0f), new Vector3(1f, 2f, 0f), new Vector3(0f, 1f, 0f) })
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(path.Transform, false);
            point.Transform.Position = p;
            Spline.Points.Add(point.Transform);
        }

        var spot = new SceneObject("Blood Spot");
        // The template is a copy kept apart from the object it was made from, which is destroyed
        // at once so that it doesn't stay in the scene.
        SpotTemplate = SceneObject.CopyAsTemplate(spot);
        EngineObject.DestroyImmediate(spot);

        BuildFly(unset);

        var swatter = new SceneObject("Swatter");
        // Out of the fly's reach: the corners of the loop lie no further right than x = 1.
        swatter.Transform.Position = new Vector3(5f, 0f, 0f);
        var box = swatter.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Swatter = swatter.Transform;
        // Runs the first frame, so a test gets a fly that has already started.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Transform Root { get; }

    public BezierSpline Spline { get; }

    public SceneObject SpotTemplate { get; }

    public Notification OnDead { get; } = new();

    public Transform Swatter { get; }

    /// <summary>
    /// This and the other properties set to null! are filled by BuildFly, which the constructor
    /// calls before anyone can read them.
    /// </summary>
    public FlyHandler Handler { get; private set; } = null!;

    public FlyTrigger Trigger { get; private set; } = null!;

    public FlyCollider Collider { get; private set; } = null!;

    public FlyMovement Movement { get; private set; } = null!;

    public PathFollower Follower { get; private set; } = null!;

    public FlyRotationTowardsMoving Turn { get; private set; } = null!;

    public FlyRotationSides Roll { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public CapsuleCollider Capsule { get; private set; } = null!;

    public AnimationController Animator { get; private set; } = null!;

    public Transform Fly => Handler.Transform;

    /// <summary>
    /// Makes the fly and sets the component properties. The order matters at both ends: the object
    /// is inactive before the first component is added, and a field named by unset is emptied
    /// before it is activated.
    /// </summary>
    private void BuildFly(string? unset)
    {
        var fly = new SceneObject("Fly");
        // Kept inactive during wiring, or components would start with their references still
        // empty.
        fly.SetActive(false);
        fly.Transform.SetParent(Root, false);
        fly.Transform.Position = Spline.Points[0]!.Position;
        // The sideways roll turns this child while the turn towards the path acts on the fly
        // itself, so the two rotations don't overwrite each other.
        var roll = new SceneObject("Roll");
        roll.Transform.SetParent(fly.Transform, false);

        Body = fly.AddComponent<Rigidbody>();
        // In flight the path moves the body, not physics; a hit switches it to falling under
        // gravity.
        Body.IsKinematic = true;
        Body.UseGravity = false;
        // The zone a swat is noticed in. It is a trigger and stops nothing.
        var zone = fly.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.3f;
        Capsule = fly.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.2f;
        Capsule.Height = 0.8f;
        Capsule.Direction = CapsuleDirection.Z;
        // The solid shape is off in flight and comes on with the hit, so that the dead body can
        // land on the floor.
        Capsule.Enabled = false;
        Trigger = fly.AddComponent<FlyTrigger>();
        Collider = fly.AddComponent<FlyCollider>();
        Animator = fly.AddComponent<AnimationController>();
        // The fly starts in Buzz, and the Death trigger leads to Death from whatever state it is
        // in. The event sits exactly at the clip's end and names the method Dead, found on the
        // DeadFinishTrigger that is added to the same object below.
        Animator.Graph = new AnimationGraph
        {
            Triggers = { "Death" },
            States =
            {
                new GraphState { Name = "Buzz" },
                new GraphState { Name = "Death", Clip = new AnimationClip { Name = "Death", Length = DeathLength, Events = { new ClipEvent { Time = DeathLength, Method = nameof(DeadFinishTrigger.Dead) } } } },
            },
            Transitions = { new GraphTransition { From = AnimationGraph.AnyState, To = "Death", Trigger = "Death" } },
        };
        var finish = fly.AddComponent<DeadFinishTrigger>();
        var animator = fly.AddComponent<FlyAnimator>().Set("_animator", Animator);
        Follower = fly.AddComponent<PathFollower>();
        Follower.Spline = Spline;
        Turn = fly.AddComponent<FlyRotationTowardsMoving>();
        Roll = roll.AddComponent<FlyRotationSides>();
        Movement = fly.AddComponent<FlyMovement>()
            .Set("_movement", Follower).Set("_rotationTowardsMoving", Turn).Set("_rotationSides", Roll);
        Handler = fly.AddComponent<FlyHandler>()
            .Set("_flyTrigger", Trigger).Set("_animator", animator).Set("_flyMovement", Movement).Set("_rigidbody", Body)
            .Set("_collider", Capsule).Set("_flyCollider", Collider).Set("_deadFinishTrigger", finish)
            .Set("_bloodSpotTemplate", SpotTemplate).Set("_onDead", OnDead);
        if (unset is not null)
        {
            // Splits at the first dot: "FlyMovement._movement" gives the component "FlyMovement"
            // and the field "_movement".
            var (component, field) = (unset[..unset.IndexOf('.')], unset[(unset.IndexOf('.') + 1)..]);
            Behaviour[] parts = [Handler, Movement, animator, Trigger, Collider, finish, Turn, Roll];
            // Single throws when the name fits none of these components, so a misspelt one fails
            // the test at once instead of testing a complete fly.
            parts.Single(p => p.GetType().Name == component).Set(field, null);
        }
        fly.SetActive(true);
    }

    /// <summary>Puts the swatter onto the fly; it is taken off again by <see cref="Withdraw"/>.</summary>
    public void Swat()
    {
        // The position is written first and the frame run after it, so the overlap is found within
        // this call.
        Swatter.Position = Fly.Position;
        Host.Step();
    }

    public void Withdraw()
    {
        Swatter.Position = new Vector3(5f, 0f, 0f);
        Host.Step();
    }

    /// <summary>The blood spots made so far (copies of the template under the level root).</summary>
    public List<Transform> Spots()
    {
        // The path and the fly are children of the root too, so copies are told apart by the
        // template's name.
        var spots = new List<Transform>();
        for (var i = 0; i < Root.ChildCount; i++)
            if (Root.GetChild(i).SceneObject.Name == SpotTemplate.Name)
                spots.Add(Root.GetChild(i));
        return spots;
    }

    public void Dispose()
    {
        // The engine goes first, so that no frame runs with the overrides already gone.
        Host.Dispose();
        _settings.Dispose();
    }
}
