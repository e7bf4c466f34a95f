using System.Globalization;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI.Popups;
using Quillmoor.UI.Popups.DifferentPopups;
using Utils.Triggers.Actions;

namespace Brelt.Game.Tests.Start;

/// <summary>The pause over the shipped game, where it meets the hit pause and slow motion of a level in play.</summary>
public sealed class PauseTests
{
    /// <summary>The shipped game with its first level in play.</summary>
    private static (StartWorld World, LevelHandler Level) InPlay()
    {
        var w = new StartWorld(licenceAccepted: true);
        w.WaitFor<StartGamePopup>();
        w.Top!.Close();
        w.Seconds(1f);
        var level = Scenes.FindFirst<LevelHandler>()!;
        Assert.True(level.IsPlaying);
        return (w, level);
    }

    [Theory]
    // steps (hit: a hit pause of 30 frames fires; pause: Escape; resume: the pause popup's resume, until it is gone;
    // slow: slow motion at 0.25; wait: 60 frames), and the time scale after each step
    [InlineData("hit pause wait resume wait", "0 0 0 1 1")]
    [InlineData("pause hit wait resume wait", "0 0 0 1 1")]
    [InlineData("slow hit wait", "0.25 0 0.25")]
    [InlineData("slow pause hit wait resume", "0.25 0 0 0 0.25")]
    [InlineData("slow hit pause wait resume wait", "0.25 0 0 0 0.25 0.25")]
    public void PauseHitPauseAndSlowMotion_StackOnTheTimeScale_EachReleaseGivesBackWhatTheOthersAskFor(string steps, string scales)
    {
        var (w, _) = InPlay();
        using var _w = w;
        var hit = new SceneObject("Hit").AddComponent<HitPauseAction>().Set("_framesToPause", 30);
        var seen = new List<float>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "hit": hit.Fire(); break;
                case "pause": w.Press(Key.Escape); Assert.IsType<PausePopup>(w.Top); break;
                case "resume":
                    var pause = (PausePopup)w.Top!;
                    pause.Resume();
                    w.Host.RunUntil(() => !EngineObject.Exists(pause), 120);
                    break;
                case "slow": Clock.BaseTimeScale = 0.25f; break;
                case "wait": w.Host.RunFrames(60); break;
            }
            seen.Add(Clock.TimeScale);
        }

        Assert.Equal(scales, string.Join(' ', seen.Select(static s => s.ToString(CultureInfo.InvariantCulture))));
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    // steps (play: the start popup's button, then a second; settings: a tap on the settings button; escape: the key;
    // lose: the level is lost (as a trigger running in real time would), then 3 seconds; again: the lose popup's try
    // again, until the next start popup), and after each the popups from the bottom up and the level's state
    [InlineData("settings escape", "StartGamePopup>SettingsPopup waiting | StartGamePopup waiting")]
    [InlineData("play settings escape", "- playing | SettingsPopup paused | - playing")]
    [InlineData("play escape escape", "- playing | PausePopup paused | - playing")]
    [InlineData("play settings lose again", "- playing | SettingsPopup paused | LosePopup ended | StartGamePopup waiting")]
    [InlineData("play escape lose", "- playing | PausePopup paused | LosePopup ended")]
    [InlineData("play escape settings", "- playing | PausePopup paused | - playing")] // the dimmed area: the pause popup closes
    public void TheSettings_PauseALevelInPlay_GoWithTheLevel_AndATapOnTheButtonIsNeverTheStartPopupsTap(string steps, string states)
    {
        using var w = new StartWorld(licenceAccepted: true);
        w.WaitFor<StartGamePopup>();
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "play": Click(w, w.Top!.SceneObject, "Play"); w.Seconds(1f); break;
                case "settings": Click(w, null, "Settings Button"); w.Seconds(0.5f); break;
                case "escape": w.Press(Key.Escape); w.Seconds(0.5f); break;
                case "lose": Scenes.FindFirst<LevelHandler>()!.Lose(); w.Seconds(3f); break;
                case "again":
                    ((LosePopup)w.Top!).RestartLevel();
                    w.Seconds(0.5f);
                    w.WaitFor<StartGamePopup>();
                    break;
            }
            seen.Add(State(w));
        }

        Assert.Equal(states, string.Join(" | ", seen));
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>The open popups from the bottom up, and whether the level waits, plays, is paused or has ended.</summary>
    private static string State(StartWorld w)
    {
        var popups = w.Top?.ParentScreen?.CurrentPopupsP.Reverse().Where(EngineObject.Exists).Select(static p => p.GetType().Name).ToArray() ?? [];
        var level = Scenes.FindFirst<LevelHandler>()!;
        var state = level.IsPlaying ? (Clock.TimeScale == 0f && level.IsPaused ? "paused" : "playing")
            : w.Report.Levels.List[^1].Outcome == "" ? "waiting" : "ended";
        return (popups.Length == 0 ? "-" : string.Join('>', popups)) + " " + state;
    }

    /// <summary>
    /// A press and release on the middle of the button called <paramref name="name"/> (below <paramref name="under"/>,
    /// or the first anywhere), as a person's tap: whatever lies on top there takes it.
    /// </summary>
    private static void Click(StartWorld w, SceneObject? under, string name)
    {
        var buttons = new List<Button>();
        Scenes.FindAll(buttons);
        var button = buttons.First(b => b.SceneObject.Name == name && (under is null || b.Transform.IsChildOf(under.Transform)));
        var at = button.GetComponent<UiRect>()!.ScreenRect.Center;
        w.Host.Engine.Input.PostPointerDown(at);
        w.Host.Step();
        w.Host.Engine.Input.PostPointerUp(at);
        w.Host.Step();
    }
}
