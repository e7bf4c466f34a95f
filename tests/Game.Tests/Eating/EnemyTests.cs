/*
 * Checks how an enemy walks, turns and dies by a bullet, and how a pistol turns toward its target,
 * by counting frames in a headless host. A test builds an EnemyRig, which overrides the movement
 * settings with round numbers and creates the enemy, then starts an action, steps the host and
 * reads positions, callbacks and physics results. The shooting tests also take a Shot and a bullet
 * from the rig; the bullet has to start outside the enemy and be moved into it afterwards.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Blobkin;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.States;

namespace Brelt.Game.Tests.Eating;

public sealed class EnemyTests
{
    [Fact]
    public void AWalk_GoesAtTheWalkingSpeed_FacesItsTravel_AndCallsBackOnArrival()
    {
        using var w = new EnemyRig();
        var arrived = 0;

        w.Movement.MoveToPoint(new Vector3(2, 0, 0), () => arrived++);
        var frames = 1 + w.Host.RunUntil(() => arrived > 0, 200);

        // Two units at 2 units per second (a frame more where the summed frame times fall a hair short).
        Assert.InRange(frames, 60, 62);
        Assert.Equal(1, arrived);
        Assert.Equal(new Vector3(2, 0, 0), w.Enemy.Position);
        // A dot product of 0.9 allows the heading to be about 26 degrees off, while the position
        // above has to match exactly.
        Assert.True(Vector3.Dot(w.Enemy.Forward, Vector3.UnitX) > 0.9f, $"forward {w.Enemy.Forward}");
    }

    [Fact]
    public void ANewWalk_StopsTheEarlierWalkAndItsFaceTheTravelRoutine()
    {
        using var w = new EnemyRig();
        var calls = new List<string>();
        // One unit takes 30 frames at 2 units per second, so this walk is a third done and still
        // running when the second replaces it. The 200 frames that follow outlast both, so a late
        // callback would show in the list.
        w.Movement.MoveToPoint(new Vector3(0, 0, 1), () => calls.Add("first"));
        w.Host.RunFrames(10);

        w.Movement.MoveToPoint(new Vector3(2, 0, 0), () => calls.Add("second"));
        w.Host.RunFrames(200);

        // The first walk neither pulls the enemy back toward its point nor calls back late.
        Assert.Equal(["second"], calls);
        Assert.Equal(new Vector3(2, 0, 0), w.Enemy.Position);
        // Stopped, nothing turns the enemy any more, though something else moves it.
        w.Movement.Stop();
        var facing = w.Enemy.Rotation;
        for (var i = 0; i < 20; i++)
        {
            // Drags the enemy one unit toward -z in all, a direction it does not face. A routine
            // still following the travel would turn it and break the exact comparison of
            // rotations.
            w.Enemy.Position += new Vector3(0, 0, -0.05f);
            w.Host.Step();
        }
        Assert.Equal(facing, w.Enemy.Rotation);
    }

    [Fact]
    public void AStoppedWalkOrTurn_NeverCallsBack()
    {
        using var w = new EnemyRig();
        var calls = 0;
        w.Movement.MoveToPoint(new Vector3(2, 0, 0), () => calls++);
        w.Host.RunFrames(10);
        w.Movement.Stop();
        var stoppedAt = w.Enemy.Position;
        // Stopped after a single frame, long before it could finish. Turning does not move the
        // enemy, so the position from the first stop has to hold to the end.
        w.Movement.RotateToPoint(new Vector3(0, 0, -5), () => calls++);
        w.Host.Step();
        w.Movement.Stop();
        w.Host.RunFrames(200);

        Assert.Equal(0, calls);
        Assert.Equal(stoppedAt, w.Enemy.Position);
    }

    [Fact]
    public void ATurn_FacesThePointAtTheTurningSpeed_ThenCallsBack()
    {
        using var w = new EnemyRig();
        var calls = 0;

        w.Movement.RotateToPoint(new Vector3(5, 0, 0), () => calls++);
        var frames = 1 + w.Host.RunUntil(() => calls > 0, 200);

        // 90 degrees at 180 degrees per second.
        Assert.InRange(frames, 30, 31);
        Assert.True(Vector3.Dot(w.Enemy.Forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(Vector3.Zero, w.Enemy.Position);
    }

    [Fact]
    public void AWalkOfZeroLengthWhoseCallbackStartsTheNextWalk_LeavesThatWalkStoppable()
    {
        using var w = new EnemyRig();
        var second = 0;

        // The enemy already stands on the target, so the outer walk has no distance to cover and
        // its callback may run before the outer call returns. If the outer call then recorded its
        // own finished walk as the current one, Stop would miss the inner walk.
        w.Movement.MoveToPoint(Vector3.Zero, () => w.Movement.MoveToPoint(new Vector3(2, 0, 0), () => second++));
        w.Host.RunFrames(10);
        w.Movement.Stop();
        var stoppedAt = w.Enemy.Position;
        w.Host.RunFrames(100);

        Assert.Equal(stoppedAt, w.Enemy.Position);
        Assert.Equal(0, second);
        // Ten frames at 2 units per second cover about 0.33 units. Passing 0.2 proves the second
        // walk was under way; without this the checks above would also pass for an enemy that
        // stood still.
        Assert.True(stoppedAt.X > 0.2f);
    }

    [Fact]
    public void AShotEnemy_TurnsIntoAFallingSolidPushedAwayFromTheShot_WithTheSplashAtTheBullet_AndDiesOnce()
    {
        using var w = new EnemyRig();
        var shot = w.ShootableEnemy(shootPoint: new Vector3(-3, 0, 0));
        var bullet = w.Bullet(new Vector3(-2, 0.2f, 0));

        // Bullet has already run a frame with the bullet well away, so this move makes a new
        // overlap for the next step to report.
        bullet.Position = shot.Transform.Position + new Vector3(-0.3f, 0.2f, 0);
        w.Host.Step();

        Assert.False(shot.Animator.Enabled);
        Assert.False(shot.Body.IsKinematic);
        Assert.True(shot.Body.UseGravity);
        Assert.False(shot.Capsule.IsTrigger);
        var point = bullet.Position;
        // An impulse divided by the mass, directed from the shoot point to the bullet, here along
        // (2.7, 0.2, 0). The tolerance of 0.2 below leaves room for what gravity adds in the same
        // step.
        var push = Vector3.Normalize(point - new Vector3(-3, 0, 0)) * Settings.Get<BlobkinPlayerSettings>().ShootPower / shot.Body.Mass;
        Assert.True(Vector3.Distance(push, shot.Body.Velocity) < 0.2f, $"velocity {shot.Body.Velocity}, push {push}");
        var splash = Assert.Single(w.Splashes());
        Assert.Equal(point, splash.Transform.Position);
        Assert.Equal(Quaternion.Identity, splash.Transform.Rotation);
        Assert.Equal([point], shot.Deaths);

        // A second bullet does nothing.
        var second = w.Bullet(new Vector3(4, 4, 0));
        second.Position = shot.Body.Position;
        w.Host.RunFrames(3);
        Assert.Single(w.Splashes());
        Assert.Single(shot.Deaths);
    }

    [Fact]
    public void AShotFromTheShootPointItself_GivesNoPush_ButStillDropsTheBodyAndSplashes()
    {
        using var w = new EnemyRig();
        // The bullet will be put exactly on this point, so the push direction is the zero vector.
        // Normalising that would give NaN, which fails the velocity check below because
        // comparisons with NaN are false.
        var shot = w.ShootableEnemy(shootPoint: new Vector3(0.2f, 0.1f, 0));
        var bullet = w.Bullet(new Vector3(-4, 0, 0));

        bullet.Position = new Vector3(0.2f, 0.1f, 0);
        w.Host.Step();

        Assert.False(shot.Body.IsKinematic);
        Assert.True(MathF.Abs(shot.Body.Velocity.X) < 1e-4f && shot.Body.Velocity.Y <= 0f, $"velocity {shot.Body.Velocity}");
        Assert.Single(w.Splashes());
    }

    [Fact]
    public void ADisabledDeathTrigger_IgnoresBullets()
    {
        using var w = new EnemyRig();
        var shot = w.ShootableEnemy(shootPoint: new Vector3(-3, 0, 0), triggerEnabled: false);
        var bullet = w.Bullet(new Vector3(-4, 0, 0));

        bullet.Position = shot.Transform.Position;
        w.Host.RunFrames(3);

        Assert.True(shot.Body.IsKinematic);
        Assert.Empty(w.Splashes());
    }

    [Fact]
    public void ThePistol_ShowsItself_AndTurnsTowardItsTargetAt100DegreesASecond()
    {
        using var w = new EnemyRig();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(4, 0, 0);
        var gun = new SceneObject("Pistol");
        // Inactive at first, so the check after Shoot proves that Shoot itself switches the object
        // on.
        gun.SetActive(false);
        var pistol = gun.AddComponent<Pistol>();
        pistol.Set("_target", target);

        pistol.Shoot();
        Assert.True(gun.ActiveSelf);
        w.Host.RunFrames(45);
        // Three quarters of a second into the quarter turn: 75 degrees done.
        Assert.InRange(MathX.Angle(gun.Transform.Forward, Vector3.UnitX), 13f, 17f);
        // 95 frames at this speed would cover 158 degrees, so the check below also shows that the
        // turn ends on the target instead of running past it.
        w.Host.RunFrames(50);

        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    /// <summary>An enemy at the origin facing +z, with round movement settings, and a splash template to count copies of.</summary>
    private sealed class EnemyRig : IDisposable
    {
        private readonly StateWorld _world = new();
        private readonly SettingsOverride _settings = new();
        private readonly SceneObject _splash;

        public EnemyRig()
        {
            // The frame counts in the tests follow from these values: 2 units per second for
            // walks, 180 degrees per second for turns on the spot.
            var group = Settings.Get<BlobkinEnemyMovementSettings>();
            _settings.Set(group, nameof(BlobkinEnemyMovementSettings.Speed), 2f);
            _settings.Set(group, nameof(BlobkinEnemyMovementSettings.RotateTowardsSpeed), 20f);
            _settings.Set(group, nameof(BlobkinEnemyMovementSettings.RotateLookAtSpeed), 180f);
            Movement = new SceneObject("Enemy").AddComponent<BlobkinEnemyMovement>();
            _splash = SceneObject.CreateTemplate("Splash");
        }

        public HeadlessHost Host => _world.Host;

        public BlobkinEnemyMovement Movement { get; }

        public Transform Enemy => Movement.Transform;

        public Shot ShootableEnemy(Vector3 shootPoint, bool triggerEnabled = true)
        {
            var obj = new SceneObject("Shootable");
            // Kept inactive until the components are added and their private fields filled, so
            // that activation at the end starts a fully wired object.
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(0, 0, 0);
            var animator = obj.AddComponent<AnimationController>();
            var body = obj.AddComponent<Rigidbody>();
            // Kinematic, without gravity and with a trigger capsule is the living state; the shot
            // test expects all three to be reversed.
            body.IsKinematic = true;
            body.UseGravity = false;
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            var trigger = obj.AddComponent<DeathTrigger>();
            trigger.Set("_isEnable", triggerEnabled);
            var from = new SceneObject("ShootPoint").Transform;
            from.Position = shootPoint;
            obj.AddComponent<BlobkinShootDeath>().Set("_animator", animator).Set("_rigidbody", body).Set("_collider", capsule)
                .Set("_bloodSplashTemplate", _splash).Set("_deathTrigger", trigger).Set("_shootPoint", from);
            var deaths = new List<Vector3>();
            trigger.OnDead.AddListener(deaths.Add);
            obj.SetActive(true);
            return new Shot(obj.Transform, animator, body, capsule, deaths);
        }

        public Transform Bullet(Vector3 at)
        {
            var bullet = new SceneObject("Bullet");
            bullet.Transform.Position = at;
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.1f;
            // Lets physics see the bullet at its starting place first. The caller then moves it
            // and steps again to cause the hit.
            Host.Step();
            return bullet.Transform;
        }

        [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
        public List<SceneObject> Splashes()
        {
            var all = new List<Transform>();
            Scenes.FindAll(all);
            // The prefix still matches if copying adds a suffix to the name. The template itself
            // must not be found here, or the test that expects no splash would fail.
            return all.Where(static t => t.SceneObject.Name.StartsWith("Splash", StringComparison.Ordinal)).Select(static t => t.SceneObject).ToList();
        }

        public void Dispose()
        {
            _settings.Dispose();
            _world.Dispose();
        }
    }

    private sealed record Shot(Transform Transform, AnimationController Animator, Rigidbody Body, CapsuleCollider Capsule, List<Vector3> Deaths);
}
