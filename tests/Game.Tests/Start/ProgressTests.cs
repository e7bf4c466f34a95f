/*
 * Checks the player's progress by running the shipped game in a StartWorld and reading the level
 * number out of its LevelNumberView labels. A test takes the start popup, has Win close it and win
 * the level through its handler, then follows the win popup to the next start popup. The second
 * test stores a level index and number before the game starts, so that it begins on the last
 * listed level.
 */
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Levels;
using Core.UI.Popups;
using Core.UI.Views;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Start;

/// <summary>The player's progress as the shipped game shows it: the level number, and the end of the level list.</summary>
public sealed class ProgressTests
{
    /// <summary>Index of the last main level of the shipped list.</summary>
    private static readonly int LastLevel = ShippedLevels.ListedCount() - 1;

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheLevelNumber_ShowsOnTheStartPopupAndTheGameScreen_AndMovesOnWithTheNextLevelOnly()
    {
        using var w = new StartWorld(licenceAccepted: true);
        var start = w.WaitFor<StartGamePopup>();
        Assert.Equal("Level 1", Label(start.SceneObject));
        Assert.Equal("Level 1", Label(null));

        Win(w, start);
        var win = w.WaitFor<WinPopup>();
        Assert.False(win.GetComponent<AllLevelsPlayedMoment>()!.IsShown);
        win.NextLevel();
        Assert.Equal("Level 1", Label(null)); // the won level is still on screen until the splash covers it
        start = w.WaitFor<StartGamePopup>();

        Assert.Equal("Level 2", Label(start.SceneObject));
        Assert.Equal("Level 2", Label(null));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void TheLastMainLevel_EndsTheListOnce_WithItsCoins_AndTheListGoesOnCountingFromTheFirstMainLevel()
    {
        using var w = new StartWorld(licenceAccepted: true, beforeStart: static e =>
        {
            // The index counts from 0 and the number shown counts from 1. With 10 listed levels
            // the index stored is 9 and the number is the text "10".
            e.Preferences.SetInt(LevelManager.LevelIndexSaveKey, LastLevel);
            e.Preferences.SetString(GlobalParameters.LevelNumberKey, Number(LastLevel + 1));
        });
        var start = w.WaitFor<StartGamePopup>();
        Assert.Equal($"Level {LastLevel + 1}", Label(null));

        Win(w, start);
        var end = w.WaitFor<WinPopup>();
        var moment = end.GetComponent<AllLevelsPlayedMoment>()!;
        Assert.True(moment.IsShown);
        Assert.True(Child(end, "Finale Title").ActiveInHierarchy);
        Assert.False(Child(end, "Title").ActiveInHierarchy);
        Assert.False(Child(end, "Restart").ActiveInHierarchy);
        Assert.Equal(end.Reward!.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Child(end, "Count").GetComponent<Text>()!.Content);
        Assert.True(AllLevelsPlayedMoment.WasShown);
        end.NextLevel();
        start = w.WaitFor<StartGamePopup>();

        // The index falls back to 2 while the number keeps growing: after a last index of 9, shown
        // as "Level 10", the label reads "Level 11".
        Assert.Equal(2, LevelManager.LevelIndex);
        Assert.Equal($"Level {LastLevel + 2}", Label(start.SceneObject));
        Assert.Equal($"Level {LastLevel + 2}", Label(null));

        // The last level once more, later on: the plain win.
        LevelManager.LevelIndex = LastLevel;
        // Setting the index does not put a level on screen, so the Restart event is raised to
        // bring up the next start popup.
        EventManager.Invoke(MainEnumEvent.Restart);
        start = w.WaitFor<StartGamePopup>();
        Win(w, start);
        var again = w.WaitFor<WinPopup>();
        Assert.False(again.GetComponent<AllLevelsPlayedMoment>()!.IsShown);
        Assert.True(Child(again, "Title").ActiveInHierarchy);
        // The two start popups in a row come from NextLevel and then from the Restart event, with
        // no win between them.
        Assert.Equal(["StartGamePopup", "WinPopup", "StartGamePopup", "StartGamePopup", "WinPopup"], w.Report.PopupsOpened);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Play begins some frames after the popup closes, so the win waits for IsPlaying, for at most
    /// 600 frames (10 seconds).
    /// </summary>
    private static void Win(StartWorld w, StartGamePopup start)
    {
        start.Close();
        w.Host.RunUntil(() => Scenes.FindFirst<LevelHandler>() is { IsPlaying: true }, 600);
        Scenes.FindFirst<LevelHandler>()!.Win();
    }

    /// <summary>The level number shown under <paramref name="under"/>, or on the game screen when it is null.</summary>
    private static string Label(SceneObject? under)
    {
        var views = new List<LevelNumberView>();
        Scenes.FindAll(views);
        // Single makes this a check as well: no matching label, or two of them, throws. Popup
        // labels are left out of the game screen's search because the start popup carries one too.
        var view = views.Single(v => under is null ? v.SceneObject.Scene?.Name == "UI" && !IsInPopup(v) : v.Transform.IsChildOf(under.Transform));
        return view.GetComponent<Text>()!.Content;
    }

    /// <summary>
    /// The walk starts at the label's own transform and ends above the root, so a popup at any
    /// height counts.
    /// </summary>
    private static bool IsInPopup(LevelNumberView view)
    {
        for (var t = view.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Quillmoor.UI.Popups.Abstract.Popup>() is not null)
                return true;
        return false;
    }

    private static SceneObject Child(WinPopup popup, string name)
    {
        var all = new List<Transform>();
        // Inactive children are included because callers look up titles and buttons precisely to
        // see that they are hidden.
        popup.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.First(t => t.SceneObject.Name == name).SceneObject;
    }
}
