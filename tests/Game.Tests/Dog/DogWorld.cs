/*
 * Stands up a small playable dog scene and hands its parts to the tests. The constructor overrides
 * the hand durations, builds arm, dog, slipper and zones, wires them to a DogAnimaions and steps
 * one frame, so tests begin with a started scene. A hand moved into a zone raises that zone's
 * notification, which is first written to Raised and then calls PickUpTapok or Bite; the end, win
 * and lose they raise are recorded likewise. Tests drive it with MoveHand and with frame counts
 * from Frames, and must dispose it to let go of the settings and the world.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Dog;
using _Brelt.Scripts.Joints;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Dog;

/// <summary>
/// A dog level built in code on a <see cref="JointWorld"/>: an arm of a forearm and a hand joint (the hand a kinematic
/// trigger sphere with a slot for the slipper), a slipper with its zone on the right, the dog's mouth zone on the
/// left, the end poses, and a <see cref="DogAnimaions"/> wired as a level wires it: the zones' notifications call
/// <see cref="DogAnimaions.PickUpTapok"/> and <see cref="DogAnimaions.Bite"/>. Every raise of every notification is
/// recorded in <see cref="Raised"/>, in order. The hand sequence lasts 0.5 s, 0.25 s and 0.5 s; the bite 0.5 s.
/// </summary>
internal sealed class DogWorld : IDisposable
{
    public const float StartDuration = 0.5f;
    public const float ActionDuration = 0.25f;
    public const float EndDuration = 0.5f;
    public const float BiteDuration = 0.5f;
    // Zones sit in front of the game plane so that a moving zone never meets it.
    public const float ZoneDepth = -0.3f;

    /// <summary>
    /// The hand's radius of 0.4 and a zone's 0.25 make 0.65; with 0.3 between them in depth, they
    /// touch when the hand is within about 0.58 of the zone in x and y. The zones lie 4 apart and
    /// Away is about 3.6 from either, so no one position touches both.
    /// </summary>
    public static readonly Vector3 TapokPosition = new(2f, 1f, ZoneDepth);
    public static readonly Vector3 MouthPosition = new(-2f, 1f, ZoneDepth);
    public static readonly Vector3 Away = new(0f, -2f, 0f);

    /// <summary>
    /// The settings are reached through a static instance, so the changed durations could outlast
    /// this world if the override were not disposed.
    /// </summary>
    private readonly SettingsOverride _settings;

    public DogWorld()
    {
        World = new JointWorld();
        _settings = new SettingsOverride();
        var s = Settings.Instance.HandAnimationSettings;
        _settings.Set(s, nameof(HandAnimationSettings.PickUpTapokStartDuration), StartDuration);
        _settings.Set(s, nameof(HandAnimationSettings.PickUpTapokActionDuration), ActionDuration);
        _settings.Set(s, nameof(HandAnimationSettings.PickUpTapokEndDuration), EndDuration);
        _settings.Set(s, nameof(HandAnimationSettings.MoveToDogMouthDuration), BiteDuration);

        Forearm = World.AddJoint("Forearm", new Vector3(0f, -3f, 0f), null, new Vector3(0f, -3f, 0f));
        Hand = World.AddJoint("Hand", Away, Forearm, Away);
        Hand.SceneObject.Tag = "Hand";
        // Kinematic and without gravity, so the hand goes only where a test, a drag or a sequence
        // puts it.
        Hand.SceneObject.AddComponent<Rigidbody>().Set("_isKinematic", true).Set("_useGravity", false);
        var handZone = Hand.SceneObject.AddComponent<SphereCollider>();
        handZone.IsTrigger = true;
        handZone.Radius = 0.4f;
        HandAnimator = Hand.SceneObject.AddComponent<AnimationController>();
        // The state is "Hold", but the trigger that leads to it is "Hold_Tapok". There is no
        // transition back, so "Hold" stays once reached; "Open", listed first, is where tests find
        // a hand that took nothing.
        HandAnimator.Graph = Graph(["Hold_Tapok"], ["Open", "Hold"], ("*", "Hold", "Hold_Tapok"));
        Slot = Child(Hand.Transform, "Slot", new Vector3(0.1f, 0.3f, -0.2f));

        var dog = new SceneObject("Dog");
        DogAnimator = dog.AddComponent<AnimationController>();
        DogAnimator.Graph = Graph(["Defeat", "Bite"], ["Idle", "Defeat", "Bite"], ("*", "Defeat", "Defeat"), ("*", "Bite", "Bite"));
        Mouth = Zone<DogMouthTrigger>(dog.Transform, "Mouth", MouthPosition, "_onBite", MouthEntered);
        EndHand = Child(dog.Transform, "End Hand", new Vector3(0f, 2.5f, 0f));
        EndForearm = Child(dog.Transform, "End Forearm", new Vector3(0f, -1f, 0f));

        Tapok = Zone<TapokTrigger>(dog.Transform, "Tapok", TapokPosition, "_onTouch", TapokTouched).Transform;
        // A tilt, and below it a layer other than 0, let tests see whether a take or a drop keeps
        // or resets them.
        Tapok.Rotation = MathX.FromEuler(new Vector3(10f, 20f, 30f));
        Tapok.SceneObject.Layer = 5;
        EndHandWin = Child(null, "End Hand Win", new Vector3(1f, 3f, 0f));
        EndForearmWin = Child(null, "End Forearm Win", new Vector3(0.5f, 0f, 0f));

        Animations = new SceneObject("Dog Animations").AddComponent<DogAnimaions>();
        Animations.Set("_tapok", Tapok).Set("_tapokHandPlacement", Slot)
            .Set("_handAnimator", HandAnimator).Set("_dogAnimator", DogAnimator)
            .Set("_endPositionHand", EndHand).Set("_endPositionForearm", EndForearm)
            .Set("_handJoint", Hand.Transform).Set("_forearmJoint", Forearm.Transform)
            .Set("_endPositionHandWin", EndHandWin).Set("_endPositionForearmWin", EndForearmWin)
            .Set("_onEnd", Record(new Notification(), "end"))
            .Set("_onWin", Record(new Notification(), "win"))
            .Set("_onLose", Record(new Notification(), "lose"));
        // The recorder is registered before the action, so "mouth" stands ahead of the "end" and
        // "lose" that Bite raises; the other way round, Raised would list the cause last.
        Record(MouthEntered, "mouth").Register(Animations.Bite);
        Record(TapokTouched, "tapok").Register(Animations.PickUpTapok);
        // The first frame runs only once the fields are set, so the check of references at the
        // start finds them in place.
        World.Host.Step();
    }

    public JointWorld World { get; }

    public HeadlessHost Host => World.Host;

    public Joint Forearm { get; }

    public Joint Hand { get; }

    public AnimationController HandAnimator { get; }

    public AnimationController DogAnimator { get; }

    public Transform Slot { get; }

    public DogMouthTrigger Mouth { get; }

    public Transform Tapok { get; }

    public Transform EndHand { get; }

    public Transform EndForearm { get; }

    public Transform EndHandWin { get; }

    public Transform EndForearmWin { get; }

    public DogAnimaions Animations { get; }

    public Notification MouthEntered { get; } = new();

    public Notification TapokTouched { get; } = new();

    public List<string> Raised { get; } = new();

    /// <summary>Puts the hand at <paramref name="position"/> (the hand's z stays 0) and steps one frame.</summary>
    public void MoveHand(Vector3 position)
    {
        Hand.Transform.Position = position with { Z = 0f };
        Host.Step();
    }

    /// <summary>
    /// Rounds up to whole frames, less a thousandth so that a float product just above a whole
    /// number adds no frame: 0.5 s gives 30, and 0.51 s, or 30.6 frames, gives 31.
    /// </summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Reads at the world's frame rate; tests call it on the world they set up.")]
    public int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f - 0.001f);

    private Notification Record(Notification notification, string name)
    {
        notification.Register(() => Raised.Add(name));
        return notification;
    }

    /// <summary>
    /// The parent is set first, so the position given is a world position wherever the parent
    /// stands.
    /// </summary>
    private static Transform Child(Transform? parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>
    /// The notification goes into the field by name, and Set hands the component back, so the chain
    /// ends in the typed T itself.
    /// </summary>
    private static T Zone<T>(Transform parent, string name, Vector3 position, string field, Notification notification) where T : Behaviour, new()
    {
        var t = Child(parent, name, position);
        var zone = t.SceneObject.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.25f;
        return t.SceneObject.AddComponent<T>().Set(field, notification);
    }

    private static AnimationGraph Graph(string[] triggers, string[] states, params (string From, string To, string Trigger)[] transitions)
    {
        var graph = new AnimationGraph();
        graph.Triggers.AddRange(triggers);
        foreach (var s in states)
            graph.States.Add(new GraphState { Name = s });
        foreach (var (from, to, trigger) in transitions)
            graph.Transitions.Add(new GraphTransition { From = from, To = to, Trigger = trigger });
        return graph;
    }

    public void Dispose()
    {
        _settings.Dispose();
        World.Dispose();
    }
}
