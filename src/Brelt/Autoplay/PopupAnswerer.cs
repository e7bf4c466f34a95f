using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.UI;
using Core.UI.Popups;
using Core.UI.Popups.DifferentPopups;
using Core.UI.Screens.Base;
using Core.UI.StickyFactor;
using Quillmoor.UI.Popups.Abstract;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.App.Autoplay;

/// <summary>
/// Answers the popups of the game as a person would, through the pointer: once the popup on top has been in view for a
/// moment, it taps the button bound to the popup's answer (accept the licence, collect the daily reward, tap to start,
/// continue after a win, restart after a loss) at the button's middle, when nothing covers it there. A tap that changed
/// nothing is tried again after a while.
/// </summary>
public sealed class PopupAnswerer : IInputBackend
{
    /// <summary>Real seconds a popup is in view before it is answered (it has finished appearing by then).</summary>
    public const double ReadSeconds = 0.6;

    /// <summary>Real seconds after a tap before the same popup is tapped again.</summary>
    public const double RetrySeconds = 1.5;

    /// <summary>The method each popup's answering button is bound to; any other popup is closed.</summary>
    private static readonly (Type Popup, string Method)[] Answers =
    [
        (typeof(LicensePopup), nameof(LicensePopup.Accept)),
        (typeof(StartGamePopup), nameof(Popup.Close)),
        (typeof(WinPopup), nameof(WinPopup.NextLevel)),
        (typeof(LosePopup), nameof(LosePopup.RestartLevel)),
        (typeof(PausePopup), nameof(PausePopup.Resume)),
        // The first tap collects the day's reward; the retry taps the same button again, which then closes the popup.
        (typeof(StickyFactorPopup), nameof(StickyFactorPopup.CollectButton)),
    ];

    private readonly EngineHost _engine;
    private readonly Func<double> _now;
    private readonly Func<bool> _busy;
    private Popup? _seen;
    private double _seenAt;
    private double _tappedAt = double.NegativeInfinity;
    private Vector2? _release;
    private Popup? _reported;

    /// <param name="busy">True while the player is still busy with the level's own moves: popups wait until it is done.</param>
    public PopupAnswerer(EngineHost engine, Func<double> realNow, Func<bool> busy)
    {
        _engine = engine;
        _now = realNow;
        _busy = busy;
    }

    public void Poll(InputState input)
    {
        if (_release is { } up)
        {
            input.PostPointerUp(up);
            _release = null;
            return;
        }
        var top = TopPopup();
        if (top is null || _busy())
        {
            _seen = null;
            return;
        }
        var now = _now();
        if (!ReferenceEquals(top, _seen))
        {
            _seen = top;
            _seenAt = now;
            _tappedAt = double.NegativeInfinity;
            return;
        }
        if (now - _seenAt < ReadSeconds || now - _tappedAt < RetrySeconds)
            return;
        var method = AnswerOf(top);
        if (FindButton(top, method) is not { } button)
        {
            if (!ReferenceEquals(_reported, top))
                Log.Error($"Autoplay: the popup {top.SceneObject.Name} has no button bound to {method} to answer it with.");
            _reported = top;
            return;
        }
        var at = button.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        if (!Uncovered(button, at))
            return;
        input.PostPointerMove(at);
        input.PostPointerDown(at);
        _release = at;
        _tappedAt = now;
    }

    private static Popup? TopPopup()
    {
        var screen = BaseScreen.Instance;
        if (!EngineObject.Exists(screen) || screen!.CurrentPopupsP.Count == 0)
            return null;
        var top = screen.CurrentPopupsP.Peek();
        return EngineObject.Exists(top) && top.SceneObject.ActiveInHierarchy ? top : null;
    }

    private static string AnswerOf(Popup popup)
    {
        foreach (var (type, method) in Answers)
            if (type.IsInstanceOfType(popup))
                return method;
        return nameof(Popup.Close);
    }

    /// <summary>The first active, interactable button under the popup whose click calls <paramref name="method"/>.</summary>
    private static Button? FindButton(Popup popup, string method)
    {
        var buttons = new List<Button>();
        popup.SceneObject.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            if (!button.Interactable || !button.SceneObject.ActiveInHierarchy || button.SceneObject.GetComponent<UiRect>() is null)
                continue;
            foreach (var entry in button.OnClick.Entries)
                if (entry.Method == method)
                    return button;
        }
        return null;
    }

    /// <summary>True when the topmost graphic at <paramref name="pixel"/> belongs to the button (nothing lies over it).</summary>
    private bool Uncovered(Button button, Vector2 pixel)
    {
        var ui = UiSystem.For(_engine);
        ui.Collect();
        for (var t = ui.HitTest(pixel)?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button.SceneObject))
                return true;
        return false;
    }
}
