using Brelt.Engine.Assets;

namespace Brelt.Engine.Animation;

/// <summary>
/// Keyed curves on objects below an animated object, and calls at given times, over a length of seconds. A clip
/// loops or plays once and holds its last pose. A data asset (<c>{"$type": "AnimationClip", ...}</c>), checked when it
/// loads; a clip made in code is checked on its first use, so it must be complete by then.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 takes the time of the latest key or event.</summary>
    public float Length;

    public bool Loop;

    public List<ClipCurve> Curves = new();

    public List<ClipEvent> Events = new();

    [NonSerialized] private bool _prepared;
    [NonSerialized] private float _duration;
    [NonSerialized] private ClipEvent[] _ordered = [];

    public AnimationClip()
    {
        Name = "Clip";
    }

    /// <summary>The length in seconds that playback uses (see <see cref="Length"/>).</summary>
    public float Duration
    {
        get
        {
            Prepare();
            return _duration;
        }
    }

    /// <summary>The events by time (equal times in authored order).</summary>
    internal ClipEvent[] OrderedEvents
    {
        get
        {
            Prepare();
            return _ordered;
        }
    }

    protected internal override void OnLoaded() => Prepare();

    /// <summary>Checks the clip once; throws <see cref="AssetLoadException"/> naming the field that is wrong.</summary>
    public void Prepare()
    {
        if (_prepared)
            return;
        if (!float.IsFinite(Length) || Length < 0f)
            throw AnimationAssetError.At(this, nameof(Length), $"a length is 0 (from the keys) or more seconds, not {Length}");
        var latest = 0f;
        for (var i = 0; i < Curves.Count; i++)
        {
            var field = $"{nameof(Curves)}[{i}]";
            var c = Curves[i] ?? throw AnimationAssetError.At(this, field, "a curve entry is missing");
            CheckPath(c.Path, field);
            if (c.Property == AnimatedProperty.None)
                throw AnimationAssetError.At(this, $"{field}.{nameof(ClipCurve.Property)}", "a curve names the property it drives: LocalPosition, LocalRotation, LocalScale, Color or Active");
            for (var j = 0; j < i; j++)
                if (Curves[j].Property == c.Property && Curves[j].Path == c.Path)
                    throw AnimationAssetError.At(this, field, $"{nameof(Curves)}[{j}] already animates {c.Property} of '{c.Path}'");
            var channels = 0;
            foreach (var (name, curve, allowed) in Channels(c))
            {
                if (curve is null)
                    continue;
                if (!allowed)
                    throw AnimationAssetError.At(this, $"{field}.{name}", $"{c.Property} has no channel {name}; it has {ChannelNames(c.Property)}");
                if (curve.Keys.Count == 0)
                    throw AnimationAssetError.At(this, $"{field}.{name}", "a curve needs at least one key");
                CheckKeys(curve, c.Property, $"{field}.{name}");
                latest = MathF.Max(latest, curve.LastKeyTime);
                channels++;
            }
            if (channels == 0)
                throw AnimationAssetError.At(this, field, $"no keyed channel; {c.Property} takes {ChannelNames(c.Property)}");
        }
        for (var i = 0; i < Events.Count; i++)
        {
            var field = $"{nameof(Events)}[{i}]";
            var e = Events[i] ?? throw AnimationAssetError.At(this, field, "an event entry is missing");
            if (string.IsNullOrWhiteSpace(e.Method))
                throw AnimationAssetError.At(this, $"{field}.{nameof(ClipEvent.Method)}", "an event names the method it calls");
            if (!float.IsFinite(e.Time) || e.Time < 0f || (Length > 0f && e.Time > Length))
                throw AnimationAssetError.At(this, $"{field}.{nameof(ClipEvent.Time)}", $"{e.Time} is outside the clip (0 to {(Length > 0f ? Length : "its length")} seconds)");
            latest = MathF.Max(latest, e.Time);
        }
        var duration = Length > 0f ? Length : latest;
        if (Loop && duration <= 0f)
            throw AnimationAssetError.At(this, nameof(Length), "a looping clip needs a length above 0 (give Length or keys after 0)");
        var ordered = Events.ToArray();
        // A stable sort: two calls at one time keep their authored order.
        var order = Enumerable.Range(0, ordered.Length).ToArray();
        Array.Sort(order, (a, b) => ordered[a].Time != ordered[b].Time ? ordered[a].Time.CompareTo(ordered[b].Time) : a.CompareTo(b));
        _ordered = order.Select(i => ordered[i]).ToArray();
        _duration = duration;
        _prepared = true;
    }

    /// <summary>
    /// Keys are finite, and a transform channel stays within the transform limit (units, scale factors or Euler
    /// degrees) everywhere: at its keys and where its slopes swing it between them. A transform refuses such a
    /// value at run time anyway; here the clip names the key.
    /// </summary>
    private void CheckKeys(Curve curve, AnimatedProperty property, string field)
    {
        var limit = property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale
            ? Transform.MaxCoordinate
            : float.MaxValue;
        var keys = curve.Keys;
        for (var k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
                throw AnimationAssetError.At(this, $"{field}[{k}]", $"a key is finite numbers, not [{key.Time}, {key.Value}, {key.InTangent}, {key.OutTangent}]");
            if (MathF.Abs(key.Value) > limit)
                throw AnimationAssetError.At(this, $"{field}[{k}]", $"the key at {key.Time} s has the value {key.Value}; a {property} key is within ±{limit:0,0}");
            if (k == 0)
                continue;
            // Between two keys the cubic strays from them by at most 4/27 of the span times each end's slope.
            var previous = keys[k - 1];
            var reach = MathF.Max(MathF.Abs(previous.Value), MathF.Abs(key.Value)) +
                        4f / 27f * (key.Time - previous.Time) * (MathF.Abs(previous.OutTangent) + MathF.Abs(key.InTangent));
            if (!(reach <= limit))
                throw AnimationAssetError.At(this, $"{field}[{k}]", $"the slopes into the key at {key.Time} s swing the curve to about {reach}; a {property} curve stays within ±{limit:0,0}");
        }
    }

    private void CheckPath(string? path, string field)
    {
        if (path is null)
            throw AnimationAssetError.At(this, $"{field}.{nameof(ClipCurve.Path)}", "a path is a text (\"\" for the animated object itself)");
        if (path.Length == 0)
            return;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment.Trim().Length != segment.Length)
                throw AnimationAssetError.At(this, $"{field}.{nameof(ClipCurve.Path)}", $"'{path}' is not a child path: names separated by single '/', without leading, trailing or doubled '/' or spaces around names");
    }

    private static (string, Curve?, bool)[] Channels(ClipCurve c)
    {
        var vector = c.Property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale;
        var color = c.Property == AnimatedProperty.Color;
        var active = c.Property == AnimatedProperty.Active;
        return
        [
            (nameof(ClipCurve.X), c.X, vector), (nameof(ClipCurve.Y), c.Y, vector), (nameof(ClipCurve.Z), c.Z, vector),
            (nameof(ClipCurve.R), c.R, color), (nameof(ClipCurve.G), c.G, color), (nameof(ClipCurve.B), c.B, color), (nameof(ClipCurve.A), c.A, color),
            (nameof(ClipCurve.Value), c.Value, active),
        ];
    }

    private static string ChannelNames(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Color => "R, G, B, A",
        AnimatedProperty.Active => "Value",
        _ => "X, Y, Z",
    };
}
