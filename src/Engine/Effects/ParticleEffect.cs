using System.Numerics;
using Brelt.Engine.Animation;

namespace Brelt.Engine.Effects;

/// <summary>
/// A particle effect: emits particles in a burst and/or at a rate over a cycle of <see cref="Duration"/> seconds
/// (once, or again and again with <see cref="Loop"/>), moves them under gravity and drag, and lets them age through
/// a size and a colour over life until their lifetime ends. Plays when created (<see cref="PlayOnCreate"/>) or on
/// request (<see cref="Play"/>, <see cref="Emit"/>, <see cref="Stop"/>). Runs on scaled time in the per-frame calls;
/// a disabled effect neither moves nor is drawn. Random choices come from <see cref="Seed"/>, so a seeded effect
/// gives the same particles every run. Holds at most <see cref="MaxParticles"/> live particles; emission beyond that
/// is dropped. Nothing is allocated per frame once the particle store exists (made at the first emission).
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>The most particles one effect can hold.</summary>
    public const int MaxParticlesLimit = 100_000;

    private static readonly List<ParticleEffect> EnabledEffects = new();
    // The last seed handed out in this run.
    private sealed class SeedCounter
    {
        public int Last;
    }

    // --- emission ---

    /// <summary>Starts playing in the creation call.</summary>
    public bool PlayOnCreate = true;

    /// <summary>Seconds of one emission cycle; the rate emits during it, the burst at its start.</summary>
    public float Duration = 1f;

    /// <summary>Starts a new cycle (with its burst) at the end of each one until <see cref="Stop"/>.</summary>
    public bool Loop;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int Burst;

    /// <summary>Particles per second during a cycle.</summary>
    public float Rate = 10f;

    /// <summary>Live particles kept at most (1 to <see cref="MaxParticlesLimit"/>).</summary>
    public int MaxParticles = 1000;

    /// <summary>The seed of the random choices; 0 takes the next seed of a count kept per engine host when the effect first emits.</summary>
    public int Seed;

    // --- new particles ---

    /// <summary>Seconds each particle lives (scaled time).</summary>
    public FloatRange Lifetime = new(1f);

    /// <summary>Speed in units per second along the particle's direction.</summary>
    public FloatRange StartSpeed = new(1f);

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize = new(0.1f);

    public Color StartColor = Color.White;

    public EmitterShape Shape = EmitterShape.Sphere;

    /// <summary>The axis of the shape in the object's local space (the cone's middle, the hemisphere's top, the disc's normal); also the normal of flat particles.</summary>
    public Vector3 Direction = Vector3.UnitZ;

    /// <summary>Half the opening of the cone, in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles start up to this far from the origin (world units).</summary>
    public float Radius;

    // --- over life ---

    /// <summary>Factor on the size over the particle's life (0 at birth, 1 at the end).</summary>
    public Curve? SizeOverLife = Curve.Constant(1f);

    /// <summary>Factor on the colour over the particle's life; alpha included.</summary>
    public ColorGradient? ColorOverLife = new();

    /// <summary>Acceleration in world units per second squared, e.g. (0, -9.81, 0); in world space even when simulating locally.</summary>
    public Vector3 Gravity;

    /// <summary>How fast velocity dies away, per second (0: never).</summary>
    public float Drag;

    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    /// <summary>A particle whose lifetime ends stays where and as it is (a decal) instead of dying.</summary>
    public bool StayAtEnd;

    /// <summary>Destroys the effect's object once it has played and nothing is left to show.</summary>
    public bool DestroyWhenDone;

    // --- look ---

    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;

    public ParticleSprite Sprite = ParticleSprite.Disc;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _played;
    [NonSerialized] private bool _destroyRequested;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private ParticleRandom _random;
    [NonSerialized] private bool _seeded;

    /// <summary>Every enabled effect on an active object, in the order they were enabled (for drawing).</summary>
    public static IReadOnlyList<ParticleEffect> AllEnabled => EnabledEffects;

    /// <summary>Live particles now.</summary>
    public int ParticleCount => _count;

    /// <summary>True while a cycle is emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>The live particles, for drawing: valid until the next update or write.</summary>
    internal ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _count);

    /// <summary>Starts an emission cycle (with its burst, emitted inside this call). Does nothing while one runs.</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        _played = true;
        if (_emitting)
            return;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the live particles play out. With <paramref name="clear"/> they are removed too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (fewer when the store is full).</summary>
    public void Emit(int count)
    {
        ThrowIfDestroyed();
        if (count <= 0)
            return;
        _played = true;
        EnsureStore();
        var n = Math.Min(count, _particles.Length - _count);
        if (n <= 0)
            return;
        var axis = AxisRotation();
        var world = SimulationSpace == SimulationSpace.World;
        Vector3 origin = default;
        var rotation = axis;
        if (world)
        {
            var t = Transform;
            origin = t.Position;
            rotation = t.Rotation * axis;
        }
        var disc = Shape == EmitterShape.Disc;
        for (var i = 0; i < n; i++)
        {
            var direction = Vector3.Transform(_random.Direction(Shape, ConeAngle), rotation);
            var u = _random.NextFloat();
            var reach = Radius * (disc ? MathF.Sqrt(u) : MathF.Cbrt(u));
            ref var p = ref _particles[_count++];
            p.Position = origin + direction * reach;
            p.Velocity = direction * _random.Range(StartSpeed);
            p.Size = _random.Range(StartSize);
            p.Color = StartColor;
            p.StartLifetime = _random.Range(Lifetime);
            p.RemainingLifetime = p.StartLifetime;
        }
    }

    /// <summary>Copies up to <paramref name="buffer"/>'s length of the live particles into it; returns how many.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        new ReadOnlySpan<Particle>(_particles, 0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>
    /// Writes <paramref name="particles"/> over the live particles from the first on. Live particles past the
    /// written ones are kept; written ones past the live count are added (up to <see cref="MaxParticles"/>).
    /// Returns how many were written.
    /// </summary>
    public int SetParticles(ReadOnlySpan<Particle> particles)
    {
        if (particles.Length == 0)
            return 0;
        EnsureStore();
        var n = Math.Min(particles.Length, _particles.Length);
        particles[..n].CopyTo(_particles);
        if (n > _count)
            _count = n;
        return n;
    }

    /// <summary>Writes the first <paramref name="count"/> particles of <paramref name="buffer"/> back (see the span overload).</summary>
    public int SetParticles(Particle[] buffer, int count) => SetParticles(new ReadOnlySpan<Particle>(buffer, 0, Math.Clamp(count, 0, buffer.Length)));

    /// <summary>A point in the effect's simulation space to world space.</summary>
    public Vector3 SimulationToWorld(Vector3 point)
    {
        if (SimulationSpace == SimulationSpace.World)
            return point;
        var t = Transform;
        return t.Position + Vector3.Transform(point, t.Rotation);
    }

    /// <summary>A world point to the effect's simulation space.</summary>
    public Vector3 WorldToSimulation(Vector3 point)
    {
        if (SimulationSpace == SimulationSpace.World)
            return point;
        var t = Transform;
        return Vector3.Transform(point - t.Position, Quaternion.Conjugate(t.Rotation));
    }

    /// <summary>Simulation space to world (row-vector form): identity for world simulation.</summary>
    public Matrix4x4 SimulationToWorldMatrix
    {
        get
        {
            if (SimulationSpace == SimulationSpace.World)
                return Matrix4x4.Identity;
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            m.Translation = t.Position;
            return m;
        }
    }

    /// <summary>The particle's size and colour now, its own scaled by the size and colour over life.</summary>
    public void GetAppearance(in Particle particle, out float size, out Color color)
    {
        var age = particle.NormalizedAge;
        size = particle.Size * (SizeOverLife is { } curve ? curve.Evaluate(age) : 1f);
        color = ColorOverLife is { } gradient ? particle.Color * gradient.Evaluate(age) : particle.Color;
    }

    /// <summary>
    /// Advances the effect by <paramref name="deltaTime"/> seconds: ages and moves the particles, removes the ones
    /// whose life ended, and emits what the cycle asks for. The per-frame call runs it with the scaled frame time.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        AgeParticles(deltaTime);
        if (_emitting)
            RunCycle(deltaTime);
        if (DestroyWhenDone && _played && !IsPlaying && !_destroyRequested && IsAlive)
        {
            _destroyRequested = true;
            Destroy(SceneObject);
        }
    }

    protected override void OnCreate()
    {
        CheckSettings();
        if (PlayOnCreate)
            Play();
    }

    protected override void OnEnable() => EnabledEffects.Add(this);

    protected override void OnDisable() => EnabledEffects.Remove(this);

    protected override void OnFrame() => Simulate(Clock.DeltaTime);

    private void AgeParticles(float dt)
    {
        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));
        // Implicit decay: stable for any drag and frame time.
        var keep = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        var particles = _particles;
        var stay = StayAtEnd;
        for (var i = 0; i < _count;)
        {
            ref var p = ref particles[i];
            if (p.RemainingLifetime <= 0f && stay)
            {
                i++;
                continue;
            }
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                if (stay)
                {
                    p.RemainingLifetime = 0f;
                    p.Velocity = Vector3.Zero;
                    i++;
                    continue;
                }
                // The last particle takes this slot and is aged in this same pass.
                p = particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void RunCycle(float dt)
    {
        var left = dt;
        while (left > 0f && _emitting)
        {
            var part = MathF.Min(left, MathF.Max(0f, Duration - _cycleTime));
            left -= part;
            _cycleTime += part;
            _emitDebt += Rate * part;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (_cycleTime < Duration)
                continue;
            if (Loop && Duration > 0f)
            {
                _cycleTime = 0f;
                Emit(Burst);
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void EnsureStore()
    {
        if (!_seeded)
        {
            _seeded = true;
            _random = new ParticleRandom(Seed != 0 ? Seed : NextSeed());
        }
        var capacity = Math.Clamp(MaxParticles, 1, MaxParticlesLimit);
        if (_particles.Length == capacity)
            return;
        var store = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        new ReadOnlySpan<Particle>(_particles, 0, _count).CopyTo(store);
        _particles = store;
    }

    /// <summary>Seeds for unseeded effects count up from 1 for each host, so two runs of the same game give the same particles.</summary>
    private static int NextSeed()
    {
        return ++RunScope.Current.Get<SeedCounter>().Last;
    }

    /// <summary>Turns +z onto <see cref="Direction"/>.</summary>
    private Quaternion AxisRotation()
    {
        var d = MathX.NormalizeOrZero(Direction);
        if (d == Vector3.Zero)
            return Quaternion.Identity;
        var cos = d.Z;
        if (cos > 0.999999f)
            return Quaternion.Identity;
        if (cos < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(cos));
    }

    /// <summary>
    /// Checks the settings once, when the effect is created: each value out of its range is reported with the object
    /// and the field, and replaced by the nearest sound one, so a bad file shows up in the log and still plays.
    /// </summary>
    private void CheckSettings()
    {
        if (MaxParticles < 1 || MaxParticles > MaxParticlesLimit)
            MaxParticles = Report(nameof(MaxParticles), MaxParticles, $"from 1 to {MaxParticlesLimit}", Math.Clamp(MaxParticles, 1, MaxParticlesLimit));
        if (!(Duration > 0f) || !float.IsFinite(Duration))
            Duration = Report(nameof(Duration), Duration, "above 0 seconds", 1f);
        if (Burst < 0)
            Burst = Report(nameof(Burst), Burst, "0 or more", 0);
        if (!(Rate >= 0f) || !float.IsFinite(Rate))
            Rate = Report(nameof(Rate), Rate, "0 or more per second", 0f);
        if (!(Drag >= 0f) || !float.IsFinite(Drag))
            Drag = Report(nameof(Drag), Drag, "0 or more", 0f);
        if (!(Radius >= 0f) || !float.IsFinite(Radius))
            Radius = Report(nameof(Radius), Radius, "0 or more", 0f);
        Lifetime = CheckRange(nameof(Lifetime), Lifetime, 1e-3f);
        StartSpeed = CheckRange(nameof(StartSpeed), StartSpeed, float.NegativeInfinity);
        StartSize = CheckRange(nameof(StartSize), StartSize, 0f);
        if (ColorOverLife is { } gradient && gradient.FirstOutOfOrder() is var bad and >= 0)
        {
            Log.Error($"The particle effect '{Name}': {nameof(ColorOverLife)}.Keys[{bad}] comes before the key ahead of it; keys must be in time order (sorted now).", this);
            gradient.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    private FloatRange CheckRange(string field, FloatRange range, float lowest)
    {
        if (!float.IsFinite(range.Min) || !float.IsFinite(range.Max) || range.Min < lowest || range.Max < range.Min)
        {
            var min = float.IsFinite(range.Min) ? MathF.Max(range.Min, lowest) : MathF.Max(0f, lowest);
            var max = float.IsFinite(range.Max) ? MathF.Max(range.Max, min) : min;
            var fixedRange = new FloatRange(min, max);
            Log.Error($"The particle effect '{Name}': {field} must have Min {(float.IsNegativeInfinity(lowest) ? "" : $"of at least {lowest} ")}and Max not below Min, got {range}; using {fixedRange}.", this);
            return fixedRange;
        }
        return range;
    }

    private T Report<T>(string field, T value, string expected, T replacement)
    {
        Log.Error($"The particle effect '{Name}': {field} must be {expected}, got {value}; using {replacement}.", this);
        return replacement;
    }
}
