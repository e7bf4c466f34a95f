/*
 * Runs the shipped daily reward popup in a headless PopupWorld whose wall clock moves only when a
 * test sets it. The popup keeps its state in three preference keys: the timer's start, whether a
 * reward can be taken, and how many days of the row are taken. A test usually opens the popup with
 * Open, presses its one button with Collect, moves the clock with At, and then reads the
 * preferences, the coin count or the popup's views. The static CanShow is more than a query: it
 * can re-arm the reward and rewrite the timer, so the order of clock moves and checks matters.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Levels;
using Brelt.Game.Tests.Popups;
using Core.Meta;
using Core.UI.StickyFactor;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

namespace Brelt.Game.Tests.Meta;

/// <summary>The shipped daily reward popup over a wall clock that the tests move.</summary>
public sealed class StickyFactorTests : IDisposable
{
    /// <summary>
    /// The reward period in seconds, a double so that a case can pass it by a fraction, such as Day
    /// + 0.001.
    /// </summary>
    private const double Day = 86400;
    private static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0);

    private readonly PopupWorld _world = new();

    /// <summary>
    /// The clock must be set before a popup opens, because the first check stores these ticks as
    /// the timer's start.
    /// </summary>
    public StickyFactorTests() => _world.Clock.Now = Start;

    public void Dispose() => _world.Dispose();

    private Currency Coins => _world.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!;

    /// <summary>
    /// Read from the loaded configuration, so the expected payouts follow the shipped data. The
    /// world must already exist when this is called.
    /// </summary>
    private static int[] DayAmounts() =>
        ((DailyRewardRow)MetaGameConfig.Instance.Rewards!).Rewards.Select(r => ((CurrencyReward)r!).Count).ToArray();

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new FormatException(text);

    /// <summary>
    /// Counts from Start, not from the clock's present time: At(-3 * Day) and then At(Day) ends one
    /// day after Start.
    /// </summary>
    private void At(double seconds) => _world.Clock.Now = Start.AddSeconds(seconds);

    private StickyFactorPopup Open()
    {
        var popup = _world.Screen.OpenPopup<StickyFactorPopup>();
        _world.Run(0.4f);
        return popup;
    }

    /// <summary>The taken marks of the days (1 taken, 0 not), then "@" and today's day from 1 (0 for none).</summary>
    private static string Days(StickyFactorPopup popup) =>
        string.Concat(popup.DailyRewardViews.Select(v => v.IsEarned ? "1" : "0")) + "@"
        + (popup.DailyRewardViews.Select((v, i) => v.IsToday ? i + 1 : 0).Sum());

    private static (string, Color) Button(StickyFactorPopup popup) => (popup.CollectText!.Content, popup.CollectTextBg!.Color);

    /// <summary>
    /// Presses the same button whatever its caption says, so the first press takes the reward and
    /// the next one closes the popup.
    /// </summary>
    private static void Collect(StickyFactorPopup popup) => PopupWorld.Click(popup, "Collect");

    [Fact]
    public void AFirstLaunch_ArmsTheReward_StoresTheTimer_AndOffersToCollectTheFirstDay()
    {
        var popup = Open();

        Assert.True(popup.IsOpen);

        Assert.Equal($$"""{"DataForSerializable":{{Start.Ticks}}}""", _world.Preferences.GetString(StickyFactorPopup.PREFS_TIMER_KEY, ""));
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, _world.Preferences.GetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, -1));
        Assert.Equal(("collect!", Hex("#FF7A2F")), Button(popup));
        Assert.Equal("0000000@1", Days(popup));
        Assert.Equal(Enumerable.Range(1, 7).Select(d => "day " + d), popup.DailyRewardViews.Select(v => v.DayText!.Content));
        Assert.Equal(DayAmounts().Select(a => a.ToString(System.Globalization.CultureInfo.InvariantCulture)), popup.DailyRewardViews.Select(v => v.AmountText!.Content));
    }

    [Fact]
    public void Collecting_PaysTheDay_MarksIt_TurnsTheButtonToClose_AndASecondPressClosesAndGivesNothing()
    {
        var popup = Open();

        Collect(popup);

        Assert.Equal(DayAmounts()[0], Coins.Count);
        Assert.Equal(0, _world.Preferences.GetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, -1));
        Assert.Equal(1, _world.Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, -1));
        // Once the day is taken no day counts as today until the next re-arm, hence the 0 after
        // "@".
        Assert.Equal("1000000@0", Days(popup));
        Assert.Equal(("close", Hex("#8A96AB")), Button(popup));
        // IsOpen tells whether there is a reward to take, not whether the popup is on screen: it
        // is already false while the popup is still alive.
        Assert.False(popup.IsOpen);
        Assert.True(popup.IsAlive);

        Collect(popup);
        _world.Run(0.4f);

        Assert.False(popup.IsAlive);
        Assert.Equal(DayAmounts()[0], Coins.Count);
        Assert.Empty(_world.Children());
    }

    // The clock after collecting on the first day, in seconds from the first start (a set of moves in order), and
    // whether a reward can be taken at the end.
    [Theory]
    [InlineData(false, Day)] // exactly one period later: not yet
    [InlineData(true, Day + 0.001)] // any moment later
    [InlineData(false, -3 * Day)] // the clock set back: the elapsed time is negative
    [InlineData(false, -3 * Day, Day)] // set back, then forward to the period's end: still not past it
    [InlineData(true, -3 * Day, Day + 1)] // and once past it
    [InlineData(true, 40 * Day)] // the clock set forward re-arms at once
    public void TheRewardIsReArmed_OnlyOnceMoreThanAPeriodHasPassedOnTheWallClock(bool expected, params double[] moves)
    {
        Collect(Open());
        _world.Run(0.1f);

        // CanShow is asked after each move, because an early check must not disturb the timer.
        // With the moves -3 * Day and Day, a timer restarted at the first would show four days
        // gone at the second and wrongly re-arm.
        var seen = new List<bool>();
        foreach (var move in moves)
        {
            At(move);
            seen.Add(StickyFactorPopup.CanShow());
        }

        Assert.Equal(expected, seen[^1]);
        Assert.All(seen.SkipLast(1), s => Assert.False(s));
    }

    [Fact]
    public void APlayerWhoComesBackLate_GetsOneReward_AndTheNextPeriodCountsFromTheCheckThatFoundTheTimeOut()
    {
        Collect(Open());

        // Three and a half periods have gone by, yet only the second day is offered; the missed
        // periods are not added up.
        At(3.5 * Day);
        var popup = Open();
        Assert.Equal("1000000@2", Days(popup));
        Collect(popup);
        Collect(popup);
        _world.Run(0.4f);

        // The new period runs from 3.5 days, so at 4.5 days it is exactly over and not yet past.
        // Had the timer advanced in whole periods from Start, to day 3, this check would already
        // be true.
        At(3.5 * Day + Day);
        Assert.False(StickyFactorPopup.CanShow());
        At(3.5 * Day + Day + 1);
        Assert.True(StickyFactorPopup.CanShow());
        Assert.Equal(DayAmounts()[0] + DayAmounts()[1], Coins.Count);
    }

    /// <summary>Every day of the row taken (the last one a wide cell): each "taken" badge leaves the day's coin and amount in sight.</summary>
    [Fact]
    public void ATakenBadge_LeavesTheCoinAndTheAmountOfItsDayInSight()
    {
        // Stores a finished row directly instead of playing seven days. The timer starts at the
        // clock's present time, so no period has passed and opening the popup does not re-arm it,
        // which would clear the row.
        _world.Preferences.SetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, 0);
        _world.Preferences.SetString(StickyFactorPopup.PREFS_TIMER_KEY, $$"""{"DataForSerializable":{{Start.Ticks}}}""");
        _world.Preferences.SetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, 7);
        var popup = Open();
        Assert.Equal("1111111@0", Days(popup));

        // Overlaps are gathered first and asserted once, so a failure names each covered part.
        var covered = new List<string>();
        foreach (var view in popup.DailyRewardViews)
        {
            var badge = ScreenBounds.OfGraphic(_world.Host.Engine, view.Transform.Find("Taken")!.Find("Badge")!.SceneObject);
            foreach (var part in (string[])["Coin", "Amount"])
                if (ScreenBounds.Overlap(badge, ScreenBounds.OfGraphic(_world.Host.Engine, view.Transform.Find(part)!.SceneObject)))
                    covered.Add($"{view.Name}/{part}");
        }
        Assert.Empty(covered);
    }

    [Fact]
    public void AfterTheLastDay_TheNextReArmStartsTheRowAgain_FromTheFirstDaysReward()
    {
        var amounts = DayAmounts();
        for (var day = 0; day < 7; day++)
        {
            // Each step lands one second past the period begun by the check before it: day 2 is at
            // 172802 seconds, one period and a second after 86401.
            At(day * (Day + 1));
            var popup = Open();
            // For day = 2 this expects "1100000@3": two days taken, the third on offer.
            Assert.Equal(new string('1', day) + new string('0', 7 - day) + "@" + (day + 1), Days(popup));
            Collect(popup);
            Collect(popup);
            _world.Run(0.4f);
        }
        // The count stays at 7 after the last day; only the next re-arm sets it back to 0.
        Assert.Equal(7, _world.Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, -1));
        Assert.Equal(amounts.Sum(), Coins.Count);

        At(7 * (Day + 1));
        var again = Open();

        Assert.Equal(0, _world.Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, -1));
        Assert.Equal("0000000@1", Days(again));
        Collect(again);
        Assert.Equal(amounts.Sum() + amounts[0], Coins.Count);
    }

    /// <summary>
    /// The cases are text that is not JSON, a string in place of the number, negative ticks, and a
    /// number that fits a long but lies beyond the largest DateTime.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("""{"DataForSerializable": "soon"}""")]
    [InlineData("""{"DataForSerializable": -5}""")]
    [InlineData("""{"DataForSerializable": 9223372036854775807}""")]
    public void AStoredTimerThatDoesNotRead_CountsAsNeverStarted_WithOneError_AndIsWrittenAnew(string stored)
    {
        _world.Preferences.SetString(StickyFactorPopup.PREFS_TIMER_KEY, stored);
        // With the flag at 0, a true answer can only come from the timer being treated as never
        // started.
        _world.Preferences.SetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, 0);
        using var log = Log.Capture();

        // The second call reads the record the first one wrote, so it reports no further error,
        // and the reward stays armed.
        var open = StickyFactorPopup.CanShow();
        var again = StickyFactorPopup.CanShow();

        Assert.True(open && again);
        var error = Assert.Single(log.Errors);
        Assert.Contains(StickyFactorPopup.PREFS_TIMER_KEY, error.Message);
        Assert.Equal($$"""{"DataForSerializable":{{Start.Ticks}}}""", _world.Preferences.GetString(StickyFactorPopup.PREFS_TIMER_KEY, ""));
    }
}
