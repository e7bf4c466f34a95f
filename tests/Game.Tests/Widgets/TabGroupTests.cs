/*
 * Checks how TabGroup keeps its buttons, panels and active tab in step when tabs are clicked,
 * stepped through or closed from the panel's side. The nested Tabs fixture wires three buttons and
 * three panels to one group and counts the select and deselect callbacks for each tab. Its flag
 * decides whether the group may have no active tab, which changes both the start state and what a
 * second click does.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.TabSystem;

namespace Brelt.Game.Tests.Widgets;

public sealed class TabGroupTests
{
    private static readonly Color Idle = Color.White;
    private static readonly Color Active = new(1f, 0f, 0f, 1f);

    private sealed class Tabs : IDisposable
    {
        public readonly WidgetWorld World = new();
        public readonly TabGroup Group;
        public readonly TabButton[] Buttons = new TabButton[3];
        public readonly TabGroupElement[] Panels = new TabGroupElement[3];
        public readonly int[] Selected = new int[3];
        public readonly int[] Deselected = new int[3];

        public Tabs(bool canBeInactive)
        {
            var root = World.Inactive("Tabs");
            for (var i = 0; i < 3; i++)
            {
                // The listeners need a copy for each pass: a lambda that captured i itself would
                // see 3 after the loop and index past the arrays.
                var index = i;
                var button = World.Inactive("Tab" + i, root);
                button.SetActive(true);
                button.AddComponent<Image>();
                Buttons[i] = button.AddComponent<TabButton>();
                Buttons[i].OnTabSelected.AddListener(() => Selected[index]++);
                Buttons[i].OnTabDeselected.AddListener(() => Deselected[index]++);
                var panel = World.Inactive("Panel" + i, root);
                // Panel 0 starts active and the others inactive.
                panel.SetActive(i == 0);
                // The elements sit on the root, not on the panels, so hiding a panel doesn't
                // switch off the element that controls it.
                Panels[i] = root.AddComponent<TabGroupElement>();
                Panels[i].Set("_root", new Velmor.Toolkit.RootProviders.Runtime.DifferentTypes.TransformRoot().Set("_root", panel.Transform));
            }
            Group = root.AddComponent<TabGroup>().Set("_tabButtons", Buttons).Set("_elements", Panels).Set("_isCanBeInactive", canBeInactive);
            // The root is activated only after the group has its buttons, elements and flag, and
            // the frame after it lets the group start.
            root.SetActive(true);
            World.Host.RunFrames(1);
        }

        /// <summary>The shown panels by index (1 shown, 0 hidden), then "@" and the active tab's index (-1 for none).</summary>
        public string State() =>
            string.Concat(Panels.Select(p => p.IsShown ? "1" : "0")) + "@" + (Group.ActiveTab is { } t ? t.Index : -1);

        public int ActiveIndex => Group.ActiveTab is { } t ? t.Index : -1;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AGroupThatMayNotBeInactive_SelectsTheFirstOnStart_AndNextWrapsAround_AndPreviousWrapsBack()
    {
        using var t = new Tabs(canBeInactive: false);

        Assert.Equal("100@0", t.State());
        Assert.Equal([Active, Idle, Idle], t.Buttons.Select(b => b.Background!.Color));

        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            t.Group.ShowNextTab();
            seen.Add(t.ActiveIndex);
        }
        // Starting from tab 0, the third step goes from 2 back to 0.
        Assert.Equal([1, 2, 0], seen);
        Assert.Equal("100@0", t.State());

        t.Group.ShowPreviousTab();
        Assert.Equal("001@2", t.State());
        Assert.Equal([Idle, Idle, Active], t.Buttons.Select(b => b.Background!.Color));
        Assert.Equal([false, false, true], t.Buttons.Select(b => b.IsSelected));
    }

    [Theory]
    [InlineData(false, true, 0)] // touched again, the tab is deselected and selected anew: its callbacks run again
    [InlineData(true, false, -1)] // the tab goes off and its panel hides
    public void TouchingTheActiveTab(bool canBeInactive, bool panelShown, int active)
    {
        using var t = new Tabs(canBeInactive);
        // Tab 0 is active after this click in both cases: a group that must have a tab had it
        // already, the other one turns it on now. The counts are taken afterwards, so they measure
        // the second click alone.
        t.Buttons[0].Click();
        var selectedBefore = t.Selected[0];
        var deselectedBefore = t.Deselected[0];

        t.Buttons[0].Click();

        Assert.Equal(panelShown, t.Panels[0].IsShown);
        Assert.Equal(active, t.ActiveIndex);
        Assert.Equal(canBeInactive ? selectedBefore : selectedBefore + 1, t.Selected[0]);
        Assert.True(t.Deselected[0] > deselectedBefore);
        Assert.Equal(canBeInactive ? Idle : Active, t.Buttons[0].Background!.Color);
    }

    [Fact]
    public void APanelClosingItself_LeavesNoTabActive_AndTheGroupReselectsTheLastTabWhenEnabledAgain()
    {
        using var t = new Tabs(canBeInactive: false);
        t.Buttons[2].Click();

        // Closing from the panel's side leaves no active tab even in a group that may not be
        // inactive; the rule isn't enforced at that moment.
        t.Panels[2].Close();
        Assert.Equal("000@-1", t.State());
        Assert.False(t.Buttons[2].IsSelected);

        // Tab 2 comes back and not tab 0, so the group remembers its last tab although none is
        // active.
        t.Group.Enabled = false;
        t.Group.Enabled = true;

        Assert.Equal("001@2", t.State());
    }

    [Fact]
    public void AMayBeInactiveGroup_StartsWithNoTab_AndPreviousWithoutAnActiveTabFails()
    {
        using var t = new Tabs(canBeInactive: true);

        Assert.Equal(-1, t.ActiveIndex);
        // Stepping back needs an active tab to start from and throws without one, while stepping
        // forward from none lands on tab 0.
        Assert.Throws<InvalidOperationException>(t.Group.ShowPreviousTab);
        t.Group.ShowNextTab();
        Assert.Equal("100@0", t.State());
    }
}
