using Brelt.Engine;
using Brelt.Engine.Effects;

/// <summary>
/// Pulls the particles of an effect into a target: a particle moves freely for <c>_delay</c> seconds, then is drawn
/// ever closer until it reaches the target as its life ends. Up to 1000 particles are pulled; more are left free.
/// </summary>
public sealed class TargetParticles : Behaviour
{
    private const int BufferSize = 1000;

    // One buffer for every instance: the effects are read and written back one after another on the main thread.
    private static readonly Particle[] Particles = new Particle[BufferSize];

    private ParticleEffect? _effect;
    private float _delay = 0.1f;
    private Transform? _target;
    private int _count;

    protected override void OnCreate()
    {
        if (!Exists(_effect))
            Enabled = false;
    }

    public void SetTarget(Transform? target) => _target = target;

    protected override void OnFrame()
    {
        var effect = _effect!;
        if (!effect.IsPlaying || !Exists(_target))
            return;
        _count = effect.GetParticles(Particles);
        var target = _target!.Position;
        for (var i = 0; i < _count; i++)
        {
            ref var particle = ref Particles[i];
            var age = particle.StartLifetime - particle.RemainingLifetime;
            if (age <= _delay)
                continue;
            var fraction = particle.RemainingLifetime / (particle.StartLifetime - _delay);
            var world = effect.SimulationToWorld(particle.Position);
            particle.Position = effect.WorldToSimulation(target - (target - world) * fraction);
        }
        effect.SetParticles(Particles, _count);
    }
}
