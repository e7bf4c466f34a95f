using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;

namespace Core.UI.Counters;

/// <summary>
/// A short-lived text (a "+5" over a coin counter) that plays its fade state. On the canvas it can also drift up by
/// <c>_rise</c> units over <c>_riseDuration</c> seconds of real time while it fades, which an animation clip cannot do to a laid-out rectangle.
/// </summary>
public sealed class FallingText : Behaviour
{
    private Text? _text;
    private AnimationController? _animator;
    private string _stateName = "text_fade";
    private float _rise;
    private float _riseDuration = 0.7f;

    public Text? Label => _text;

    public void SetText(string text)
    {
        if (EngineObject.Exists(_text))
            _text!.Content = text;
    }

    public void SetColor(Color color)
    {
        if (EngineObject.Exists(_text))
            _text!.Color = color;
    }

    public void FadeOut()
    {
        if (EngineObject.Exists(_animator))
            _animator!.Play(_stateName);
        if (_rise != 0f && GetComponent<UiRect>() is { } rect)
        {
            var start = rect.Position;
            Tweens.TweenValue(() => start.Y - rect.Position.Y, y => rect.Position = start with { Y = start.Y - y }, _rise, _riseDuration, rect)
                .SetEase(Ease.OutQuad).SetClock(TweenClock.Real);
        }
    }

    protected override void OnDestroy()
    {
        if (GetComponent<UiRect>() is { } rect)
            Tweens.KillTweens(rect);
    }
}
