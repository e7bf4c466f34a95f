using System.Numerics;
using Brelt.Engine;

namespace _Brelt.Scripts.Visuals;

/// <summary>
/// Keeps its object at a fixed fraction of the way from one transform to another every frame: a small touch zone
/// stays on its spot along a limb however far the limb stretches, without being scaled (a scaled collider would be
/// rebuilt each time the limb changes length).
/// </summary>
public sealed class PlaceBetween : Behaviour
{
    private Transform? _from;
    private Transform? _to;
    private float _at = 0.5f;

    protected override void OnEnable() => Place();

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (!EngineObject.Exists(_from) || !EngineObject.Exists(_to))
            return;
        Transform.Position = Vector3.Lerp(_from!.Position, _to!.Position, _at);
    }
}
