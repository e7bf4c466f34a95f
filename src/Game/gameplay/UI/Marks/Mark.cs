/*
 * Attach stores the joint's transform and starts a routine that copies its projected position to
 * the rectangle every frame. SetSelect works apart from that, tweening scale and colour between
 * the selected and resting looks. It needs the settings and default colour read in OnCreate, so
 * creation must come first.
 */
using System.Collections;
using System.Numerics;
using _Brelt.Scripts.CameraTools;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Tweening;
using Brelt.Engine.UI;

namespace _Brelt.Scripts.UI.Marks;

/// <summary>A mark that follows a joint on screen; selecting it scales it up in real time and recolours it in game time.</summary>
public class Mark : Behaviour
{
    private UiRect? _rectTransform;
    private CameraToolsVariable? _cameraTools;
    private Image? _image;
    private Color _selectedColor = Color.White;
    [NonSerialized] private TweenHandle _scaleTween;
    [NonSerialized] private GameplaySettings.Marks _settings = null!;
    [NonSerialized] private Color _defaultColor;

    /// <summary>The joint's transform this mark follows.</summary>
    public Transform? Target { get; private set; }

    protected override void OnCreate()
    {
        _settings = Settings.Instance.Marks;
        _defaultColor = _image?.Color ?? Color.White;
    }

    public void Attach(Transform target)
    {
        Target = target;
        StartRoutine(Follow());
    }

    private IEnumerator Follow()
    {
        while (true)
        {
            // Tested on each pass, so a missing target, camera or rectangle only skips that frame
            // and following resumes once all are there.
            if (EngineObject.Exists(Target) && _cameraTools?.Value is { } tools && _rectTransform is not null)
            {
                var p = tools.WorldToScreenPoint(Target!.Position);
                _rectTransform.ScreenPosition = new Vector2(p.X, p.Y);
            }
            yield return null;
        }
    }

    public void SetSelect(bool isSelect)
    {
        // A tween still running from the last call would otherwise write the same scale as the new
        // one.
        _scaleTween.Kill();
        var s = isSelect ? _settings.SelectScale : 1f;
        _scaleTween = Transform.TweenLocalScale(new Vector3(s, s, s), _settings.ScaleDuration).SetClock(TweenClock.Real);
        _image?.TweenColor(isSelect ? _selectedColor : _defaultColor, _settings.ScaleDuration);
    }
}
