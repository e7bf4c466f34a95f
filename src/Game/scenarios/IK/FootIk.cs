using System.Collections;
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace _Brelt.Scripts.IK;

/// <summary>
/// Keeps a foot's IK target where the body carries it but never below the height it started at, and holds the leg
/// by its IK only while the body dips low enough that the foot would sink into the floor.
/// </summary>
public class FootIk : Behaviour
{
    private Transform? _parent;
    private TwoBoneIkConstraint? _constraint;
    private Vector3 _offset;
    private float _startY;
    private bool _isEnabled;

    /// <summary>Whether the leg's IK weight is 1 now.</summary>
    public bool IsEnabled => _isEnabled;

    protected override void OnFirstFrame()
    {
        if (!Exists(_parent) || !Exists(_constraint))
        {
            Log.Error($"The foot IK on '{Name}' needs its _parent and _constraint; the foot is left alone.", this);
            return;
        }
        StartRoutine(Follow());
    }

    private IEnumerator Follow()
    {
        _constraint!.Weight = 0f;
        _offset = Transform.Position - _parent!.Position;
        _startY = Transform.Position.Y;
        while (true)
        {
            if (!Exists(_parent) || !Exists(_constraint))
                yield break;
            var p = _parent.Position;
            var y = p.Y + _offset.Y;
            if (_startY > y)
            {
                if (!_isEnabled)
                {
                    _constraint.Weight = 1f;
                    _isEnabled = true;
                }
            }
            else if (_isEnabled)
            {
                _constraint.Weight = 0f;
                _isEnabled = false;
            }
            Transform.Position = new Vector3(p.X + _offset.X, MathF.Max(y, _startY), p.Z + _offset.Z);
            yield return null;
        }
    }
}
