/*
 * Checks the numbers that come out of the mixer: group levels, volume, limiting, distance,
 * panning, timing and memory use. The level tests play constant clips, so the output is simply the
 * clip value times its gains. They step a few frames to let gain ramps settle and then read the
 * last block from the in-memory back end. The timing test compares that back end with the silent
 * one.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>What the software mix produces, heard through the in-memory back end.</summary>
public sealed class AudioMixingTests
{
    /// <summary>
    /// One step covers 400 stereo frames at the fixture's rate of 8000.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Expected is 0.1 times the music gain plus 0.05 times the sound gain. In the last row the
    /// gains are 0.5 and 0.1, giving 0.05 + 0.005 = 0.055.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.15f)]
    [InlineData(-80f, 0f, 0.05f)]
    [InlineData(0f, -80f, 0.1f)]
    [InlineData(-6.0206f, -20f, 0.055f)]
    public void MusicAndSoundLevelsApplySeparately(float musicDb, float soundDb, float expected)
    {
        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        using var host = AudioFixture.Game(backend, _ =>
        {
            // quiet enough that the master bus leaves them untouched
            AudioFixture.Source("music", AudioFixture.Constant(0.1f, 1f), AudioGroup.Music, loop: true);
            AudioFixture.Source("sound", AudioFixture.Constant(0.05f, 1f), AudioGroup.Sound, loop: true);
        });
        Assert.True(AudioMixer.Main.SetFloat("MusicVol", musicDb));
        Assert.True(AudioMixer.Main.SetFloat("SoundVol", soundDb));
        // a level change glides over tens of milliseconds rather than stepping
        host.StepFrames(8, Frame);
        Assert.Equal(expected, AudioFixture.LastLeft(backend), 3);
        Assert.Equal(expected, AudioFixture.LastRight(backend), 3);
    }

    [Fact]
    public void VolumeOneShotScaleAndMuteMultiply()
    {
        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        AudioSource? source = null;
        using var host = AudioFixture.Game(backend, _ => source = AudioFixture.Source("s", AudioFixture.Constant(0.8f, 1f), playOnAwake: false));
        source!.Volume = 0.5f;
        source.PlayOneShot(source.Clip, 0.5f);
        host.StepFrames(2, Frame);
        // The clip's 0.8 times the volume 0.5 times the one-shot scale 0.5 gives 0.2.
        Assert.Equal(0.2f, AudioFixture.LastLeft(backend), 3);
        source.Mute = true;
        // muting glides down over tens of milliseconds, then is silent
        host.StepFrames(5, Frame);
        Assert.Equal(0f, backend.PeakLeft);
        // A muted sound keeps its place and counts as playing; muting is not stopping.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void LoudSumIsLimitedUnderTheCeiling()
    {
        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        using var host = AudioFixture.Game(backend, _ =>
        {
            // Three sources at 0.9 add up to 2.7, far above full scale.
            for (int i = 0; i < 3; i++) AudioFixture.Source("s" + i, AudioFixture.Constant(0.9f, 1f), loop: true);
        });
        host.StepFrames(3, Frame);
        // limited, not clamped: under the ceiling yet still loud
        Assert.InRange(backend.PeakLeft, 0.4f, MasterBus.Ceiling);
        Assert.InRange(backend.PeakRight, 0.4f, MasterBus.Ceiling);
    }

    /// <summary>
    /// Gain is full up to min and zero from max on. Between them it is min / distance times a
    /// straight fade: 77.5 lies halfway from 5 to 150, so the fade is 0.5 and the gain about 0.032.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 150f, 1f)]
    [InlineData(5f, 5f, 150f, 1f)]
    [InlineData(77.5f, 5f, 150f, 5f / 77.5f * 0.5f)]
    [InlineData(150f, 5f, 150f, 0f)]
    [InlineData(400f, 5f, 150f, 0f)]
    public void DistanceFallOff(float distance, float min, float max, float gain)
    {
        Assert.Equal(gain, AudioSource.DistanceGain(distance, min, max), 4);
    }

    [Theory]
    [InlineData(3f, 0f, 1)]
    [InlineData(-3f, 0f, -1)]
    [InlineData(0f, 3f, 0)]
    [InlineData(400f, 0f, 2)]
    public void PositionalSourcesPanAndFadeAroundTheListener(float x, float z, int expected)
    {
        // expected: 1 louder on the right, -1 louder on the left, 0 centred, 2 silent
        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        using var host = AudioFixture.Game(backend, _ =>
        {
            new GameObject("ear").AddComponent<AudioListener>();
            var s = AudioFixture.Source("s", AudioFixture.Constant(0.2f, 1f), loop: true);
            s.SpatialBlend = 1f;
            s.Transform.Position = new Vector3(x, 0f, z);
        });
        host.StepFrames(3, Frame);
        float left = AudioFixture.LastLeft(backend), right = AudioFixture.LastRight(backend);
        switch (expected)
        {
            case 2:
                Assert.Equal(0f, left);
                Assert.Equal(0f, right);
                break;
            case 0:
                Assert.Equal(left, right, 4);
                // The centred source stands 3 units away and is still at its full 0.2, so that
                // distance lies inside the default full-volume range and panning costs no level in
                // the middle.
                Assert.Equal(0.2f, left, 3);
                break;
            default:
                // The factor of two asks for a clear lean to one side without tying the test to an
                // exact pan law.
                Assert.True(expected > 0 ? right > left * 2 : left > right * 2, $"left {left} right {right}");
                break;
        }
    }

    [Fact]
    public void MixedAndSilentSoundsEndOnTheSameFrame()
    {
        // the pitched, resampled path through the mixer keeps the same timing as the silent advance
        int EndFrame(IAudioBackend backend)
        {
            AudioSource? source = null;
            using var host = AudioFixture.Game(backend, _ =>
            {
                source = AudioFixture.Source("s", AudioFixture.Constant(0.5f, 0.73f));
                source.Pitch = 1.37f;
            });
            for (int frame = 1; frame < 200; frame++)
            {
                host.Step(1f / 60f);
                if (!source!.IsPlaying) return frame;
            }
            return -1;
        }
        int silent = EndFrame(new SilentAudioBackend(44100));
        // 0.73 seconds at pitch 1.37 last about 0.533 seconds, which is 32 frames at 60 per
        // second; the range leaves room for rounding to whole blocks.
        Assert.InRange(silent, 30, 33);
        Assert.Equal(silent, EndFrame(new MemoryAudioBackend(44100)));
    }

    [Fact]
    public void SteadyMixingAllocatesNothing()
    {
        var backend = new MemoryAudioBackend(44100);
        using var host = AudioFixture.Game(backend, _ =>
        {
            new GameObject("ear").AddComponent<AudioListener>();
            for (int i = 0; i < 10; i++)
            {
                var s = AudioFixture.Source("s" + i, SoundBank.All[i], loop: true);
                s.SpatialBlend = i % 2;
                s.Pitch = 0.8f + i * 0.1f;
            }
        });
        var audio = host.Game.Audio;
        // These updates let first-use allocations happen before the counter is read.
        for (int i = 0; i < 20; i++) audio.Update(1f / 60f);
        // The counter covers the current thread alone, so this measures the mixing done inside
        // Update on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) audio.Update(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would mean little if the voices had ended.
        Assert.Equal(10, audio.VoiceCount);
    }
}
