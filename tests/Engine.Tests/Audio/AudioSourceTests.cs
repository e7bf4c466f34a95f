/*
 * Follows AudioSource through play, loop, mute and disable, using short synthesised beeps in a
 * TestScene. Time advances only through Step, at 60 frames a second, so a clip's end can be
 * checked to the exact frame.
 */
using Brelt.Engine.Audio;

namespace Brelt.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestScene _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    private static AudioClip Clip(float seconds) => new SoundSynth(seconds, 8000).Note(0, seconds, 440, 0.5f).ToClip("Beep");

    /// <summary>
    /// A 0.25 s clip takes 15 frames: it must still play after 14 and have stopped after the 15th.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)] // audio runs on the real clock: a stopped time scale does not hold it
    public void AClipPlaysForItsLengthAndThenReportsNotPlaying(float length, float timeScale)
    {
        var source = _t.Add<AudioSource>("Sound");
        source.Clip = Clip(length);
        _t.Engine.Time.TimeScale = timeScale;

        source.Play();
        var frames = (int)Math.Round(length * 60);
        _t.Step(frames - 1);
        Assert.True(source.IsPlaying);
        _t.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStopped_AndDisablingStopsIt()
    {
        var source = _t.Add<AudioSource>("Music");
        source.Clip = Clip(0.1f);
        source.Loop = true;
        source.Play();
        // Thirty frames are 0.5 s, five times the clip's length, so only looping can keep it
        // playing.
        _t.Step(30);
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnCreateStartsWhenTheObjectIsCreated_MuteKeepsItPlayingSilently()
    {
        // PlayOnCreate acts when an object is created, so it is set on a template and observed on
        // the copy.
        var template = SceneObject.CreateTemplate("Music");
        var t = template.AddComponent<AudioSource>();
        t.Clip = Clip(1f);
        t.PlayOnCreate = true;

        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);

        copy.Mute = true;
        var device = (HeadlessAudioDevice)AudioSystem.For(_t.Engine).Device;
        Assert.True(copy.IsPlaying);
        // The device still counts the muted sound, so muting silences it without ending it.
        Assert.Equal(1, device.PlayingCount);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndPlaysNothing()
    {
        using var log = Log.Capture();
        var source = _t.Add<AudioSource>("Empty");
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Entries, e => e.Message.Contains("no clip"));
    }
}
