using System.Globalization;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Input;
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
}
