using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.UI;
using Misc.RootProviders.Runtime.Base;

namespace Core.UI.TabSystem;

/// <summary>One tab of a <see cref="TabGroup"/>: a click selects it; its background shows the idle or the active colour.</summary>
public sealed class TabButton : Behaviour, IUiPointerHandler
{
    private RootProvider? _root;
    private CallbackList _onTabEnter = new();
    private CallbackList _onTabExit = new();
    private CallbackList _onTabSelected = new();
    private CallbackList _onTabDeselected = new();
    private Image? _background;
    [NonSerialized] private bool _isSelected;
    [NonSerialized] private TabGroup? _tabGroup;

    /// <summary>The button's position in its group.</summary>
    public int Index { get; private set; }

    public bool IsSelected => _isSelected;

    public TabGroup? Group => _tabGroup;

    public RootProvider? Root => _root;

    public CallbackList OnTabEnter => _onTabEnter;

    public CallbackList OnTabExit => _onTabExit;

    public CallbackList OnTabSelected => _onTabSelected;

    public CallbackList OnTabDeselected => _onTabDeselected;

    /// <summary>The painted background: the image on the button's own object unless one is set.</summary>
    public Image? Background => EngineObject.Exists(_background) ? _background : _background = GetComponent<Image>();

    public void Init(TabGroup group, int index)
    {
        _tabGroup = group;
        Index = index;
        Paint(group.TabIdleColor);
    }

    public void Select()
    {
        if (_tabGroup is not null)
            Paint(_tabGroup.TabActiveColor);
        _isSelected = true;
        _onTabSelected.Invoke();
    }

    public void Deselect()
    {
        if (_tabGroup is not null)
            Paint(_tabGroup.TabIdleColor);
        _isSelected = false;
        _onTabDeselected.Invoke();
    }

    /// <summary>What a click on the tab does; also the way to press it from code.</summary>
    public void Click()
    {
        if (EngineObject.Exists(_tabGroup))
            _tabGroup!.OnTabSelected(this);
    }

    void IUiPointerHandler.OnUiPointerEnter() => _onTabEnter.Invoke();

    void IUiPointerHandler.OnUiPointerExit()
    {
        if (!_isSelected)
            _onTabExit.Invoke();
    }

    void IUiPointerHandler.OnUiClick() => Click();

    private void Paint(Color color)
    {
        if (Background is { } image)
            image.Color = color;
    }
}
