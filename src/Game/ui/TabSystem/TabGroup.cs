using Brelt.Engine;
using Misc.RootProviders.Runtime.Base;

namespace Core.UI.TabSystem;

/// <summary>
/// Tabs that switch panels: selecting a tab shows its panel (the element at the tab's index) and hides the others.
/// At most one tab is active; a group that may not be inactive always keeps one selected.
/// </summary>
public sealed class TabGroup : Behaviour
{
    private TabButton[] _tabButtons = [];
    private TabGroupElement[] _elements = [];
    private RootProvider? _temp;
    private Color _tabIdleColor = Color.White;
    private Color _tabActiveColor = new(1f, 0f, 0f, 1f);
    private bool _isCanBeInactive;
    [NonSerialized] private TabButton? _activeTab;
    [NonSerialized] private TabButton? _lastSelectedTab;

    public IReadOnlyList<TabButton> TabButtons => _tabButtons;

    public IReadOnlyList<TabGroupElement> Elements => _elements;

    public RootProvider? Temp => _temp;

    public Color TabIdleColor => _tabIdleColor;

    public Color TabActiveColor => _tabActiveColor;

    /// <summary>Whether the group may be left with no active tab.</summary>
    public bool IsCanBeInactive => _isCanBeInactive;

    /// <summary>The selected tab; null when none is.</summary>
    public TabButton? ActiveTab => _activeTab;

    /// <summary>The tab selected last; kept while the group is disabled.</summary>
    public TabButton? LastSelectedTab => _lastSelectedTab;

    protected override void OnCreate()
    {
        for (var i = 0; i < _tabButtons.Length; i++)
            if (EngineObject.Exists(_tabButtons[i]))
                _tabButtons[i].Init(this, i);
        HearPanels();
    }

    protected override void OnEnable()
    {
        if (_isCanBeInactive || _activeTab is not null)
            return;
        if (_lastSelectedTab is not null)
            OnTabSelected(_lastSelectedTab);
        else
            ShowNextTab();
    }

    protected override void OnFirstFrame()
    {
        if (!_isCanBeInactive && _tabButtons.Length > 0)
            OnTabSelected(_tabButtons[0]);
    }

    protected override void OnDestroy()
    {
        StopHearingPanels();
    }

    public void OnTabSelected(TabButton? button)
    {
        var previous = _activeTab;
        previous?.Deselect();
        if (button is null)
            return;
        if (ReferenceEquals(button, previous) && _isCanBeInactive)
        {
            _activeTab = null;
            button.Deselect();
            _elements[button.Index].Hide();
        }
        else
        {
            _activeTab = button;
            button.Select();
            _lastSelectedTab = button;
            var shown = _elements[button.Index];
            shown.Show();
            foreach (var element in _elements)
                if (!ReferenceEquals(element, shown))
                    element.Hide();
        }
        foreach (var other in _tabButtons)
            if (!ReferenceEquals(other, _activeTab))
                other.Deselect();
    }

    /// <summary>Selects the tab after the active one (the first when none is), wrapping past the last.</summary>
    public void ShowNextTab()
    {
        if (_tabButtons.Length == 0)
            return;
        var next = _activeTab is null ? 0 : (IndexOf(_activeTab) + 1) % _tabButtons.Length;
        OnTabSelected(_tabButtons[next]);
    }

    /// <summary>Selects the tab before the active one, wrapping to the last. A tab must be active.</summary>
    public void ShowPreviousTab()
    {
        if (_activeTab is null)
            throw new InvalidOperationException($"The tab group on '{Name}' has no active tab to go back from.");
        var index = IndexOf(_activeTab) - 1;
        OnTabSelected(_tabButtons[index < 0 ? _tabButtons.Length - 1 : index]);
    }

    /// <summary>Replaces the buttons and the panels; the new buttons are not initialised.</summary>
    public void Init(TabButton[] buttons, TabGroupElement[] panels)
    {
        StopHearingPanels();
        _tabButtons = buttons;
        _elements = panels;
        HearPanels();
    }

    private void HearPanels()
    {
        foreach (var element in _elements)
            if (element is not null)
                element.Closed += OnPanelClosed;
    }

    private void StopHearingPanels()
    {
        foreach (var element in _elements)
            if (element is not null)
                element.Closed -= OnPanelClosed;
    }

    private int IndexOf(TabButton button) => Array.IndexOf(_tabButtons, button);

    private void OnPanelClosed(TabGroupElement panel)
    {
        if (_activeTab is null || !ReferenceEquals(_elements[_activeTab.Index], panel))
            return;
        var active = _activeTab;
        _activeTab = null;
        active.Deselect();
    }
}
