using Brelt.Engine;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.Game.Demo;

/// <summary>
/// Opens every popup of the popups configuration in turn over its screen, each for a number of frames, so their look
/// can be checked in the window: popup k (from 0) is fully shown from frame 120 k + 30 to 120 k + 119 by default.
/// The win popup shows a sample reward.
/// </summary>
public sealed class PopupShowcase : Behaviour
{
    private BaseScreen? _screen;
    private int _framesEach = 120;
    private int _sampleReward = 12;
    [NonSerialized] private int _next;
    [NonSerialized] private int _shownFor;
    [NonSerialized] private Popup? _current;

    protected override void OnFirstFrame() => OpenNext();

    protected override void OnFrame()
    {
        if (++_shownFor < _framesEach)
            return;
        if (Exists(_current))
            _current!.Close();
        OpenNext();
    }

    private void OpenNext()
    {
        _shownFor = 0;
        var popups = PopupsConfig.Instance.Popups;
        if (_screen is null || popups.Count == 0)
            return;
        var template = popups[_next % popups.Count];
        _next++;
        if (template is null)
            return;
        _current = _screen.OpenPopup(template, popup =>
        {
            if (popup is WinPopup win)
                win.Initialize(new CurrencyReward { Count = _sampleReward });
        }, skipBlackButton: true);
    }
}
