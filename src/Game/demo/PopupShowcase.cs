using Brelt.Engine;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.Game.Demo;

/// <summary>
/// Opens every popup of the popups configuration in turn over its screen, then every window of its window
/// controller, each for a number of frames, so their look can be checked in the window: item k (from 0) is fully
/// shown from frame 120 k + 30 to 120 k + 119 by default. The win popup shows a sample reward.
/// </summary>
public sealed class PopupShowcase : Behaviour
{
    private BaseScreen? _screen;
    private WindowController? _windows;
    private List<WindowObject?> _windowTemplates = new();
    private int _framesEach = 120;
    private int _sampleReward = 12;
    [NonSerialized] private int _next;
    [NonSerialized] private int _shownFor;
    [NonSerialized] private Popup? _popup;
    [NonSerialized] private WindowObject? _window;

    protected override void OnFirstFrame()
    {
        if (Exists(_windows))
        {
            foreach (var template in _windowTemplates)
                if (Exists(template))
                    _windows!.windows.Add(SceneObject.Instantiate(template!, _windows.Transform));
        }
        OpenNext();
    }

    protected override void OnFrame()
    {
        if (++_shownFor < _framesEach)
            return;
        if (Exists(_popup))
            _popup!.Close();
        if (Exists(_window))
            _window!.Deactivate();
        OpenNext();
    }

    private void OpenNext()
    {
        _shownFor = 0;
        _popup = null;
        _window = null;
        var popups = PopupsConfig.Instance.Popups;
        var windowCount = Exists(_windows) ? _windows!.windows.Count : 0;
        var total = popups.Count + windowCount;
        if (total == 0)
            return;
        var k = _next++ % total;
        if (k >= popups.Count)
        {
            var window = _windows!.windows[k - popups.Count];
            if (Exists(window))
                _windows.OpenWindow<WindowObject>(window!.SceneObject.Name, w => _window = w, null);
            return;
        }
        if (popups[k] is not { } template || _screen is null)
            return;
        _popup = _screen.OpenPopup(template, popup =>
        {
            if (popup is WinPopup win)
                win.Initialize(new CurrencyReward { Count = _sampleReward });
        }, skipBlackButton: true);
    }
}
