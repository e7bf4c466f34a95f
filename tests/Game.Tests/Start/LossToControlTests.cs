using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using Quillmoor.UI.Popups.Abstract;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Start;

/// <summary>How long the shipped game keeps a player who lost from playing again, when every popup is answered the moment it has appeared.</summary>
public sealed class LossToControlTests
{
    /// <summary>Real seconds from the losing event to the level in play again after "Try again" and the start popup's tap.</summary>
    public const float MostSeconds = 1.5f;

    [Fact]
    public void FromALoss_TheLevelIsPlayableAgain_WithinASecondAndAHalf()
    {
        using var w = new StartWorld(licenceAccepted: true);
        var opened = new HashSet<Popup>();
        BaseScreen.PopupOpened += Watch;
        try
        {
            w.WaitFor<StartGamePopup>();
            Tap(w, w.Top!, nameof(Popup.Close));
            w.Host.RunUntil(() => Scenes.FindFirst<LevelHandler>() is { IsPlaying: true }, 600);

            Scenes.FindFirst<LevelHandler>()!.Lose();
            var lostAt = Clock.RealTimeSinceStart;
            var steps = new List<string>();
            var answered = new HashSet<Popup>();
            w.Host.RunUntil(() =>
            {
                if (w.Top is { } top && opened.Contains(top) && answered.Add(top))
                {
                    steps.Add($"{top.GetType().Name} at {Clock.RealTimeSinceStart - lostAt:0.00}");
                    Tap(w, top, top is LosePopup ? nameof(LosePopup.RestartLevel) : nameof(Popup.Close));
                }
                return answered.Count >= 2 && Scenes.FindFirst<LevelHandler>() is { IsPlaying: true };
            }, 600);
            var seconds = Clock.RealTimeSinceStart - lostAt;

            Assert.True(seconds <= MostSeconds, $"{seconds:0.00} s from the loss to the level in play again ({string.Join(", ", steps)})");
            Assert.Equal(["LosePopup", "StartGamePopup"], answered.Select(static p => p.GetType().Name));
            Assert.Empty(w.Log.Errors);
        }
        finally
        {
            BaseScreen.PopupOpened -= Watch;
        }

        void Watch(Popup popup) => popup.Callbacks.Opened.AddListener(() => opened.Add(popup));
    }

    /// <summary>A tap on the middle of the popup's button bound to <paramref name="method"/>.</summary>
    private static void Tap(StartWorld w, Popup popup, string method)
    {
        var buttons = new List<Button>();
        popup.SceneObject.GetComponentsInChildren(buttons);
        var button = buttons.First(b => b.OnClick.Entries.Any(e => e.Method == method) && b.SceneObject.ActiveInHierarchy);
        var at = button.GetComponent<UiRect>()!.ScreenRect.Center;
        w.Host.Engine.Input.PostPointerDown(at);
        w.Host.Step();
        w.Host.Engine.Input.PostPointerUp(at);
        w.Host.Step();
    }
}
