using System.Numerics;

namespace Brelt.Engine.Animation;

/// <summary>
/// Bends a two-bone chain (<see cref="Root"/>, <see cref="Mid"/>, <see cref="Tip"/>: the mid a child of the root,
/// the tip a child of the mid) so that the tip reaches <see cref="Target"/>, optionally bending toward
/// <see cref="Hint"/>. Runs in the animation phase after every clip, over the pose they wrote: the root's and mid's
/// rotations are turned from the animated pose toward the solution by <see cref="Weight"/> times the weight of the
/// <see cref="Rig"/> it belongs to (the nearest on this object or above). Where no clip writes those bones, the pose
/// under the constraint is the one it found before its first write, so a weight of 0 brings that pose back.
/// </summary>
public sealed class TwoBoneIkConstraint : Behaviour, IAnimated
{
    private Transform? _root;
    private Transform? _mid;
    private Transform? _tip;
    private Transform? _target;
    private Transform? _hint;
    private float _weight = 1f;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private Rig? _rig;
    [NonSerialized] private bool _wrote;
    [NonSerialized] private bool _reported;
    [NonSerialized] private Quaternion _rootPose;
    [NonSerialized] private Quaternion _midPose;
    [NonSerialized] private Quaternion _rootWritten;
    [NonSerialized] private Quaternion _midWritten;

    public Transform? Root { get => _root; set => _root = value; }

    public Transform? Mid { get => _mid; set => _mid = value; }

    public Transform? Tip { get => _tip; set => _tip = value; }

    /// <summary>Where the tip reaches for; without one the constraint does nothing.</summary>
    public Transform? Target { get => _target; set => _target = value; }

    /// <summary>Optional: the side the mid joint bends toward (a knee's or an elbow's pole).</summary>
    public Transform? Hint { get => _hint; set => _hint = value; }

    /// <summary>0 (the animated pose) to 1 (the tip on the target); clamped. Default 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = MathX.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>The rig this constraint belongs to, if any, found when it is enabled.</summary>
    public Rig? Rig => _rig;

    /// <summary>The weight applied this frame: <see cref="Weight"/> times an enabled rig's weight (0 for a disabled rig).</summary>
    public float EffectiveWeight
    {
        get
        {
            if (_rig is null)
                return _weight;
            return EngineObject.Exists(_rig) && _rig.IsActiveAndEnabled ? _weight * _rig.Weight : 0f;
        }
    }

    int IAnimated.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    protected override void OnEnable()
    {
        _rig = GetComponentInParent<Rig>(includeInactive: true);
        AnimationSystem.Register(this);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        Release();
    }

    void IAnimated.Animate(float scaledDelta, float unscaledDelta)
    {
        if (!Valid())
            return;
        var root = _root!;
        var mid = _mid!;
        var rootPose = root.LocalRotation;
        var midPose = mid.LocalRotation;
        // Rotations still as this constraint left them were not animated since: under them lies the pose it found.
        if (_wrote)
        {
            if (rootPose == _rootWritten)
                rootPose = _rootPose;
            if (midPose == _midWritten)
                midPose = _midPose;
        }
        _rootPose = rootPose;
        _midPose = midPose;
        var weight = EffectiveWeight;
        if (root.LocalRotation != rootPose)
            root.LocalRotation = rootPose;
        if (mid.LocalRotation != midPose)
            mid.LocalRotation = midPose;
        if (weight <= 0f)
        {
            _wrote = false;
            return;
        }
        TwoBoneIkSolver.Apply(root, mid, _tip!, _target!.Position, EngineObject.Exists(_hint) ? _hint!.Position : null);
        if (weight < 1f)
        {
            root.LocalRotation = Quaternion.Slerp(rootPose, root.LocalRotation, weight);
            mid.LocalRotation = Quaternion.Slerp(midPose, mid.LocalRotation, weight);
        }
        _rootWritten = root.LocalRotation;
        _midWritten = mid.LocalRotation;
        _wrote = true;
    }

    /// <summary>Leaves the bones in the pose under the constraint when it stops running.</summary>
    private void Release()
    {
        if (!_wrote)
            return;
        _wrote = false;
        if (EngineObject.Exists(_root) && _root!.LocalRotation == _rootWritten)
            _root.LocalRotation = _rootPose;
        if (EngineObject.Exists(_mid) && _mid!.LocalRotation == _midWritten)
            _mid.LocalRotation = _midPose;
    }

    private bool Valid()
    {
        if (!EngineObject.Exists(_root) || !EngineObject.Exists(_mid) || !EngineObject.Exists(_tip) || !EngineObject.Exists(_target))
        {
            Report("needs its root, mid, tip and target transforms");
            return false;
        }
        if (!_mid!.IsChildOf(_root!) || ReferenceEquals(_mid, _root) || !_tip!.IsChildOf(_mid) || ReferenceEquals(_tip, _mid))
        {
            Report("needs the mid below the root and the tip below the mid");
            return false;
        }
        return true;
    }

    // Said once per constraint: a broken rig must not fill the log every frame.
    private void Report(string problem)
    {
        if (_reported)
            return;
        _reported = true;
        Log.Error($"The two-bone IK constraint on '{Name}' {problem}; it does nothing.", this);
    }
}
