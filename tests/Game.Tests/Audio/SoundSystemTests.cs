/*
 * Exercises the sound system through the static SoundPlayer calls, with the real components
 * running on a headless host. Each test builds a SoundWorld, which installs a system over a
 * library made in code; SoundPlayer then reaches that system, so the world comes first. A play
 * makes its sound object within the call, while ends and removals take frames, so tests step the
 * host before checking them. The switches and the last clip name live in the preferences, which
 * tests read or preset directly.
 */
using Brelt.Engine;
using Brelt.Engine.Audio;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Quillmoor.Modules.Sound.Runtime.Background;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.Modules.Sound.Runtime.Core.Factory;

namespace Brelt.Game.Tests.Audio;

public sealed class SoundSystemTests
{
    /// <summary>
    /// The non-repeating play remembers clips by name, so these two names have to differ. Each clip
    /// lasts 0.5 s, which is 30 frames of 1/60 s.
    /// </summary>
    private static readonly AudioClip A = SoundWorld.Clip("A");
    private static readonly AudioClip B = SoundWorld.Clip("B");

    public static TheoryData<string> PlayOperations => ["PlayFx", "PlayFx with end", "PlayUnplayedFx", "PlayNonRepeatingFx", "PlayLoopFx", "PlayCoroSoundFX"];

    private static void Play(string operation, string key)
    {
        switch (operation)
        {
            case "PlayFx": SoundPlayer.PlaySoundFx(key); break;
            case "PlayFx with end": SoundPlayer.System!.PlayFx(key, () => { }); break;
            case "PlayUnplayedFx": SoundPlayer.PlayNotPlaying(key); break;
            case "PlayNonRepeatingFx": SoundPlayer.PlayNotRepeatSoundFx(key); break;
            case "PlayLoopFx": SoundPlayer.PlayLoopFX(key); break;
            case "PlayCoroSoundFX": SoundPlayer.PlayCoroSoundFX(key, null); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    /// <summary>
    /// With no key stored the switch counts as on. A stored 0 must keep the same operation from
    /// making an object at all, not merely mute it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayOperations))]
    public void EveryPlay_MakesASoundingObject_WithTheSwitchAbsent_AndNoneWithItAt0(string operation)
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A, B)]);
        Assert.False(Preferences.HasKey(SoundPlayer.SoundActiveKey));

        Play(operation, "Fx");

        var fx = Assert.Single(w.Live());
        Assert.True(fx.IsPlaying);
        Assert.Equal(0.4f, fx.AudioSource!.Volume);
        Assert.False(fx.AudioSource.Mute);

        // Ends the first sound whichever operation made it. StopLoopFX also has to release the
        // key: a loop starts once for a key, so a key still held would silence the second play by
        // itself and hide what the switch does.
        SoundPlayer.StopLoopFX("Fx");
        fx.KillSoundFx();
        w.Host.Step();
        Preferences.SetInt(SoundPlayer.SoundActiveKey, 0);
        Assert.False(SoundPlayer.SoundEnabled);

        Play(operation, "Fx");

        Assert.Empty(w.Live());
        Assert.Equal(0, w.Device.PlayingCount);
    }

    [Theory]
    [InlineData("Quillmoor.Modules.Sound.Runtime.Utils.PlaySoundAction")]
    [InlineData("Utils.Triggers.Actions.PlaySoundAction")]
    public void PlaySoundAction_OfEitherNamespace_PlaysItsEffectWhenFired_AndAnUnknownNameNothing(string typeName)
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A)]);
        // Finds the type by full name and throws if it is gone. Both types must also derive from
        // the one ActionBase, or the cast below fails.
        var type = typeof(SoundSystem).Assembly.GetType(typeName, throwOnError: true)!;
        var action = (global::Utils.Triggers.Actions.ActionBase)new SceneObject("Trigger").AddComponent(type);

        action.Set("_clipName", "Unknown").Fire();
        Assert.Empty(w.Live());
        action.Set("_clipName", "Fx").Fire();

        Assert.Same(A, Assert.Single(w.Live()).AudioSource!.Clip);
    }

    /// <summary>
    /// Removal is due at 0.5 s + 0.1 s = 0.6 s, or 36 frames. The checks at 35 frames (0.583 s) and
    /// 37 (0.617 s) lie on either side of it.
    /// </summary>
    [Fact]
    public void SoundObject_GoesAwayClipLengthAndATenthOfGameTimeAfterItsPlay_LaterInSlowMotion()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A)]);
        SoundPlayer.PlaySoundFx("Fx");
        var fx = Assert.Single(w.Live());

        w.Host.RunFrames(35); // 0.58 s: the clip (0.5 s) is over, the object is not gone yet
        Assert.False(fx.IsPlaying);
        Assert.True(EngineObject.Exists(fx));
        w.Host.RunFrames(2);
        Assert.False(EngineObject.Exists(fx));

        SoundPlayer.PlaySoundFx("Fx");
        var slow = Assert.Single(w.Live());
        // At quarter speed 60 frames are 1 s of real time, past the clip's 0.5 s, but only 0.25 s
        // of game time, short of the 0.6 s.
        Clock.TimeScale = 0.25f;
        w.Host.RunFrames(60);
        Assert.False(slow.IsPlaying); // the sound keeps real time ...
        Assert.True(EngineObject.Exists(slow)); // ... its object keeps game time
    }

    [Fact]
    public void NonRepeating_NeverPlaysTheSameClipTwiceInARow_AlsoAcrossARestart()
    {
        // The store outlives both worlds and carries the last clip name over the restart, so the
        // 13th play is checked against the 12th.
        var store = new MemoryPreferenceStore();
        var played = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            using var w = new SoundWorld([SoundWorld.Entry("Step", A, B)], store, seed: run + 7);
            for (var i = 0; i < 12; i++)
            {
                SoundPlayer.PlayNotRepeatSoundFx("Step");
                var fx = Assert.Single(w.Live());
                played.Add(fx.Clip!.Name);
                Assert.Equal(fx.Clip.Name, store.GetString(SoundPlayer.OldSoundNameKey + "Step", "_"));
                // Removes the sound without waiting for its end, so that the next pass finds
                // exactly one live object.
                EngineObject.Destroy(fx.SceneObject);
                w.Host.Step();
            }
        }

        Assert.Equal(24, played.Count);
        for (var i = 1; i < played.Count; i++)
            Assert.NotEqual(played[i - 1], played[i]);
    }

    [Fact]
    public void NonRepeating_WithOneRealClip_FallsBackToAPlainPlay_AndMayRepeatIt()
    {
        // Nulls do not count as clips, so only A is left. The plain play that takes over stores no
        // last name either.
        using var w = new SoundWorld([SoundWorld.Entry("Fx", null, A, null)]);

        for (var i = 0; i < 3; i++)
            SoundPlayer.PlayNotRepeatSoundFx("Fx");

        // The plain play draws from the whole list, nulls included: some draws play nothing, none plays anything but A.
        Assert.All(w.Live(), fx => Assert.Same(A, fx.Clip));
        Assert.False(Preferences.HasKey(SoundPlayer.OldSoundNameKey + "Fx"));
    }

    /// <summary>
    /// Clips are ruled out by name, not by object: both are called A, the stored last name, so none
    /// is left. Two clips do not get the fallback that a single one has.
    /// </summary>
    [Fact]
    public void NonRepeating_TwoClipsOfTheNameLastPlayed_PlaysNothing()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A, SoundWorld.Clip("A", 0.2f))]);
        Preferences.SetString(SoundPlayer.OldSoundNameKey + "Fx", "A");

        SoundPlayer.PlayNotRepeatSoundFx("Fx");

        Assert.Empty(w.Live());
    }

    [Fact]
    public void NonRepeating_OfAnEntryOfOnlyMissingClips_PlaysNothing()
    {
        // One entry holds two nulls, the other no elements at all; neither may make a sound or
        // throw.
        using var w = new SoundWorld([SoundWorld.Entry("Fx", null, null), SoundWorld.Entry("Empty")]);

        SoundPlayer.PlayNotRepeatSoundFx("Fx");
        SoundPlayer.PlayNotRepeatSoundFx("Empty");
        SoundPlayer.PlaySoundFx("Fx");

        Assert.Empty(w.Live());
    }

    [Fact]
    public void Unplayed_DoesNotRestartAClipStillSounding_ButPlaysAgainOnceItsObjectIsGone()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A)]);

        SoundPlayer.PlayNotPlaying("Fx");
        w.Host.Step();
        SoundPlayer.PlayNotPlaying("Fx");
        var first = Assert.Single(w.Live());

        // Waits for the object to go, about 36 frames after its play, and not just for the clip to
        // end.
        w.Host.RunUntil(() => !EngineObject.Exists(first), 60);
        SoundPlayer.PlayNotPlaying("Fx");

        var second = Assert.Single(w.Live());
        Assert.NotSame(first, second);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void Loop_StartsOnceForAKey_StopDestroysIt_AndStoppingAnUnknownKeyDoesNothing()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Hum", A)]);

        SoundPlayer.PlayLoopFX("Hum");
        SoundPlayer.PlayLoopFX("Hum");
        w.Host.RunFrames(120); // well past the clip's length: a loop neither ends nor goes away

        var loop = Assert.Single(w.Live());
        Assert.True(loop.IsPlaying);
        Assert.True(loop.AudioSource!.Loop);
        SoundPlayer.StopLoopFX("Nothing");
        SoundPlayer.StopLoopFX("Hum");
        w.Host.Step();
        Assert.False(EngineObject.Exists(loop));
        Assert.Equal(0, w.Device.PlayingCount);

        SoundPlayer.PlayLoopFX("Hum");
        Assert.Single(w.Live());
    }

    [Fact]
    public void CoroPlay_CallsItsCallbackOnce_AfterTheClipHasStopped()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A)]);
        // Frame numbers rather than a count, to show both how often and when the callback came.
        // They are absolute, so the range below relies on the play being made before any frame is
        // stepped.
        var calls = new List<int>();

        SoundPlayer.PlayCoroSoundFX("Fx", () => calls.Add(Clock.FrameCount));
        var fx = Assert.Single(w.Live());
        Assert.Empty(calls);
        w.Host.RunUntil(() => calls.Count > 0, 120);
        w.Host.RunFrames(60);

        var call = Assert.Single(calls);
        Assert.False(fx.IsPlaying);
        // The clip lasts 30 frames of real time; the callback comes in the frame its source is found silent.
        Assert.InRange(call, 30, 32);
    }

    public static TheoryData<string> SilentCases => ["unknown key", "sound off", "no system", "entry without clips"];

    [Theory]
    [MemberData(nameof(SilentCases))]
    public void CoroPlay_CallsItsCallbackAtOnce_WhenNothingPlays(string silent)
    {
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A), new SoundEntry("Bare")]);
        var key = "Fx";
        // Each case stops the play at a different point. A caller waiting for the callback must go
        // on in each of them, so it is still called.
        switch (silent)
        {
            case "unknown key": key = "Nothing"; break;
            case "sound off": SoundPlayer.SoundEnabled = false; break;
            case "no system": SoundPlayer.Initialize(null); break;
            case "entry without clips": key = "Bare"; break;
        }
        var calls = 0;

        SoundPlayer.PlayCoroSoundFX(key, () => calls++);
        w.Host.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.Empty(w.Live());
    }

    [Fact]
    public void InvokeEvents_MutesLiveSoundObjects_AfterTheSwitchWasTurnedOff_AndUnmutesThemAgain()
    {
        using var w = new SoundWorld([SoundWorld.Entry("Hum", A)]);
        SoundPlayer.PlayLoopFX("Hum");
        var loop = Assert.Single(w.Live());

        SoundPlayer.SoundEnabled = false;
        Assert.False(loop.AudioSource!.Mute); // a switch alone reaches only later sounds
        // Passes the switch on to sounds that already exist, so it has to come after the change.
        SoundPlayer.InvokeEvents();
        Assert.True(loop.AudioSource.Mute);
        Assert.Equal(0, Preferences.GetInt(SoundPlayer.SoundActiveKey, 1));

        SoundPlayer.SoundEnabled = true;
        SoundPlayer.InvokeEvents();
        Assert.False(loop.AudioSource.Mute);
    }

    /// <summary>
    /// Unlike the sound switch, this one reaches existing music without InvokeEvents, in both
    /// directions.
    /// </summary>
    [Fact]
    public void MusicSwitch_MutesTheMusicAtOnce_AndMusicMadeLaterStartsMuted()
    {
        using var w = new SoundWorld([]);
        var music = MakeMusic();
        Assert.True(music.AudioSource!.IsPlaying);
        Assert.False(music.AudioSource.Mute);

        SoundPlayer.MusicEnabled = false;

        Assert.True(music.AudioSource.Mute);
        Assert.Equal(0, Preferences.GetInt(SoundPlayer.MusicActiveKey, 1));
        var later = MakeMusic();
        Assert.True(later.AudioSource!.Mute);
        SoundPlayer.MusicEnabled = true;
        Assert.False(later.AudioSource.Mute);
    }

    [Fact]
    public void Switches_ReadAStoredValueOutsideTheFlagAsOn_WithOneErrorNamingTheKey()
    {
        using var w = new SoundWorld([]);
        // 2 is neither off nor on: it reads as on, with one error for two reads, while the 0 gives
        // none. Setting the switch replaces it.
        Preferences.SetInt(SoundPlayer.SoundActiveKey, 2);
        Preferences.SetInt(SoundPlayer.MusicActiveKey, 0);
        using var log = Log.Capture();

        Assert.True(SoundPlayer.SoundEnabled);
        Assert.True(SoundPlayer.SoundEnabled);
        Assert.False(SoundPlayer.MusicEnabled);
        Assert.Contains("\"Sound_Enabled\" cannot be read (it holds 2", Assert.Single(log.Errors).Message);
        SoundPlayer.SoundEnabled = false;
        Assert.False(SoundPlayer.SoundEnabled);
    }

    [Fact]
    public void PlaysBeforeTheSystemExists_OrAfterItWasDestroyed_AreIgnored()
    {
        var early = 0;
        // Runs once the engine has started but before the system is made. The play is dropped, yet
        // its callback still comes, which makes early 1.
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A)], beforeSystem: () =>
        {
            SoundPlayer.Initialize(null);
            SoundPlayer.PlaySoundFx("Fx");
            SoundPlayer.PlayCoroSoundFX("Fx", () => early++);
        });
        Assert.Equal(1, early);
        Assert.Empty(w.Live());
        Assert.Same(w.System, SoundPlayer.System);

        EngineObject.Destroy(w.System.SceneObject);
        w.Host.Step();

        Assert.Null(SoundPlayer.System);
        SoundPlayer.PlaySoundFx("Fx");
        Assert.Empty(w.Live());
    }

    // The volumes of the two entries of the key below.
    private static readonly float[] EntryVolumes = [0.4f, 0.9f];

    [Fact]
    public void SeveralEntriesOfAKey_AreAllPlayed_AndGetRandomSoundAnswersFromThem()
    {
        var second = new SoundEntry("Fx", 0.9f, [B]);
        using var w = new SoundWorld([SoundWorld.Entry("Fx", A), second]);
        var volumes = new HashSet<float>();

        // No frame is stepped in the loop, so the objects of all 40 calls are still there when
        // their volumes are collected.
        for (var i = 0; i < 40; i++)
        {
            SoundPlayer.PlaySoundFx("Fx");
            Assert.Contains(SoundPlayer.GetContainer("Fx")!.Volume, EntryVolumes);
        }
        foreach (var fx in w.Live())
            volumes.Add(fx.AudioSource!.Volume);

        // EntryVolumes has to stay in ascending order, since the collected volumes are sorted
        // before the comparison.
        Assert.Equal(EntryVolumes, volumes.Order());
        Assert.Null(SoundPlayer.GetContainer("Nothing"));
    }

    [Fact]
    public void Pool_IsNotAFactory()
    {
        using var w = new SoundWorld([]);
        Assert.Throws<NotImplementedException>(() => new SoundPool().Create(w.Template.GetComponent<SoundFx>()!));
    }

    /// <summary>
    /// Built inactive so that clip, loop and start flag are set before activation; on an active
    /// object the components could start before they are configured.
    /// </summary>
    private static BackgroundMusic MakeMusic()
    {
        var o = new SceneObject("Music");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = A;
        source.Loop = true;
        source.PlayOnCreate = true;
        var music = o.AddComponent<BackgroundMusic>();
        o.SetActive(true);
        return music;
    }
}
