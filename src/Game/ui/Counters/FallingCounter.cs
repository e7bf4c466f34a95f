using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace Core.UI.Counters;

/// <summary>
/// Shows every value as a floating text: a copy of the text template appears near the spawn point, fades and is
/// destroyed after <c>_duration</c> seconds.
/// </summary>
public sealed class FallingCounter : CounterViewBase
{
    private float _duration = 0.7f;
    private SpawnParameters _spawn = new();
    private OptionalSettings _optional = new();

    [NonSerialized] private Random _random = new();

    public SpawnParameters Spawn => _spawn;

    public OptionalSettings Optional => _optional;

    /// <summary>The floating texts are drawn from this source (tests give a seeded one).</summary>
    public Random Random { get => _random; set => _random = value ?? new Random(); }

    public override void UpdateValue(int value) => Create(PrepareValue(value), _optional.color);

    /// <summary>
    /// A floating text at the spawn point moved by a random offset within the ranges. A spawn point on the canvas
    /// places the copy beside itself, offset in canvas units with y upwards, since texts draw only under a canvas; a
    /// spawn point in the world places it at its world position, with no parent, offset in world units.
    /// </summary>
    public FallingText? Create(string text, Color color)
    {
        var template = _spawn.textTemplate;
        if (!EngineObject.Exists(template))
        {
            Log.Error($"The falling counter on '{Name}' has no text template: \"{text}\" is not shown.", this);
            return null;
        }
        var point = EngineObject.Exists(_spawn.spawnPoint) ? _spawn.spawnPoint! : Transform;
        var offset = new Vector3(Draw(_spawn.ranges.x), Draw(_spawn.ranges.y), Draw(_spawn.ranges.z));
        FallingText copy;
        if (point.SceneObject.GetComponent<UiRect>() is { } spawnRect && point.Parent is { } parent)
        {
            copy = SceneObject.Instantiate(template!, parent);
            if (copy.GetComponent<UiRect>() is { } rect)
            {
                rect.AnchorMin = spawnRect.AnchorMin;
                rect.AnchorMax = spawnRect.AnchorMax;
                rect.Position = spawnRect.Position + new Vector2(offset.X, -offset.Y);
            }
        }
        else
            copy = SceneObject.Instantiate(template!, point.Position + offset, template!.Transform.Rotation);
        copy.SetText(text);
        copy.SetColor(color);
        copy.FadeOut();
        Destroy(copy.SceneObject, _duration);
        return copy;
    }

    /// <summary>Uniform over the pair, both ends included.</summary>
    private float Draw(Vector2 range) => range.X + (float)(_random.Next(int.MaxValue) / (double)(int.MaxValue - 1)) * (range.Y - range.X);

    [Serializable]
    public sealed class SpawnParameters
    {
        public FallingText? textTemplate;
        public Transform? spawnPoint;
        public Ranges ranges = new();

        /// <summary>The random offset per axis: (minimum, maximum).</summary>
        [Serializable]
        public sealed class Ranges
        {
            public Vector2 x = new(-1.5f, 1.5f);
            public Vector2 y = new(0f, 0.5f);
            public Vector2 z = new(-1.5f, 1.5f);
        }
    }

    [Serializable]
    public sealed class OptionalSettings
    {
        public Color color = Color.White;
    }
}
