using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

/// <summary>Clips and graphs made in code, chosen so that the pose tells the time or the state.</summary>
internal static class Clips
{
    /// <summary>Moves <paramref name="path"/> along x at one unit per second: x is the clip time (held at the end of a once clip).</summary>
    public static AnimationClip Ramp(string name, float length, bool loop = false, string path = "Body", params ClipEvent[] events) => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Curves = { new ClipCurve { Path = path, Property = AnimatedProperty.LocalPosition, X = new Curve(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(length, length, 1f, 1f)) } },
        Events = [.. events],
    };

    /// <summary>Holds <paramref name="path"/> at x = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true, string path = "Body") => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Curves = { new ClipCurve { Path = path, Property = AnimatedProperty.LocalPosition, X = new Curve(new CurveKey(0f, x)) } },
    };

    public static ClipEvent Event(float time, string method = nameof(EventProbe.Hit)) => new() { Time = time, Method = method };

    public static GraphState State(string name, AnimationClip? clip, float speed = 1f) => new() { Name = name, Clip = clip, Speed = speed };

    public static GraphTransition Route(string from, string to, string trigger = "", float duration = 0f) =>
        new() { From = from, To = to, Trigger = trigger, Duration = duration };

    /// <summary>An object "Actor" with a child "Body" (and "Body/Head"), an event probe and a controller playing <paramref name="graph"/>.</summary>
    public static (AnimationController Controller, Transform Body, EventProbe Probe) Actor(AnimationGraph graph)
    {
        var actor = new SceneObject("Actor");
        var body = new SceneObject("Body");
        body.Transform.SetParent(actor.Transform, false);
        new SceneObject("Head").Transform.SetParent(body.Transform, false);
        var probe = actor.AddComponent<EventProbe>();
        var controller = actor.AddComponent<AnimationController>();
        controller.Graph = graph;
        return (controller, body.Transform, probe);
    }

    /// <summary>A graph of one state playing <paramref name="clip"/>.</summary>
    public static AnimationGraph Single(AnimationClip clip, float speed = 1f) => new() { States = { State("Only", clip, speed) } };
}
