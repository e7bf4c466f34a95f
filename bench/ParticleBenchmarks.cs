using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Brelt.Engine.Paths;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// Headless frames with one particle effect held at 1,000 live particles (emitting, under gravity and drag, with
/// a size and a colour over life), against the same frame with the effect switched off; the pull of every
/// particle through a shared buffer of 1,000 (read, move, write back) that a game effect does each frame; and a
/// frame of a path of six points that all moved, evaluated at three places (three followers).
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks : IDisposable
{
    private readonly Particle[] _buffer = new Particle[1000];
    private HeadlessHost _host = null!;
    private ParticleEffect _effect = null!;
    private BezierSpline _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static _ => { }));
        _host.Engine.Start("Bench");
        var obj = new SceneObject("Effect");
        obj.SetActive(false);
        _effect = obj.AddComponent<ParticleEffect>();
        _effect.Seed = 1;
        _effect.Loop = true;
        _effect.Burst = 1000;
        _effect.Rate = 1500f;
        _effect.Lifetime = new FloatRange(0.8f, 1.2f);
        _effect.StartSpeed = new FloatRange(1f, 3f);
        _effect.Shape = EmitterShape.Cone;
        _effect.Gravity = new Vector3(0, -9.81f, 0);
        _effect.Drag = 0.5f;
        _effect.SizeOverLife = Brelt.Engine.Animation.Curve.Linear();
        _effect.ColorOverLife = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear));
        obj.SetActive(true);
        _host.RunFrames(60);

        _path = new SceneObject("Path").AddComponent<BezierSpline>();
        for (var i = 0; i < 6; i++)
        {
            var p = new SceneObject($"Point {i}").Transform;
            p.Position = new Vector3(i, MathF.Sin(i), 0);
            _path.Points.Add(p);
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "headless frame, effect off")]
    public void FrameWithoutParticles()
    {
        _effect.Enabled = false;
        _host.Step();
    }

    [Benchmark(Description = "headless frame, 1,000 live particles updated")]
    public void FrameWithParticles()
    {
        _effect.Enabled = true;
        _host.Step();
    }

    [Benchmark(Description = "read, pull and write back 1,000 particles")]
    public int PullThroughSharedBuffer()
    {
        var n = _effect.GetParticles(_buffer);
        var target = new Vector3(0, 2, 0);
        for (var i = 0; i < n; i++)
        {
            var world = _effect.SimulationToWorld(_buffer[i].Position);
            _buffer[i].Position = _effect.WorldToSimulation(target - (target - world) * 0.99f);
        }
        return _effect.SetParticles(_buffer, n);
    }

    [Benchmark(Description = "6-point path moved and walked by 3 followers")]
    public float MovingPath()
    {
        // One frame of a path whose points are all pulled somewhere: the first query rebuilds the table.
        foreach (var point in _path.Points)
            point!.Position += new Vector3(0, 0.001f, 0);
        var k = 0f;
        for (var d = 0f; d < 3f; d += 1f)
        {
            _path.Evaluate(d * 1.7f, out var position, out var tangent);
            k += position.Y + tangent.X;
        }
        return k;
    }
}
