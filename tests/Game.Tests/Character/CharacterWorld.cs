/*
 * Builds the scene shared by the character tests and counts the notifications raised in it. The
 * constructor starts a headless engine, creates the parts, sets component fields by name through
 * Set, and activates the character only when the wiring is complete. One frame is then run, so a
 * test begins with a started character. Tests move the hand, step the host and read the exposed
 * bodies and counters; disposing the world disposes its host.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Character;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;
using Misc.Physic;

namespace Brelt.Game.Tests.Character;

/// <summary>
/// A headless character on a floor at y = 0, wired as a level would wire it: a torso and a head joined by a ball
/// socket (the ragdoll), a rig, a sword held by the torso (kinematic, collider off), a hit zone around the head, a
/// blood template and a notification for the loss. A kinematic trigger "hand" stands off to the side to strike with.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    /// <summary>
    /// Shared by the two ragdoll bodies, so each is expected to weigh 12 / 2 = 6.
    /// </summary>
    public const float TotalMass = 12f;
    public static readonly Vector3 HeadPosition = new(0f, 1.9f, 0f);
    public static readonly Vector3 HandHome = new(3f, 1.9f, 0f);

    public CharacterWorld()
    {
        Host = new HeadlessHost(1f / 60f);
        // Systems and scene are registered before Start, which opens the scene by name. Its
        // callback is empty because the objects are made below.
        GameRunner.InstallSystems(Host.Engine);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Character", static _ => { }));
        Host.Engine.Start("Character");

        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        Root = new SceneObject("Level");
        var character = new SceneObject("Character");
        // Stays inactive during wiring, so the components do not start before their references and
        // callbacks are set.
        character.SetActive(false);
        character.Transform.SetParent(Root.Transform);

        var torso = Part("Torso", character.Transform, new Vector3(0f, 1.1f, 0f));
        TorsoBody = torso.AddComponent<Rigidbody>();
        var torsoCollider = torso.AddComponent<BoxCollider>();
        torsoCollider.Size = new Vector3(0.6f, 1f, 0.4f);

        // Part takes a local position, so the torso's height is subtracted: 1.9 - 1.1 puts the
        // head 0.8 above the torso's centre.
        Head = Part("Head", torso.Transform, HeadPosition - new Vector3(0f, 1.1f, 0f)).Transform;
        HeadBody = Head.SceneObject.AddComponent<Rigidbody>();
        var headCollider = Head.SceneObject.AddComponent<SphereCollider>();
        headCollider.Radius = 0.25f;
        var neck = Head.SceneObject.AddComponent<BallSocketJoint>();
        neck.ConnectedBody = TorsoBody;
        // The anchor lies at 1.9 - 0.3 = 1.6, which is the top of the torso box (1.1 + 0.5). The
        // head's sphere ends at 1.65, so the two colliders start apart.
        neck.Anchor = new Vector3(0f, -0.3f, 0f);
        neck.Axis = Vector3.UnitY;

        // A child of the head with no offset, so the zone travels with it and reaches 0.05 beyond
        // the head's own collider.
        var zone = Part("Hit Zone", Head, Vector3.Zero);
        var zoneCollider = zone.AddComponent<SphereCollider>();
        zoneCollider.IsTrigger = true;
        zoneCollider.Radius = 0.3f;
        Trigger = zone.AddComponent<LoseTrigger>();

        Rig = Part("Rig", character.Transform, Vector3.Zero).AddComponent<Rig>();

        // The capsule's near side is at x = 0.49 and the torso's side at 0.3, so the sword does
        // not overlap the torso when it is freed.
        var sword = Part("Sword", torso.Transform, new Vector3(0.55f, 0.1f, -0.3f));
        SwordBody = sword.AddComponent<Rigidbody>();
        SwordBody.IsKinematic = true;
        SwordBody.UseGravity = false;
        SwordCollider = sword.AddComponent<CapsuleCollider>();
        SwordCollider.Radius = 0.06f;
        SwordCollider.Height = 1.2f;
        SwordCollider.Enabled = false;

        Ragdoll = character.AddComponent<Ragdoll>();
        Ragdoll.Set("_mass", TotalMass)
            .Set("_rbs", new[] { TorsoBody, HeadBody })
            .Set("_colliders", new Collider[] { torsoCollider, headCollider })
            .Set("_onEnableRagdoll", RagdollOn)
            .Set("_onDisableRagdoll", RagdollOff)
            .Set("_centerBody", TorsoBody);
        // Registered before activation, so the disable notification raised as the ragdoll starts
        // is counted too.
        RagdollOn.Register(() => RagdollOnCount++);
        RagdollOff.Register(() => RagdollOffCount++);

        Animator = character.AddComponent<CharacterAnimator>();
        Animator.Set("_rigs", new[] { Rig })
            .Set("_ragdoll", Ragdoll)
            .Set("_swordCollider", SwordCollider)
            .Set("_swordRigidbody", SwordBody);

        var blood = new SceneObject("Blood");
        BloodTemplate = SceneObject.CopyAsTemplate(blood);
        // Only the template is needed; the object it was copied from would otherwise remain in the
        // scene.
        EngineObject.DestroyImmediate(blood);

        Handler = character.AddComponent<CharacterHandler>();
        Handler.Set("_loseTrigger", Trigger)
            .Set("_head", Head)
            .Set("_bloodEffect", BloodTemplate)
            .Set("_animator", Animator)
            .Set("_onLose", Lost);
        Lost.Register(() => LostCount++);

        Hand = new SceneObject("Hand");
        Hand.Transform.Position = HandHome;
        // Kinematic and without gravity, the hand moves only when a test moves it; as a trigger it
        // touches bodies without pushing them.
        var handBody = Hand.AddComponent<Rigidbody>();
        handBody.IsKinematic = true;
        handBody.UseGravity = false;
        HandCollider = Hand.AddComponent<SphereCollider>();
        HandCollider.IsTrigger = true;
        HandCollider.Radius = 0.2f;

        Character = character;
        character.SetActive(true);
        // Runs the start-up while the hand is still 3 units from the head, so no strike is counted
        // yet.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public SceneObject Character { get; }

    public Transform Head { get; }

    public Rigidbody TorsoBody { get; }

    public Rigidbody HeadBody { get; }

    public Rigidbody SwordBody { get; }

    public CapsuleCollider SwordCollider { get; }

    public Rig Rig { get; }

    public Ragdoll Ragdoll { get; }

    public CharacterAnimator Animator { get; }

    public CharacterHandler Handler { get; }

    public LoseTrigger Trigger { get; }

    public SceneObject BloodTemplate { get; }

    public SceneObject Hand { get; }

    public SphereCollider HandCollider { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the notifications exist by the
    /// time they are wired.
    /// </summary>
    public Notification Lost { get; } = new();

    public Notification RagdollOn { get; } = new();

    public Notification RagdollOff { get; } = new();

    public int LostCount { get; private set; }

    public int RagdollOnCount { get; private set; }

    public int RagdollOffCount { get; private set; }

    /// <summary>The blood copies made so far: objects named after the template under the head.</summary>
    public List<Transform> BloodUnderHead()
    {
        // Only direct children are searched, and the prefix match allows a copy's name to have
        // something after the template's.
        var found = new List<Transform>();
        for (var i = 0; i < Head.ChildCount; i++)
            if (Head.GetChild(i).Name.StartsWith("Blood", StringComparison.Ordinal))
                found.Add(Head.GetChild(i));
        return found;
    }

    /// <summary>Moves the hand to <paramref name="point"/> over <paramref name="frames"/> frames, as a drag would.</summary>
    public void MoveHand(Vector3 point, int frames = 10)
    {
        var start = Hand.Transform.Position;
        for (var i = 1; i <= frames; i++)
        {
            // Counting from 1 makes the last step land on the point itself. The cast matters:
            // integer division would give 0 for each step but the last, turning the drag into a
            // jump.
            Hand.Transform.Position = Vector3.Lerp(start, point, i / (float)frames);
            Host.Step();
        }
    }

    private static SceneObject Part(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        // Without keeping the world pose, the child takes the parent's frame, and the position set
        // next is an offset from the parent.
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public void Dispose() => Host.Dispose();
}
