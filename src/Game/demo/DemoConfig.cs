using Brelt.Engine;
using Brelt.Engine.Animation;
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Demo;

/// <summary>Tunables of the demo scene, found by class at Configs/DemoConfig.</summary>
[Config("Demo", 100)]
[ConfigGroup]
public sealed class DemoConfig : ObjectConfig<DemoConfig>
{
    /// <summary>How many spinners the spawner makes.</summary>
    public int Count = 3;

    /// <summary>Distance between spawned spinners, in world units along x.</summary>
    public float Spacing = 2f;

    /// <summary>Turning speed in degrees per second of scaled time.</summary>
    public float SpinSpeed = 90f;

    /// <summary>Speed factor over one turn (0 to 1 of the turn).</summary>
    public Curve SpeedOverTurn = Curve.Constant(1f);

    public Color Tint = Color.White;
}
