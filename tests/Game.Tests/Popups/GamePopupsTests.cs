/*
 * Opens the shipped popups and the two older windows, presses their buttons, and checks the events
 * raised, the values stored and the sounds played. GamePopupsTests works on a PopupWorld: a test
 * typically opens a popup by name or by event, runs the world so it can fade in, clicks a named
 * button and runs again so it can close. The constructor records the next-level, restart and pause
 * events in _raised. TextOf reads a label by object name for these tests. PopupShowcaseTests
 * instead boots the engine headless with the showcase scene and watches what appears by itself.
 */
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Popups;
using Core.UI.Popups.DifferentPopups;
using Core.UI.Popups.Graph.Conditions;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Misc.Blood;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Brelt.Game.Tests.Popups;

/// <summary>The shipped popups: what their buttons do and what they store.</summary>
public sealed class GamePopupsTests : IDisposable
{
    private readonly PopupWorld _world = new();
    private readonly EventDisposal _events = new();
    /// <summary>
    /// Event names in the order raised; comparing the whole list also proves that no other of the
    /// three recorded events came.
    /// </summary>
    private readonly List<string> _raised = new();

    public GamePopupsTests()
    {
        foreach (var key in new[] { MainEnumEvent.NextLevel, MainEnumEvent.Restart, MainEnumEvent.Pause })
            EventManager.Add(key, () => _raised.Add(key.ToString())).AddTo(_events);
    }

    public void Dispose()
    {
        // EventManager is used statically, so the handlers are removed here before the world they
        // observe goes.
        _events.Dispose();
        _world.Dispose();
    }

    public static TheoryData<string> ShippedPopups() =>
    [
        "StartGamePopup", "WinPopup", "LosePopup", "PausePopup", "SettingsPopup", "LicensePopup", "AgreementPopup", "BonusLevelPopup",
        "ChestPopup", "StickyFactorPopup",
    ];

    [Theory]
    [MemberData(nameof(ShippedPopups))]
    public void EveryShippedPopup_FadesIn_ReportsOpened_AndClosesWithoutErrors(string name)
    {
        using var log = Log.Capture();
        var opened = 0;
        // The listener is attached in the set-up callback, before the popup reports opened; added
        // afterwards it could miss the call.
        var popup = _world.Screen.OpenPopup<Popup>(name, p => p.Callbacks.Opened.AddListener(() => opened++));
        _world.Run(0.4f);
        // Taken while the popup is open, because the root's state after Close would say nothing
        // about the fade-in.
        var shown = (opened, popup.Root!.IsActive);

        popup.Close(true);
        _world.Run(0.4f);

        Assert.Equal((1, true), shown);
        Assert.False(popup.IsAlive);
        Assert.Empty(_world.Children());
        Assert.Empty(log.Errors.Concat(log.Warnings));
    }

    [Fact]
    public void Win_ShowsTheReward_AndContinueStoresTheNextLevelNumber_ClosesThenRaisesNextLevel()
    {
        var closedWhenRaised = false;
        // Looks at the stack from inside the handler, the only moment that shows the popup had
        // closed before NextLevel was raised.
        EventManager.Add(MainEnumEvent.NextLevel, () => closedWhenRaised = _world.Screen.CurrentPopupsP.Count == 0).AddTo(_events);
        EventManager.Invoke<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, new CurrencyReward { Count = 12 });
        var popup = (WinPopup)_world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);
        var shown = popup.TextOf("Count");

        PopupWorld.Click(popup, "Continue");
        _world.Run(0.3f);

        Assert.Equal("12", shown);
        Assert.Equal(["NextLevel"], _raised);
        Assert.True(closedWhenRaised);
        // Nothing was stored, which counts as level 1, so Continue stores 2.
        Assert.Equal(2d, GlobalParameters.DoubleLevelNumber);
        Assert.False(popup.IsAlive);
    }

    [Theory]
    [InlineData("4", 5d, 0)]
    [InlineData("not a number", 2d, 1)]
    public void Continue_AddsOneToTheStoredLevelNumber_ADamagedOneCountsAsOneWithAnError(string stored, double expected, int errors)
    {
        // A stored "4" gives 4 + 1 = 5; text that is no number is read as 1, giving 2, and logs
        // one error naming the key.
        _world.Preferences.SetString(GlobalParameters.LevelNumberKey, stored);
        var popup = _world.Screen.OpenPopup<WinPopup>("WinPopup", p => p.Initialize(new CurrencyReward()), skipBlackButton: true);
        _world.Run(0.3f);
        // Captured only now, so errors from opening the popup stay out of the count.
        using var log = Log.Capture();

        PopupWorld.Click(popup, "Continue");

        Assert.Equal(expected, GlobalParameters.DoubleLevelNumber);
        Assert.Equal(errors, log.Errors.Count(e => e.Message.Contains(GlobalParameters.LevelNumberKey)));
        Assert.Equal(["NextLevel"], _raised);
    }

    [Theory]
    [InlineData(false, new[] { "NextLevel" })]
    [InlineData(true, new[] { "Restart" })]
    public void WinWithExitTime_ContinuesAfterTwoRealSeconds_EvenSlowed_UnlessRestartCameFirst(bool restartJustBefore, string[] expected)
    {
        // At this speed two seconds of game time would take twenty real ones, so a continue within
        // 2.4 s must be counting real time.
        Clock.TimeScale = 0.1f;
        var popup = _world.Screen.OpenPopup<WinPopup>("WinPopup", p =>
        {
            // The field is set in the set-up callback, ahead of Initialize, so that the timed exit
            // is on from the start.
            p.Set("_needExitTime", true);
            p.Initialize(new CurrencyReward { Count = 3 });
        }, skipBlackButton: true);

        _world.Run(1.9f);
        var before = _raised.ToList();
        if (restartJustBefore)
            PopupWorld.Click(popup, "Restart");
        // Carries the total to 2.4 s, past the exit time; after a Restart no NextLevel may follow.
        _world.Run(0.5f);

        Assert.Empty(before);
        Assert.Equal(expected, _raised);
    }

    [Fact]
    public void LoseWithExitTime_RestartsTwoSecondsAfterItsFirstFrame_AndItsButtonRestartsOnce()
    {
        var timed = _world.Screen.OpenPopup<LosePopup>("LosePopup", p => p.Set("_needExitTime", true), skipBlackButton: true);
        _world.Run(1.9f);
        var before = _raised.Count;
        // 2.1 s in total, just past the two-second wait, so the restart falls between the two
        // readings.
        _world.Run(0.2f);
        var afterWait = _raised.ToList();

        _raised.Clear();
        EventManager.Invoke(PopupsEnum.OpenLosePopup);
        var pressed = _world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);
        PopupWorld.Click(pressed, "Restart");
        // A second press on the same popup, with no frame in between, must not raise Restart
        // again.
        PopupWorld.Click(pressed, "Restart");

        Assert.Equal(0, before);
        Assert.Equal(["Restart"], afterWait);
        Assert.Equal(["Restart"], _raised);
        Assert.False(timed.IsAlive);
    }

    [Fact]
    public void Pause_ClicksWhenItOpens_ResumeRaisesPauseOnce_HomeRestarts()
    {
        var resume = _world.Screen.OpenPopup<PausePopup>("PausePopup");
        _world.Run(0.3f);
        // Read before any button is pressed, so the one click comes from opening and not from
        // Resume.
        var clicksOnOpen = _world.Sounds.Count("Click");
        PopupWorld.Click(resume, "Resume");
        _world.Run(0.3f);
        var home = _world.Screen.OpenPopup<PausePopup>("PausePopup");
        _world.Run(0.3f);
        PopupWorld.Click(home, "Home");
        _world.Run(0.3f);

        Assert.Equal(1, clicksOnOpen);
        Assert.Equal(["Pause", "Restart"], _raised);
        Assert.Empty(_world.Screen.CurrentPopupsP);
    }

    [Theory]
    [InlineData("Sound", SettingsPopup.SoundStateKey)]
    [InlineData("Music", SettingsPopup.MusicStateKey)]
    [InlineData("Blood", SettingsPopup.BloodStateKey)]
    public void Settings_ShowEveryToggleOnWhenNothingIsStored_AndASwitchedOffToggleIsStored_FollowedBySound_AndShownOffNextTime(string toggle, string key)
    {
        _world.Screen.Settings();
        var first = _world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);
        var initially = (PopupWorld.Toggle(first, "Sound").IsOn, PopupWorld.Toggle(first, "Music").IsOn, PopupWorld.Toggle(first, "Blood").IsOn);

        var switched = PopupWorld.Toggle(first, toggle);
        switched.IsOn = !switched.IsOn;
        first.Close();
        _world.Run(0.3f);
        _world.Screen.Settings();
        var second = _world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);

        Assert.Equal((true, true, true), initially);
        // 0 means switched off; the default of -1 would show that nothing had been written.
        Assert.Equal(0, _world.Preferences.GetInt(key, -1));
        // Only the flipped one may be off: for Music the expected tuple is (true, false, true).
        Assert.Equal((toggle != "Sound", toggle != "Music", toggle != "Blood"), (SoundPlayer.SoundEnabled, SoundPlayer.MusicEnabled, BloodEffect.IsOn));
        Assert.False(PopupWorld.Toggle(second, toggle).IsOn);
        Assert.StartsWith(SettingsPopup.BuildVersionPrefix, second.TextOf("BuildVersion"));
    }

    [Fact]
    public void Settings_AntiAliasingSwitch_StepsAutoOnOff_StoresEachOnTheDevice_AndShowsTheStoredOneNextTime()
    {
        _world.Screen.Settings();
        var first = _world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);
        // Starts with the label before any click, so shown ends up one longer than stored: four
        // labels, three stored modes.
        var shown = new List<string?> { first.TextOf("Mode") };
        var stored = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            PopupWorld.Click(first, "AntiAliasing");
            shown.Add(first.TextOf("Mode"));
            stored.Add(_world.Preferences.GetString(AntiAliasingSetting.Key, null));
        }
        // A fourth click goes from auto to on, leaving a stored value that differs from the
        // initial label, so the reopened popup cannot pass by showing its default.
        PopupWorld.Click(first, "AntiAliasing");
        first.Close();
        _world.Run(0.3f);
        _world.Screen.Settings();
        var second = _world.Screen.CurrentPopupsP.Peek();
        _world.Run(0.3f);

        Assert.Equal(["auto", "on", "off", "auto"], shown);
        Assert.Equal(["on", "off", "auto"], stored);
        Assert.Equal("on", second.TextOf("Mode"));
    }

    [Fact]
    public void Licence_AcceptStoresIt_ForThisAndEveryLaterRun()
    {
        // One instance is asked before and after, so it has to read the store at each check and
        // not remember its first answer.
        var condition = new EulaAcceptedCondition();
        var before = condition.Check();
        var popup = _world.Screen.OpenPopup<LicensePopup>("LicensePopup", skipBlackButton: true);
        _world.Run(0.3f);

        PopupWorld.Click(popup, "Accept");
        _world.Run(0.3f);

        Assert.False(before);
        Assert.True(condition.Check());
        Assert.Equal(1, _world.Preferences.GetInt(LicensePopup.LicenseAcceptKey));
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Licence_ExitQuitsWithoutStoring()
    {
        var popup = _world.Screen.OpenPopup<LicensePopup>("LicensePopup", skipBlackButton: true);
        _world.Run(0.3f);

        PopupWorld.Click(popup, "Exit");

        // Exit only requests the quit, so the test can go on and look at the store.
        Assert.True(_world.Host.Engine.App.IsQuitRequested);
        Assert.False(_world.Preferences.HasKey(LicensePopup.LicenseAcceptKey));
        Assert.False(new EulaAcceptedCondition().Check());
    }

    [Fact]
    public void Licence_ReadTheAgreement_ShowsItsWholeTextOverTheLicence_InAPageThatScrolls_AndBackReturns()
    {
        var licence = _world.Screen.OpenPopup<LicensePopup>("LicensePopup", skipBlackButton: true);
        _world.Run(0.3f);
        using var log = Log.Capture();

        PopupWorld.Click(licence, "Read");
        _world.Run(0.4f);
        var agreement = Assert.IsType<AgreementPopup>(_world.Screen.CurrentPopupsP.Peek());
        var view = agreement.ScrollView!;
        var page = view.GetComponent<Brelt.Engine.UI.UiRect>()!.ScreenRect;
        // The pointer is moved to the middle of the page before the wheel turns, so the scroll
        // lands on that view.
        _world.Host.Engine.Input.PostPointerMove(page.Center);
        _world.Host.Engine.Input.PostScroll(-3);
        _world.Run(0.1f);
        var scrolled = view.Offset;
        var online = agreement.SceneObject.Transform.Find("Window")!.Find("Online")!.SceneObject.ActiveSelf;
        PopupWorld.Click(agreement, "Back");
        _world.Run(0.4f);

        Assert.Equal(_world.Host.Engine.Assets.Load<TextAsset>("Texts/Agreement")!.Text, agreement.Shown);
        Assert.StartsWith("BRELT END-USER LICENCE AGREEMENT", agreement.Shown);
        Assert.True(view.MaxOffset > 1000f, $"the agreement scrolls {view.MaxOffset} units");
        // Posting -3 moves the page on by three wheel steps: a negative scroll increases the
        // offset.
        Assert.Equal(3 * view.WheelStep, scrolled);
        Assert.False(online); // no address is set
        Assert.False(agreement.IsAlive);
        // The very licence opened at first, which stayed on the stack beneath the agreement.
        Assert.Same(licence, _world.Screen.CurrentPopupsP.Peek());
        Assert.Empty(_world.Host.Platform.OpenedUrls);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("https://brelt.example/licence", "")]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    public void Licence_WithAnAddress_TheAgreementOffersItOnline_ButOpensOnlyWebAddresses(string url, string refusal)
    {
        var licence = _world.Screen.OpenPopup<LicensePopup>("LicensePopup", skipBlackButton: true);
        // Set before Read is pressed, since that press opens the agreement that offers the
        // address.
        licence.URL = url;
        _world.Run(0.3f);
        PopupWorld.Click(licence, "Read");
        _world.Run(0.4f);
        var agreement = (AgreementPopup)_world.Screen.CurrentPopupsP.Peek();
        using var log = Log.Capture();

        PopupWorld.Click(agreement, "Online");

        Assert.True(agreement.SceneObject.Transform.Find("Window")!.Find("Online")!.SceneObject.ActiveSelf);
        // An empty refusal marks the address that opens; the file and javascript ones must leave
        // the list empty and log a single error naming the scheme.
        Assert.Equal(refusal == "" ? [url] : [], _world.Host.Platform.OpenedUrls.Select(static u => u.ToString()));
        if (refusal != "")
            Assert.Contains(refusal, log.Errors.Single().Message);
    }

    [Fact]
    public void BonusLevel_NoThanksRunsTheGivenAction_TheAdvertisementOnlyLogs()
    {
        var ran = 0;
        var first = _world.Screen.OpenPopup<BonusLevelPopup>("BonusLevelPopup", p => p.Initialize(() => ran++), skipBlackButton: true);
        _world.Run(0.3f);
        PopupWorld.Click(first, "NoThanks");
        // The first popup's action ran on NoThanks; this one has an action too, and the final
        // count of 1 shows that Watch did not run it.
        var second = _world.Screen.OpenPopup<BonusLevelPopup>("BonusLevelPopup", p => p.Initialize(() => ran++), skipBlackButton: true);
        _world.Run(0.3f);
        using var log = Log.Capture();
        PopupWorld.Click(second, "Watch");
        _world.Run(0.3f);

        Assert.Equal(1, ran);
        Assert.Contains(log.Entries, e => e.Message == "This ADS Invoke");
        Assert.Empty(_world.Screen.CurrentPopupsP);
    }

    [Theory]
    [InlineData("FailWindow", "Restart")]
    [InlineData("WInWindow", "Next")]
    [InlineData("WInWindow", "Restart")]
    public void OlderWindows_OpenByName_AndTheirButtonsClickRunTheCloseActionAndHide(string name, string button)
    {
        // Stored ahead because the fail window takes the number in its "Level: 3" label from this
        // key.
        _world.Preferences.SetInt(Quillmoor.UI.Windows.FailWindow.LevelIndexKey, 3);
        // The controller opens windows from its own list, so both are instantiated and added by
        // hand before one is asked for by name.
        var controller = new SceneObject("Windows").AddComponent<WindowController>();
        foreach (var path in new[] { "Windows/FailWindow", "Windows/WInWindow" })
            controller.windows.Add(SceneObject.Instantiate(_world.Host.Engine.Assets.Load<WindowObject>(path)!, controller.Transform));
        WindowObject? opened = null;
        var closes = 0;

        controller.OpenWindow<WindowObject>(name, w => opened = w, () => closes++);
        (opened as Quillmoor.UI.Windows.FailWindow)?.Initialize();
        var shown = opened!.body!.ActiveSelf;
        var stage = opened.TextOf("Stage");
        PopupWorld.Click(opened, button);

        Assert.True(shown);
        // WInWindow has no text on an object called Stage, so TextOf gives null there.
        Assert.Equal(name == "FailWindow" ? "Level: 3" : null, stage);
        Assert.Equal((1, false, 1), (closes, opened.body.ActiveSelf, _world.Sounds.Count("Click")));
    }
}

internal static class TextLookup
{
    /// <summary>The content of the text on the object named <paramref name="name"/> below <paramref name="root"/>, or null.</summary>
    public static string? TextOf(this Component root, string name)
    {
        var texts = new List<Brelt.Engine.UI.Text>();
        // Inactive children are included, so hidden labels are found too; of several with the same
        // name the first one found counts.
        root.GetComponentsInChildren(texts, includeInactive: true);
        return texts.FirstOrDefault(t => t.SceneObject.Name == name)?.Content;
    }
}

public sealed class PopupShowcaseTests
{
    [Fact]
    public void ShowcaseScene_ShowsEveryPopupAndBothOlderWindows_WithoutErrors()
    {
        var data = Directory.CreateTempSubdirectory("brelt-showcase-");
        try
        {
            Run(data.FullName);
        }
        finally
        {
            // Run has returned by now and disposed its host, so the engine is shut down before its
            // data directory is deleted.
            data.Delete(recursive: true);
        }
    }

    private static void Run(string dataDir)
    {
        // Opened before the host, so messages from engine start-up count as well.
        using var log = Log.Capture();
        using var host = new HeadlessHost(1f / 60f, Brelt.App.GameRunner.EngineOptionsFor(new Brelt.App.CommandLine { DataDir = dataDir }));
        Brelt.App.GameRunner.RegisterBuild(host.Engine);
        host.Engine.Scenes.AddToBuild(new Brelt.Engine.SceneManagement.FileSceneSource("PopupShowcase", host.Engine.Assets));
        var opened = new List<string>();
        void OnOpened(Popup p) => opened.Add(p.SceneObject.Name);
        BaseScreen.PopupOpened += OnOpened;
        var windowsShown = new HashSet<string>();
        try
        {
            host.Engine.Start("PopupShowcase");
            // Two seconds for each of the ten popups and two windows: (10 + 2) * 120 = 1440
            // frames, or 24 s at 1/60 s each.
            for (var frame = 0; frame < (ShippedPopupNames.Length + 2) * 120; frame++)
            {
                host.Step();
                // Windows are polled in every frame, since one may be visible only for a while;
                // the set keeps each name once.
                var windows = new List<WindowObject>();
                Scenes.FindAll(windows);
                foreach (var w in windows)
                    if (w.body is { ActiveInHierarchy: true })
                        windowsShown.Add(w.SceneObject.Name);
            }
        }
        finally
        {
            BaseScreen.PopupOpened -= OnOpened;
        }

        // Repeated openings are dropped, so the order of first openings has to match
        // ShippedPopupNames.
        Assert.Equal(((IEnumerable<string>)ShippedPopupNames).ToList(), opened.Distinct().ToList());
        Assert.Equal(["FailWindow", "WInWindow"], windowsShown.Order());
        Assert.Empty(log.Errors.Concat(log.Warnings));
    }

    private static readonly string[] ShippedPopupNames =
        ["StartGamePopup", "WinPopup", "LosePopup", "PausePopup", "SettingsPopup", "LicensePopup", "AgreementPopup", "BonusLevelPopup", "ChestPopup",
         "StickyFactorPopup"];
}
