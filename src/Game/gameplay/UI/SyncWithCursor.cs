using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace _Brelt.Scripts.UI;

/// <summary>Keeps its interface rectangle at the pointer's screen position plus an offset.</summary>
public class SyncWithCursor : Behaviour
{
    private Vector3 _offset;
    [NonSerialized] private UiRect? _rect;

    protected override void OnCreate() => _rect = GetComponent<UiRect>();

    protected override void OnFrame()
    {
        if (_rect is null)
            return;
        var p = new Vector3(Controls.PointerPosition, 0f) + _offset;
        _rect.ScreenPosition = new Vector2(p.X, p.Y);
    }
}
