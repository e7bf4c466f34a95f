/*
 * Resolves each clip's curve paths and event names once into array indices and delegates, so that
 * mixing a frame is only sums over a channel array. Bind comes first: it gives each pair of
 * transform and property one channel, shared by the clips that drive it, and returns a BoundClip
 * whose indices mean something only to this mixer. In a frame the owner calls Add for each playing
 * clip and then Write once. Add gathers weighted samples and notes which channels it touched;
 * Write blends those with the objects' present values, stores the result and clears the sums for
 * the next frame.
 */
using System.Numerics;
using Brelt.Engine.Events;
using Brelt.Engine.Rendering;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Animation;

/// <summary>
/// Binds clips to the objects below one animated object and mixes the clips that play in a frame into one pose:
/// each clip adds its sampled values with its weight, and where the weights of a property sum to less than 1 the
/// rest is the value the property already has, so a clip fading in from nothing starts from the current pose.
/// Binding allocates; adding and writing do not.
/// </summary>
internal sealed class PoseMixer
{
    private readonly SceneObject _root;
    /// <summary>
    /// Searched by clip reference in Bind, so binding one clip twice gives the same BoundClip and
    /// logs its missing paths only once.
    /// </summary>
    private readonly List<BoundClip> _bound = new(4);
    /// <summary>
    /// Only the first _count entries are in use. Entries are never removed or moved, because the
    /// BoundClips hold indices into this array.
    /// </summary>
    private PoseChannel[] _channels = new PoseChannel[8];
    /// <summary>
    /// Indices of the channels Add reached since the last Write. It is kept as long as _channels,
    /// and a channel enters once per mix, so it cannot overflow.
    /// </summary>
    private int[] _touched = new int[8];
    private int _count;
    private int _touchedCount;

    public PoseMixer(SceneObject root)
    {
        _root = root;
    }

    /// <summary>The clip bound to this object (bound on first use). A path, colour or method that cannot be found is logged and skipped.</summary>
    public BoundClip Bind(AnimationClip clip)
    {
        foreach (var b in _bound)
            if (ReferenceEquals(b.Clip, clip))
                return b;
        clip.Prepare();
        var name = AnimationAssetError.Describe(clip);
        // Runs parallel to clip.Curves: entry i is the channel of curve i, or -1 when the curve
        // could not be bound. Add pairs the two by index, so the list must keep its order and
        // length after binding.
        var channels = new int[clip.Curves.Count];
        for (var i = 0; i < channels.Length; i++)
            channels[i] = BindCurve(clip.Curves[i], name, i);
        var ordered = clip.OrderedEvents;
        // Both arrays follow the order of OrderedEvents. An event that finds no method leaves a
        // null in each, and ClipTimeline passes over it when it fires.
        var calls = new Action?[ordered.Length];
        var targets = new EngineObject?[ordered.Length];
        for (var i = 0; i < ordered.Length; i++)
            (calls[i], targets[i]) = BindEvent(clip, ordered[i], name);
        var bound = new BoundClip(clip, channels, calls, targets);
        // The clip is listed only once it is fully bound; if a step above throws, a later call
        // binds it again instead of returning half a result.
        _bound.Add(bound);
        return bound;
    }

    /// <summary>Adds <paramref name="clip"/> sampled at <paramref name="time"/> (already wrapped or held) with <paramref name="weight"/>.</summary>
    public void Add(BoundClip clip, float time, float weight)
    {
        // Written as a negated comparison so that a NaN weight is turned away too; it would
        // otherwise spoil the sums of each channel it reached.
        if (!(weight > 0f))
            return;
        var curves = clip.Clip.Curves;
        var channels = clip.Channels;
        for (var i = 0; i < channels.Length; i++)
        {
            var index = channels[i];
            if (index < 0)
                continue;
            // PoseChannel is a struct, so this has to be a reference into the array; sums added to
            // a copy would be lost.
            ref var c = ref _channels[index];
            if (!c.Touched)
            {
                // The flag keeps a channel that two clips drive from being listed twice, which
                // would make Write handle it again after its sums were cleared.
                c.Touched = true;
                _touched[_touchedCount++] = index;
            }
            var curve = curves[i];
            switch (c.Property)
            {
                case AnimatedProperty.LocalRotation:
                    // A quaternion needs all three angles, so an axis without a curve takes the
                    // angle stored at binding. A clip that keys only Y therefore pulls X and Z
                    // toward their rest angles, unlike position or scale, where such an axis is
                    // left alone.
                    var e = new Vector3(
                        curve.X?.Evaluate(time) ?? c.RestEuler.X,
                        curve.Y?.Evaluate(time) ?? c.RestEuler.Y,
                        curve.Z?.Evaluate(time) ?? c.RestEuler.Z);
                    var q = ToVector(MathX.FromEuler(e));
                    // Quaternions q and -q are one rotation: sum them on one side so they add instead of cancelling.
                    if (c.Weight.X > 0f && Vector4.Dot(c.Sum, q) < 0f)
                        q = -q;
                    c.Sum += q * weight;
                    c.Weight.X += weight;
                    break;
                case AnimatedProperty.Color:
                    AddComponent(ref c.Sum.X, ref c.Weight.X, curve.R, time, weight);
                    AddComponent(ref c.Sum.Y, ref c.Weight.Y, curve.G, time, weight);
                    AddComponent(ref c.Sum.Z, ref c.Weight.Z, curve.B, time, weight);
                    AddComponent(ref c.Sum.W, ref c.Weight.W, curve.A, time, weight);
                    break;
                case AnimatedProperty.Active:
                    AddComponent(ref c.Sum.X, ref c.Weight.X, curve.Value, time, weight);
                    break;
                // Position and scale: each axis has its own sum and weight.
                default:
                    AddComponent(ref c.Sum.X, ref c.Weight.X, curve.X, time, weight);
                    AddComponent(ref c.Sum.Y, ref c.Weight.Y, curve.Y, time, weight);
                    AddComponent(ref c.Sum.Z, ref c.Weight.Z, curve.Z, time, weight);
                    break;
            }
        }
    }

    /// <summary>Writes the mixed pose of every property a clip touched since the last write, and starts the next mix.</summary>
    public void Write()
    {
        for (var k = 0; k < _touchedCount; k++)
        {
            ref var c = ref _channels[_touched[k]];
            // Early returns inside this call, for example for a destroyed object, still come back
            // to the resets below, so no stale sums reach the next mix.
            WriteChannel(ref c);
            c.Touched = false;
            c.Sum = default;
            c.Weight = default;
        }
        _touchedCount = 0;
    }

    /// <summary>
    /// Existence is checked at each write because an object may be destroyed after its clip was
    /// bound. The setters are called only when the value differs, so a held pose does not set the
    /// same value again every frame.
    /// </summary>
    private static void WriteChannel(ref PoseChannel c)
    {
        switch (c.Property)
        {
            case AnimatedProperty.LocalPosition:
                {
                    if (!EngineObject.Exists(c.Transform))
                        return;
                    var current = c.Transform!.LocalPosition;
                    var value = Mix3(c, current);
                    if (value != current)
                        c.Transform.LocalPosition = value;
                    return;
                }
            case AnimatedProperty.LocalScale:
                {
                    if (!EngineObject.Exists(c.Transform))
                        return;
                    var current = c.Transform!.LocalScale;
                    var value = Mix3(c, current);
                    if (value != current)
                        c.Transform.LocalScale = value;
                    return;
                }
            case AnimatedProperty.LocalRotation:
                {
                    if (!EngineObject.Exists(c.Transform))
                        return;
                    var current = c.Transform!.LocalRotation;
                    var sum = c.Sum;
                    var w = c.Weight.X;
                    // Below full weight the current rotation fills the gap: with w = 0.25 it
                    // counts 0.75, flipped first if it lies on the opposite side. Above 1 nothing
                    // is divided, since normalizing removes the scale.
                    if (w < 1f)
                    {
                        var cur = ToVector(current);
                        if (Vector4.Dot(sum, cur) < 0f)
                            cur = -cur;
                        sum += cur * (1f - w);
                    }
                    // Rotations that nearly cancel leave a sum with no usable direction, and
                    // normalizing it would give garbage or NaN; the object keeps its current
                    // rotation.
                    if (sum.LengthSquared() < 1e-12f)
                        return;
                    var value = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
                    if (value != current)
                        c.Transform.LocalRotation = value;
                    return;
                }
            case AnimatedProperty.Color:
                {
                    Color current;
                    if (c.Graphic is not null)
                    {
                        // IColorTarget is an interface, so the destroyed check applies only when
                        // the graphic is also an engine object.
                        if (c.Graphic is EngineObject g && !EngineObject.Exists(g))
                            return;
                        current = c.Graphic.Color;
                    }
                    else if (EngineObject.Exists(c.Renderer))
                    {
                        current = c.Renderer!.Material.Color;
                    }
                    else
                    {
                        return;
                    }
                    var value = new Color(
                        Mix(c.Sum.X, c.Weight.X, current.R), Mix(c.Sum.Y, c.Weight.Y, current.G),
                        Mix(c.Sum.Z, c.Weight.Z, current.B), Mix(c.Sum.W, c.Weight.W, current.A));
                    if (value == current)
                        return;
                    if (c.Graphic is not null)
                        c.Graphic.Color = value;
                    else
                        c.Renderer!.Material.Color = value;
                    return;
                }
            case AnimatedProperty.Active:
                {
                    if (!EngineObject.Exists(c.Object))
                        return;
                    var on = c.Object!.ActiveSelf;
                    // The flag is mixed as 0 or 1 and must end above one half. A clip that wants 1
                    // at weight 0.6 switches an inactive object on (0.6); at weight 0.5 the result
                    // is exactly 0.5, which counts as off, whatever the object was before.
                    var active = Mix(c.Sum.X, c.Weight.X, on ? 1f : 0f) > 0.5f;
                    if (active != on)
                        c.Object.SetActive(active);
                    return;
                }
        }
    }

    private static void AddComponent(ref float sum, ref float weight, Curve? curve, float time, float w)
    {
        // Leaving the weight at 0 is what tells Mix to keep the object's own value for this
        // component.
        if (curve is null)
            return;
        sum += curve.Evaluate(time) * w;
        weight += w;
    }

    /// <summary>
    /// Mixes each axis by its own weight. Two clips at 0.5 and 1 that want x = 2 and x = 5 sum to 6
    /// over 1.5, giving 4; one clip alone at 0.25 that wants 8 where x is 4 gives 2 + 4 * 0.75 = 5.
    /// </summary>
    private static Vector3 Mix3(in PoseChannel c, Vector3 current) => new(
        Mix(c.Sum.X, c.Weight.X, current.X), Mix(c.Sum.Y, c.Weight.Y, current.Y), Mix(c.Sum.Z, c.Weight.Z, current.Z));

    /// <summary>The weighted mean where the weights reach 1, else the sum topped up by the current value.</summary>
    private static float Mix(float sum, float weight, float current) =>
        weight <= 0f ? current : weight >= 1f ? sum / weight : sum + current * (1f - weight);

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Returns the index of the curve's channel, or -1 after logging why it has none. One bad curve
    /// thus costs only itself and the rest of the clip still plays.
    /// </summary>
    private int BindCurve(ClipCurve curve, string clipName, int index)
    {
        var where = $"Animation clip '{clipName}' on '{_root.Name}', {nameof(AnimationClip.Curves)}[{index}] ({curve.Property} of '{curve.Path}')";
        var transform = Find(curve.Path);
        if (transform is null)
        {
            Log.Error($"{where}: there is no object at that path below '{_root.Name}'; the curve is skipped.", _root);
            return -1;
        }
        var obj = transform.SceneObject;
        IColorTarget? graphic = null;
        MeshRenderer? renderer = null;
        if (curve.Property == AnimatedProperty.Color)
        {
            // A graphic wins over a mesh renderer on the same object; the renderer is looked up
            // only when there is no graphic.
            graphic = obj.GetComponent<IColorTarget>();
            if (graphic is null)
            {
                renderer = obj.GetComponent<MeshRenderer>();
                if (renderer is null)
                {
                    Log.Error($"{where}: '{obj.Name}' has no UI graphic or mesh renderer whose colour could be animated; the curve is skipped.", _root);
                    return -1;
                }
                // The renderer's own material is made now, not in the first frame that writes it.
                _ = renderer.Material;
            }
        }
        // Clips that drive the same property of the same transform must meet in one channel for
        // their weights to add up. With a channel each they would be written one after the other
        // and the last would win.
        for (var i = 0; i < _count; i++)
            if (_channels[i].Property == curve.Property && ReferenceEquals(_channels[i].Transform, transform))
                return i;
        if (_count == _channels.Length)
        {
            // Both arrays grow together, 8 to 16 and so on, so that _touched has room for every
            // channel.
            Array.Resize(ref _channels, _count * 2);
            Array.Resize(ref _touched, _count * 2);
        }
        // RestEuler is read when the channel is first made; a clip bound later that shares the
        // channel gets the same rest angles, even if the object has turned since.
        _channels[_count] = new PoseChannel
        {
            Property = curve.Property,
            Transform = transform,
            Object = obj,
            Graphic = graphic,
            Renderer = renderer,
            RestEuler = transform.LocalEulerAngles,
        };
        return _count++;
    }

    /// <summary>
    /// Walks down from the root one name at a time: "Arm/Hand" finds Arm, then Hand below it. An
    /// empty path is the root itself, and the first name not found ends the search with null.
    /// </summary>
    private Transform? Find(string path)
    {
        var t = _root.Transform;
        if (path.Length == 0)
            return t;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t is null)
                return null;
        }
        return t;
    }

    /// <summary>
    /// Takes the first component of the root, in component order, that has a matching method
    /// without parameters; objects below the root are not searched. The component is returned with
    /// the delegate so that ClipTimeline can skip the call once it is destroyed and name it when
    /// the call throws.
    /// </summary>
    private (Action?, EngineObject?) BindEvent(AnimationClip clip, ClipEvent e, string clipName)
    {
        foreach (var component in _root.Components)
        {
            if (component is Transform)
                continue;
            var method = CallbackBinder.TryFind(component.GetType(), e.Method, false, null, Type.EmptyTypes, out _);
            if (method is null)
                continue;
            return (CallbackBinder.BindPlain(method, component, new CallbackEntry(component, e.Method)), component);
        }
        // The index is looked up in Events because the caller walks OrderedEvents, where the
        // position may differ from the one in the clip's own list.
        Log.Error($"Animation clip '{clipName}' on '{_root.Name}', {nameof(AnimationClip.Events)}[{clip.Events.IndexOf(e)}] at {e.Time}s: "
            + $"no component of '{_root.Name}' has a public method {e.Method}() to call; the event is skipped.", _root);
        return (null, null);
    }
}
