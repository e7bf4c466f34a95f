using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace _Brelt.Scripts.UI.Hints;

/// <summary>
/// The drawn part of a tutorial hint on the interface canvas: a translucent hand whose fingertip sits at a screen point,
/// a ring under the finger while it presses, and the caption. Nothing of it takes the pointer.
/// </summary>
public sealed class GhostHandView : Behaviour
{
    private const float PressedScale = 0.88f;
    private const float MinTrailPixels = 12f;

    private UiRect? _hand;
    private SceneObject? _pressRing;
    private Text? _caption;
    private UiRect?[] _trail = [];
    [NonSerialized] private bool _pressed;

    /// <summary>The fingertip's screen position in pixels.</summary>
    public Vector2 HandScreenPosition => _hand?.ScreenPosition ?? default;

    public bool Pressed => _pressed;

    public string Caption => _caption?.Content ?? "";

    public void SetCaption(string caption)
    {
        if (_caption is not null)
            _caption.Content = caption;
    }

    /// <summary>
    /// Puts the fingertip at <paramref name="screen"/>; a pressing hand is a little smaller, as if pushed into the glass,
    /// and a dotted trail runs from where the press began (<paramref name="pressedAt"/>) to the finger.
    /// </summary>
    public void Place(Vector2 screen, bool pressed, Vector2 pressedAt)
    {
        if (_hand is null)
            return;
        _hand.ScreenPosition = screen;
        PlaceTrail(screen, pressed, pressedAt);
        if (pressed == _pressed && _pressRing is not null && _pressRing.ActiveSelf == pressed)
            return;
        _pressed = pressed;
        var s = pressed ? PressedScale : 1f;
        _hand.Transform.LocalScale = new Vector3(s, s, 1f);
        _pressRing?.SetActive(pressed);
    }

    private void PlaceTrail(Vector2 tip, bool pressed, Vector2 from)
    {
        // A press that has not moved yet needs no trail.
        var show = pressed && Vector2.DistanceSquared(tip, from) > MinTrailPixels * MinTrailPixels;
        var n = _trail.Length;
        for (var i = 0; i < n; i++)
        {
            var dot = _trail[i];
            if (dot is null)
                continue;
            if (dot.SceneObject.ActiveSelf != show)
                dot.SceneObject.SetActive(show);
            if (show)
                dot.ScreenPosition = Vector2.Lerp(from, tip, i / (float)n);
        }
    }
}
