/*
 * Checks the eating sequence in two halves and then joined. EatState works out where to eat and
 * sends a pair of points; BlobkinEating takes such a pair and moves the hip and mouth joints
 * through reaching, closing and gliding to a final pose. Tests of the state use a StateWorld with
 * a probe state after it, while EatingRig adds a body with joints and shortened durations on top
 * of such a world. The two halves run on separate clocks, so the state machine may move on while
 * the joints are still travelling.
 */
using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Blobkin;
using _Brelt.Scripts.States.Concrete.Blobkin;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.States;

namespace Brelt.Game.Tests.Eating;

public sealed class EatingTests
{
    private const float Step = StateWorld.FrameTime;

    [Fact]
    public void TheEatState_SendsTheRootPlusOffsetsTakenAtCreation_ThenFinishesAfterItsDuration()
    {
        using var w = new StateWorld();
        var root = new SceneObject("Enemy").Transform;
        root.Position = new Vector3(1, 1, 0);
        var spine = Child(root, "SpinePoint", new Vector3(0, -1, 0));
        var mouth = Child(root, "MouthPoint", new Vector3(0.5f, 1, 0));
        var onEat = new Vector3PairNotification();
        var sent = new List<(Vector3 Spine, Vector3 Mouth)>();
        onEat.Register((s, m) => sent.Add((s, m)));
        // The state is created while the root is at (1, 1, 0) and the points are in place. It has
        // to happen before the moves below, since this is when the offsets (0, -1, 0) and (0.5, 1,
        // 0) are taken.
        var eat = w.AddState<EatState>("Eat", s => s
            .Set("_eatPointRoot", root).Set("_eatLocalSpinePoint", spine).Set("_eatLocalMouthPoint", mouth)
            .Set("_duration", 0.5f).Set("_onEat", onEat));
        var after = w.Probe("After");
        w.SetStates(eat, after);
        // The root walks on and its points are moved about: only the root's new position counts.
        root.Position = new Vector3(3, 0, 0);
        // Had the state read its points only on entry, it would now send (9, 9, 9) for the spine.
        spine.Position = new Vector3(9, 9, 9);

        w.Machine.Init();

        // The new root (3, 0, 0) plus the offsets gives (3, -1, 0) and (3.5, 1, 0). Comparing
        // whole lists also proves that there was a single send.
        Assert.Equal([(new Vector3(3, -1, 0), new Vector3(3.5f, 1, 0))], sent);
        var frames = 1 + w.Host.RunUntil(() => w.Machine.CurrentState == after, 60);
        // 0.5 s is 30 frames; one more is allowed because the summed frame times may fall just
        // short of the duration.
        Assert.InRange(frames, 30, 31);
    }

    [Fact]
    public void TheEatSequence_MovesBothJoints_ThenRaisesOnEatAndClosesOntoTheMovingBottom_ThenGlidesToTheFinalPose()
    {
        using var w = new EatingRig();
        var hipStart = w.Hip.Position;
        var mouthStart = w.Mouth.Position;
        var spinePoint = new Vector3(2, 0, 0);
        var mouthPoint = new Vector3(2, 2, 0);

        w.Eating.PlayEat(spinePoint, mouthPoint);

        // Halfway through the moves both joints are halfway (the shipped ease is flat), and nothing was eaten yet.
        w.Host.RunFrames(15);
        Assert.Equal(Vector3.Lerp(hipStart, spinePoint, 0.5f), w.Hip.Position);
        Assert.Equal(Vector3.Lerp(mouthStart, mouthPoint, 0.5f), w.Mouth.Position);
        Assert.Empty(w.Eaten);
        var eatenAt = 15 + w.Host.RunUntil(() => w.Eaten.Count > 0, 60);
        Assert.InRange(eatenAt, 30, 31);
        // Eaten holds the mouth's position at the moment of the raise, so this shows that the
        // mouth had arrived before the notification went out.
        Assert.Equal(mouthPoint, w.Eaten[0]);
        Assert.Equal(spinePoint, w.Hip.Position);

        // The bottom moves while the mouth closes onto it: the mouth ends where the bottom is then.
        w.Host.RunFrames(5);
        // Five of the 15 closing frames have passed. The bottom drops from (2, 0.4, 0) to (2,
        // -0.6, 0); a target fixed when closing began would leave the mouth a unit too high.
        w.Bottom.Position += new Vector3(0, -1, 0);
        w.Host.RunUntil(() => w.Mouth.Position == w.Bottom.Position, 30);
        Assert.Equal(w.Bottom.Position, w.Mouth.Position);

        // The glide takes 30 frames, so 40 leave some to spare.
        w.Host.RunFrames(40);
        Assert.Equal(w.FinalMouth.Position, w.Mouth.Position);
        Assert.Equal(w.FinalHip.Position, w.Hip.Position);
        Assert.Single(w.Eaten);
    }

    [Fact]
    public void AnEatStateShorterThanTheEating_MovesTheMachineOnWhileTheJointsStillMove()
    {
        using var w = new EatingRig();
        var root = new SceneObject("Root").Transform;
        var spine = Child(root, "SpinePoint", new Vector3(2, 0, 0));
        var mouth = Child(root, "MouthPoint", new Vector3(2, 2, 0));
        var bite = new Vector3PairNotification();
        // Joins the halves: the state's notification calls PlayEat directly with the two points.
        bite.Register(w.Eating.PlayEat);
        // 0.1 s is about 6 frames, against 30 for the joints' first move, so the state ends early
        // in that move.
        var eat = w.States.AddState<EatState>("Eat", s => s
            .Set("_eatPointRoot", root).Set("_eatLocalSpinePoint", spine).Set("_eatLocalMouthPoint", mouth)
            .Set("_duration", 0.1f).Set("_onEat", bite));
        var after = w.States.Probe("After");
        w.States.SetStates(eat, after);

        w.States.Machine.Init();
        w.Host.RunUntil(() => w.States.Machine.CurrentState == after, 30);

        // Nothing has been eaten yet and the hip is still on its way, which shows that the machine
        // did not wait for the joints.
        Assert.Empty(w.Eaten);
        Assert.NotEqual(new Vector3(2, 0, 0), w.Hip.Position);
        // The whole sequence needs about 75 frames (30, 15 and 30), so 120 let it finish although
        // its state was left long ago.
        w.Host.RunFrames(120);
        Assert.Equal(w.FinalHip.Position, w.Hip.Position);
    }

    [Fact]
    public void WithoutItsJoints_TheEatingFailsNamingTheField()
    {
        using var w = new EatingRig();
        w.Eating.Set("_mouthJoint", null);

        // The exception must come out of the call itself; one thrown in a later frame would not be
        // caught here.
        var error = Assert.Throws<InvalidOperationException>(() => w.Eating.PlayEat(Vector3.Zero, Vector3.One));

        // The message is matched by text, so renaming the class or the field means changing this
        // string too.
        Assert.Contains("BlobkinEating._mouthJoint", error.Message);
    }

    private static Transform Child(Transform parent, string name, Vector3 offset)
    {
        var t = new SceneObject(name).Transform;
        // Here the offset is local, so the child's world position follows the parent: moving the
        // root moves both points.
        t.SetParent(parent, false);
        t.LocalPosition = offset;
        return t;
    }

    /// <summary>A body with hip and mouth joints, a bottom point under the hip, final points and round durations.</summary>
    private sealed class EatingRig : IDisposable
    {
        private readonly SettingsOverride _settings;

        public EatingRig()
        {
            States = new StateWorld();
            _settings = new SettingsOverride();
            var group = Settings.Get<BlobkinPlayerSettings>();
            // At 60 frames a second these come to 30, 15 and 30 frames, the numbers on which the
            // tests' frame counts rest.
            _settings.Set(group, nameof(BlobkinPlayerSettings.MoveToFinalPointsDuration), 0.5f);
            _settings.Set(group, nameof(BlobkinPlayerSettings.MouthCloseDuration), 0.25f);
            _settings.Set(group, nameof(BlobkinPlayerSettings.ToFinalPositionDuration), 0.5f);
            Hip = new SceneObject("Hip").Transform;
            Mouth = new SceneObject("Mouth").Transform;
            Mouth.Position = new Vector3(0, 1, 0);
            Bottom = new SceneObject("Bottom").Transform;
            // As a child of the hip, the bottom travels with it: once the hip has reached (2, 0,
            // 0) the bottom is at (2, 0.4, 0).
            Bottom.SetParent(Hip, false);
            Bottom.LocalPosition = new Vector3(0, 0.4f, 0);
            FinalHip = new SceneObject("FinalHip").Transform;
            FinalHip.Position = new Vector3(-1, -1, 0);
            FinalMouth = new SceneObject("FinalMouth").Transform;
            FinalMouth.Position = new Vector3(-1, -0.5f, 0);
            var onEat = new Notification();
            onEat.Register(() => Eaten.Add(Mouth.Position));
            var body = new SceneObject("Body");
            // The body stays inactive until its fields are set, so the component does not come
            // alive with empty references.
            body.SetActive(false);
            Eating = body.AddComponent<BlobkinEating>();
            Eating.Set("_hipJoin", Hip).Set("_mouthJoint", Mouth).Set("_mouthBottom", Bottom)
                .Set("_finalHipPoint", FinalHip).Set("_finalMouthPoint", FinalMouth).Set("_onEat", onEat);
            body.SetActive(true);
        }

        public StateWorld States { get; }

        public HeadlessHost Host => States.Host;

        public BlobkinEating Eating { get; }

        public Transform Hip { get; }

        public Transform Mouth { get; }

        public Transform Bottom { get; }

        public Transform FinalHip { get; }

        public Transform FinalMouth { get; }

        /// <summary>Where the mouth joint was each time the eating's notification was raised.</summary>
        public List<Vector3> Eaten { get; } = new();

        public void Dispose()
        {
            // The overrides are released before the world that was running under them.
            _settings.Dispose();
            States.Dispose();
        }
    }
}
