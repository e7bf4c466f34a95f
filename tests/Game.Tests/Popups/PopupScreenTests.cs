/*
 * Opens and closes popups on a real GameScreen inside a headless PopupWorld and checks the
 * screen's stacks, the objects under the popups parent and the callbacks that run. xUnit builds a
 * new instance for each test, so each test starts with an empty screen of its own. Opening takes
 * effect at once, while closing finishes only after the fade, so the tests advance time with Run
 * before they check that something is gone. The popup events, the current background and the event
 * manager are static, so handlers added by a test must come off again through _events or a finally
 * block.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.UI.Popups.Abstract;
using Quillmoor.UI.Popups.DifferentPopups;
using Velmor.Toolkit.RootProviders.Runtime.Behaviors;

namespace Brelt.Game.Tests.Popups;

/// <summary>The screen's stacks and backgrounds, closing, and the lookup of templates.</summary>
public sealed class PopupScreenTests : IDisposable
{
    /// <summary>
    /// A bare JSON member, not a whole object: Template places it after the popup's "$type". Its
    /// "group" reference resolves to the CanvasGroup that Template declares with that "$id".
    /// </summary>
    private const string FadeRoot = """
        "_root": { "$type": "Misc.RootProviders.Runtime.DifferentTypes.CanvasGroupRoot", "_canvasGroup": { "$ref": "group" } }
        """;

    /// <summary>
    /// SettingsPopup is left out of the config on purpose for the failed lookups below, and
    /// StartGamePopup must stay first because the lookup by the base class expects it. The win
    /// template adds a Count child so that its counter field has a Text to write to.
    /// </summary>
    private readonly PopupWorld _world = new(
        PopupWorld.Config("StartGamePopup", "WinPopup", "LosePopup"),
        PopupWorld.BackgroundAsset,
        PopupWorld.Template("StartGamePopup", "Quillmoor.UI.Popups.DifferentPopups.StartGamePopup", FadeRoot),
        PopupWorld.Template("WinPopup", "Core.UI.Popups.WinPopup", FadeRoot + """, "_cointsCount": { "$ref": "count" } """,
            children: """{ "name": "Count", "components": [ { "$type": "Brelt.Engine.UI.UiRect" }, { "$type": "Brelt.Engine.UI.Text", "$id": "count" } ] }"""),
        PopupWorld.Template("LosePopup", "Core.UI.Popups.LosePopup", FadeRoot));

    private readonly EventDisposal _events = new();

    /// <summary>
    /// Handlers are removed first, so none of them is still registered while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _events.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void WinPopupByEvent_BackgroundFirst_BothUnderTheParent_InitializeBeforeOpenedHandlers()
    {
        var seen = new List<string>();
        // Records state at the moment of the event: the text shows that Initialize has already
        // run, and the stack count shows that the popup has already been pushed.
        void OnOpened(Popup p) =>
            seen.Add($"{p.SceneObject.Name}:{((WinPopup)p).GetComponentInChildren<Text>(true)!.Content}:{_world.Screen.CurrentPopupsP.Count}");
        BaseScreen.PopupOpened += OnOpened;
        try
        {
            // No frames are run after this, so the assertions hold only if the whole opening
            // happens inside the call.
            EventManager.Invoke<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, new CurrencyReward { Count = 12 });
        }
        finally
        {
            BaseScreen.PopupOpened -= OnOpened;
        }

        Assert.Equal(["Background", "WinPopup"], _world.Children());
        Assert.Equal(["WinPopup:12:1"], seen);
        Assert.Same(_world.Screen, BaseScreen.Instance);
        Assert.Same(BaseScreen.CurrentBackground, _world.ParentRect.Transform.GetChild(0).SceneObject.GetComponent<PopupBackground>());
    }

    [Fact]
    public void TouchingTheBackground_ClosesOnce_WithOneSound_AndStartsTheGameOnce()
    {
        // Guards against double starts: the clicks come twice before any frame runs, and once more
        // after the fade has ended.
        var starts = 0;
        EventManager.Add(GameStatesEM.StartGame, () => starts++).AddTo(_events);
        EventManager.Invoke(PopupsEnum.OpenStartGame);
        // 0.3 seconds is 18 frames, which outlasts the 0.2 second fade.
        _world.Run(0.3f);
        var button = BaseScreen.CurrentBackground!.Button!;

        button.Click();
        button.Click();
        // Peeked before time moves on, so a null top proves that the click itself takes the entry
        // off the stack, not the end of the fade.
        _world.Screen.CurrentPopupsP.TryPeek(out var top);
        _world.Run(0.3f);
        button.Click();

        Assert.Equal((1, 1), (starts, _world.Sounds.Count("Click")));
        Assert.Null(top);
        Assert.Empty(_world.Children());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Close_RunsClosed_AndClosedByDefaultOnlyWhenNotInternal(bool isInternal, bool expectDefault)
    {
        // Both callbacks write to one list, so the assertion covers their order as well: Closed
        // comes before ClosedByDefault.
        var calls = new List<string>();
        var popup = _world.Screen.OpenPopup<StartGamePopup>("StartGamePopup", p => p.Callbacks.Closed.AddListener(() => calls.Add("Closed")),
            () => calls.Add("ClosedByDefault"));
        _world.Run(0.3f);

        popup.Close(isInternal);
        // Close only starts the hiding; the callbacks wait for the fade to end.
        Assert.Empty(calls);
        _world.Run(0.3f);

        Assert.Equal(expectDefault ? ["Closed", "ClosedByDefault"] : ["Closed"], calls);
        Assert.False(popup.IsAlive);
    }

    /// <summary>
    /// Close on a popup hides that popup, but the stacks give up their top entries whichever popup
    /// asked. With lower under upper, lower.Close() removes upper's stack entry and upper's
    /// background, while lower's object is the one that fades and is destroyed.
    /// </summary>
    [Fact]
    public void ClosingTheLowerOfTwo_TakesTheUpperEntries_ButHidesTheLowerPopup()
    {
        var lower = _world.Screen.OpenPopup<StartGamePopup>("StartGamePopup");
        var upper = _world.Screen.OpenPopup<LosePopup>("LosePopup", skipBlackButton: true);
        _world.Run(0.3f);
        var upperBackground = BaseScreen.CurrentBackground!;

        lower.Close();
        _world.Run(0.3f);

        // The entry that stays is lower, although its object is gone by now.
        Assert.Equal([lower], _world.Screen.CurrentPopupsP);
        Assert.False(upperBackground.IsAlive);
        Assert.False(lower.IsAlive);
        Assert.True(upper.IsAlive);
        // The background left here belongs to lower, since upper's was destroyed with its stack
        // entry.
        Assert.Equal(["Background", "LosePopup"], _world.Children());
    }

    [Fact]
    public void ClosingOverADestroyedTopPopup_LeavesTheBackgroundsAlone()
    {
        _world.Screen.OpenPopup<StartGamePopup>("StartGamePopup");
        var upper = _world.Screen.OpenPopup<LosePopup>("LosePopup");
        _world.Run(0.3f);
        // Destroying the object directly bypasses Close, so the screen is not told and its stack
        // still holds the dead popup.
        EngineObject.Destroy(upper.SceneObject);
        _world.Run(0.1f);

        _world.Screen.ClosePopup();
        _world.Run(0.3f);

        // Both backgrounds survive, including the one opened for the destroyed popup; only
        // LosePopup is missing.
        Assert.Equal(["Background", "StartGamePopup", "Background"], _world.Children());
    }

    [Fact]
    public void WhileItFadesOut_AClosedPopupsButtonsDoNothing()
    {
        var nextLevels = 0;
        EventManager.Add(MainEnumEvent.NextLevel, () => nextLevels++).AddTo(_events);
        var popup = _world.Screen.OpenPopup<WinPopup>("WinPopup", p => p.Initialize(new CurrencyReward()), skipBlackButton: true);
        _world.Run(0.3f);
        // The button sits on the popup's own object, so it is subject to whatever the popup does
        // to its input while it fades.
        var button = popup.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(popup.NextLevel);

        button.Click();
        // One frame is far shorter than the fade, so the popup still exists when the second click
        // arrives.
        _world.Host.Step();
        button.Click();

        Assert.Equal(1, nextLevels);
    }

    /// <summary>
    /// The second name differs from a configured one only in its first letter, which pins the
    /// lookup as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("SettingsPopup", "Popup With Name SettingsPopup not exist in config")]
    [InlineData("winPopup", "Popup With Name winPopup not exist in config")]
    public void LookupByUnknownName_RaisesTheNameError_AndCreatesNothing(string name, string message)
    {
        var error = Assert.Throws<NullReferenceException>(() => _world.Screen.OpenPopup<WinPopup>(name));

        Assert.Equal(message, error.Message);
        Assert.Empty(_world.Children());
        Assert.Empty(_world.Screen.CurrentPopupsP);
    }

    /// <summary>
    /// Three outcomes: a class with no template throws, a known name with another class gives null,
    /// and the base class matches StartGamePopup.
    /// </summary>
    [Fact]
    public void LookupByClass_RaisesTheTypeError_AndAWrongClassUnderTheNameIsEmpty()
    {
        var config = PopupsConfig.Instance;

        var error = Assert.Throws<NullReferenceException>(() => config.GetPopup<SettingsPopup>());

        Assert.Equal("Popup With Type Core.UI.Popups.SettingsPopup not exist in config", error.Message);
        Assert.Null(config.GetPopup<WinPopup>("StartGamePopup"));
        Assert.IsType<StartGamePopup>(config.GetPopup<Popup>());
    }

    /// <summary>
    /// The template declares no transitions, so "Next" reaches the handlers but is then logged as
    /// missing, and the popup stays on the stack even after a full fade's time.
    /// </summary>
    [Fact]
    public void TransitionClose_ReportsToItsHandlers_LogsAnUndeclaredName_AndKeepsThePopupOpen()
    {
        var popup = _world.Screen.OpenPopup<StartGamePopup>("StartGamePopup");
        var heard = new List<string>();
        popup.Callbacks.ClosedByCondition += heard.Add;
        using var log = Log.Capture();

        popup.CloseWithTransition("Next");
        _world.Run(0.3f);

        Assert.Equal(["Next"], heard);
        Assert.Contains(log.Errors, e => e.Message == "Next not found in the popup");
        Assert.True(popup.IsAlive);
        Assert.Single(_world.Screen.CurrentPopupsP);
    }

    [Fact]
    public void RootBehavior_RefusesAnEmptyRoot()
    {
        var behavior = new SceneObject("Root").AddComponent<RootBehavior>();

        var error = Assert.Throws<NullReferenceException>(() => behavior.ChangeType(null));

        Assert.Equal("Root is null!", error.Message);
    }
}
