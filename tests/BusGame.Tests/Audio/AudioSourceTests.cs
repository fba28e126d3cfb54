/*
 * Checks the life of a playing sound: when it ends, how it loops, and what pausing, disabling,
 * destroying, copying or unloading does to it. Tests build sources through AudioFixture on the
 * silent back end, advance the game with Step or RunFor, and read IsPlaying, Time and the system's
 * VoiceCount. The time ranges tolerate a few extra milliseconds because a held sound fades out
 * before it stops.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>How sources advance, end, loop, pause and die on the silent back end (headless, no device).</summary>
public sealed class AudioSourceTests
{
    /// <summary>
    /// The half-second clip lasts 0.5 / pitch, so pitch 2 ends after 0.25 seconds. The test looks
    /// 0.05 seconds before and after that moment.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 2f, 0.25f)]
    [InlineData(false, 0.5f, 1.0f)]
    [InlineData(true, 1f, 0.5f)]
    [InlineData(true, 2f, 0.25f)]
    public void NonLoopingSoundEndsOnTime(bool oneShot, float pitch, float endsAfter)
    {
        var clip = AudioFixture.Constant(0.5f, 0.5f);
        AudioSource? source = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ =>
        {
            source = AudioFixture.Source("s", clip, playOnAwake: false);
            source.Pitch = pitch;
        });
        if (oneShot) source!.PlayOneShot(clip);
        else source!.Play();
        host.RunFor(endsAfter - 0.05f, 0.05f);
        Assert.True(source.IsPlaying);
        host.RunFor(0.1f, 0.05f);
        Assert.False(source.IsPlaying);
        // The voice must be given back as well, since finished sounds would otherwise use up the
        // voice cap.
        Assert.Equal(0, host.Game.Audio.VoiceCount);
    }

    [Fact]
    public void LoopingSoundKeepsPlayingAndWraps()
    {
        AudioSource? source = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ => source = AudioFixture.Source("loop", AudioFixture.Constant(0.3f, 0.5f), loop: true));
        host.RunFor(10.2f, 0.1f);
        Assert.True(source!.IsPlaying);
        // 10.2 seconds are 20 full passes of the half-second clip plus 0.2 seconds, so the
        // position should be near 0.2.
        Assert.InRange(source.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void AudioRunsInRealTimeWhileTheGameIsFrozen()
    {
        AudioSource? source = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ => source = AudioFixture.Source("s", AudioFixture.Constant(0.3f, 0.5f)));
        // A time scale of zero stops game time, yet the half-second sound must still run out
        // within 0.6 seconds.
        host.Game.Clock.TimeScale = 0f;
        host.RunFor(0.6f, 0.1f);
        Assert.False(source!.IsPlaying);
    }

    [Fact]
    public void DestroyedObjectAndUnloadedSceneSilenceTheirSources()
    {
        AudioSource? a = null, b = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ =>
        {
            a = AudioFixture.Source("a", AudioFixture.Constant(0.3f, 1f), loop: true);
            b = AudioFixture.Source("b", AudioFixture.Constant(0.3f, 1f), loop: true);
        });
        host.Step();
        Assert.Equal(2, host.Game.Audio.VoiceCount);
        GameObject.Destroy(a!.GameObject);
        // The step lets the destruction take effect. The component reference stays usable
        // afterwards and answers false for IsPlaying.
        host.Step();
        Assert.False(a.IsPlaying);
        Assert.True(b!.IsPlaying);
        Assert.Equal(1, host.Game.Audio.VoiceCount);
        SceneManager.LoadScene("Empty");
        // The scene change likewise needs a step before the old scene's sounds are gone.
        host.Step();
        Assert.False(b.IsPlaying);
        Assert.Equal(0, host.Game.Audio.VoiceCount);
    }

    [Fact]
    public void DisablingTheParentHoldsSoundsAndEnablingResumesThem()
    {
        GameObject? all = null;
        AudioSource? music = null, horn = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ =>
        {
            all = new GameObject("All Audio Sources");
            music = AudioFixture.Source("music", AudioFixture.Constant(0.2f, 3f), AudioGroup.Music, playOnAwake: true, parent: all);
            horn = AudioFixture.Source("horn", AudioFixture.Constant(0.2f, 1f), playOnAwake: false, parent: all);
        });
        horn!.Play();
        host.RunFor(0.5f, 0.1f);
        all!.SetActive(false);
        // Two seconds exceed the horn's one-second clip, so the horn would be finished by now if
        // disabled sounds kept advancing.
        host.RunFor(2f, 0.1f);
        Assert.False(music!.IsPlaying);
        Assert.False(horn.IsPlaying);
        // held where it was, give or take the few milliseconds of its fade-out
        Assert.InRange(music.Time, 0.5f, 0.51f);

        all.SetActive(true);
        // Sounds resume inside SetActive itself, before another frame runs.
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.5f, 0.51f);
        host.RunFor(0.4f, 0.1f);
        Assert.InRange(music.Time, 0.9f, 0.91f);
        Assert.True(horn.IsPlaying);
        // The horn has played 0.5 + 0.4 = 0.9 of its one second, so another 0.2 takes it past the
        // end.
        host.RunFor(0.2f, 0.1f);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void PauseHoldsAndUnPauseContinues()
    {
        AudioSource? source = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ => source = AudioFixture.Source("s", AudioFixture.Constant(0.2f, 1f)));
        host.RunFor(0.3f, 0.1f);
        source!.Pause();
        host.RunFor(1f, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.InRange(source.Time, 0.3f, 0.31f);
        source.UnPause();
        host.RunFor(0.3f, 0.1f);
        Assert.True(source.IsPlaying);
        // The second spent paused does not count: 0.3 before it plus 0.3 after it gives 0.6.
        Assert.InRange(source.Time, 0.6f, 0.61f);
        // Play on a source that is already playing starts it over from zero at once.
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void DisabledSourceDoesNotPlayAndACopyDoesNotShareTheOriginalsSound()
    {
        AudioSource? hidden = null, original = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ =>
        {
            hidden = AudioFixture.Source("hidden", AudioFixture.Constant(0.2f, 1f), playOnAwake: false);
            hidden.GameObject.SetActive(false);
            // Play on awake is off so that the copy made below cannot start a sound of its own.
            original = AudioFixture.Source("original", AudioFixture.Constant(0.2f, 1f), loop: true, playOnAwake: false);
        });
        hidden!.Play();
        hidden.PlayOneShot(hidden.Clip);
        Assert.False(hidden.IsPlaying);

        original!.Play();
        host.Step();
        var copy = GameObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        // If the copy still held the original's voice, this Stop would silence the original.
        copy.Stop();
        host.Step();
        Assert.True(original.IsPlaying);
        Assert.Equal(1, host.Game.Audio.VoiceCount);
    }
}
