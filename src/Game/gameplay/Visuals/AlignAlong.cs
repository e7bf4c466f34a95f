using Brelt.Engine;

namespace _Brelt.Scripts.Visuals;

/// <summary>
/// Turns its object every frame so that its up axis points from one transform to another: a hand keeps pointing
/// along its forearm while the joints move. Only the rotation is set; the object keeps its place and scale.
/// </summary>
public sealed class AlignAlong : Behaviour
{
    private Transform? _from;
    private Transform? _to;

    protected override void OnEnable() => Align();

    protected override void OnLateFrame() => Align();

    private void Align()
    {
        if (!EngineObject.Exists(_from) || !EngineObject.Exists(_to))
            return;
        var direction = _to!.Position - _from!.Position;
        // Two transforms on one spot give no direction: the last one stays.
        if (direction.LengthSquared() > 1e-10f)
            Transform.Rotation = Limb.FromUp(direction);
    }
}
