/*
 * Builds 50 small character trees that share one animation graph, then times either the animation
 * system alone or a whole host step. Setup registers a scene whose callback calls Character once
 * per index, starts the engine and runs frames, so the benchmark methods need it first. Within a
 * frame, Driver sets triggers on its controller and moves the foot target; the controller plays
 * the clips that Graph built, and the constraint bends the leg towards that target.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// 50 animated characters: a controller cross-fading between an idle and a walk (body bob, head turn, head
/// colour, an event every half pass) on triggers set every second, and a leg whose two-bone IK follows a moving
/// target. The animation phase alone, and the whole headless frame around it.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks : IDisposable
{
    private const int Count = 50;
    private HeadlessHost _host = null!;
    private AnimationSystem _animation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var graph = Graph();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", scene =>
        {
            for (var i = 0; i < Count; i++)
                Character(scene, graph, i);
        }));
        _host.Engine.Start("Bench");
        _animation = AnimationSystem.For(_host.Engine);
        // In 120 frames a driver meets one multiple of 60 for Walk and one for Idle, so both
        // transitions have been triggered before measuring.
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "animation phase: 50 controllers + 50 two-bone IK (per frame)")]
    public void Animate() => _animation.OnAnimate();

    [Benchmark(Description = "whole headless frame with 50 animated characters")]
    public void Frame() => _host.Step();

    private static AnimationGraph Graph()
    {
        // First and last keys are equal, so the two-second loop closes without a jump in height.
        var idle = new AnimationClip
        {
            Name = "Idle",
            Length = 2f,
            Loop = true,
            Curves = { Curve("Body", AnimatedProperty.LocalPosition, y: new Curve(new(0f, 0f), new(1f, 0.05f), new(2f, 0f))) },
        };
        // Paths start below the object that holds the controller, so Body/Head must match the
        // child names made in Character. The events at 0 and 0.3 split the 0.6 second loop in
        // halves.
        var walk = new AnimationClip
        {
            Name = "Walk",
            Length = 0.6f,
            Loop = true,
            Curves =
            {
                Curve("Body", AnimatedProperty.LocalPosition, y: new Curve(new(0f, 0f), new(0.3f, 0.15f), new(0.6f, 0f))),
                Curve("Body/Head", AnimatedProperty.LocalRotation, z: new Curve(new(0f, -8f), new(0.3f, 8f), new(0.6f, -8f))),
                new ClipCurve { Path = "Body/Head", Property = AnimatedProperty.Color, R = new Curve(new(0f, 0.4f), new(0.6f, 0.9f)) },
            },
            Events = { new ClipEvent { Time = 0f, Method = nameof(Steps.Step) }, new ClipEvent { Time = 0.3f, Method = nameof(Steps.Step) } },
        };
        // The trigger names must match the ones Driver turns into ids. A fade of 0.2 s is over
        // before the opposite trigger comes 60 frames later.
        return new AnimationGraph
        {
            Triggers = { "Idle", "Walk" },
            States = { new GraphState { Name = "Idle", Clip = idle }, new GraphState { Name = "Walk", Clip = walk } },
            Transitions =
            {
                new GraphTransition { From = "Idle", To = "Walk", Trigger = "Walk", Duration = 0.2f },
                new GraphTransition { From = "Walk", To = "Idle", Trigger = "Idle", Duration = 0.2f },
            },
        };
    }

    private static ClipCurve Curve(string path, AnimatedProperty property, Curve? y = null, Curve? z = null) =>
        new() { Path = path, Property = property, Y = y, Z = z };

    private static void Character(Scene scene, AnimationGraph graph, int index)
    {
        var root = SceneObject.CreateIn(scene, "Character");
        root.Transform.Position = new Vector3(index * 1.5f, 0f, 0f);
        var body = Child("Body", root.Transform, new(0f, 1f, 0f));
        Child("Head", body, new(0f, 0.6f, 0f)).SceneObject.AddComponent<MeshRenderer>();
        // As built, the hip is 1 - 0.1 = 0.9 above the root, and two segments of 0.45 put the foot
        // exactly at the root's height.
        var hip = Child("Hip", body, new(0.2f, -0.1f, 0f));
        var knee = Child("Knee", hip, new(0f, -0.45f, 0f));
        var foot = Child("Foot", knee, new(0f, -0.45f, 0f));
        // A child of the root and not of the body, so the body's bob does not carry the target
        // along.
        var target = Child("FootTarget", root.Transform, new(0.25f, 0.1f, 0.1f));
        root.AddComponent<Steps>();
        var controller = root.AddComponent<AnimationController>();
        controller.Graph = graph;
        var ik = root.AddComponent<Rig>().SceneObject.AddComponent<TwoBoneIkConstraint>();
        (ik.Root, ik.Mid, ik.Tip, ik.Target) = (hip, knee, foot, target);
        var driver = root.AddComponent<Driver>();
        (driver.Controller, driver.Target, driver.Phase) = (controller, target, index);
    }

    private static Transform Child(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }

    public sealed class Steps : Behaviour
    {
        public int Count;

        public void Step() => Count++;
    }

    public sealed class Driver : Behaviour
    {
        private static readonly int Walk = AnimationController.ParameterId("Walk");
        private static readonly int Idle = AnimationController.ParameterId("Idle");
        public AnimationController Controller = null!;
        public Transform Target = null!;
        public int Phase;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            // Phases run from 0 to 49, so at most one character sets a trigger in a given frame.
            // With phase 10, frame 50 gives 60 and sets Walk, and frame 110 gives 120 and sets
            // Idle.
            if ((_frame + Phase) % 60 == 0)
                Controller.SetTrigger((_frame + Phase) % 120 == 0 ? Idle : Walk);
            // x sways between 0.1 and 0.4, shifted by the character's phase, while y runs from 0
            // to 0.2 in step for all.
            Target.LocalPosition = new Vector3(0.25f + 0.15f * MathF.Sin(_frame * 0.05f + Phase), 0.1f + 0.1f * MathF.Cos(_frame * 0.05f), 0.1f);
        }
    }
}
