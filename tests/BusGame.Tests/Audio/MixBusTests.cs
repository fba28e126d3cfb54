/*
 * Drives the audio system with small synthetic clips whose samples are known in advance, so
 * limits, fades and pitch can be checked by number. Tests of voice counts use a silent backend and
 * read IsPlaying and VoiceCount; tests of the signal record the mixed output, interleaved left and
 * right, and examine its samples. The slider test needs no game and works on a bare mixer.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>The mix bus: the voice cap and its priorities, the limiter, and fades wherever a sound is cut.</summary>
public sealed class MixBusTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller keeps hz times seconds whole, or the loop would have a step at its seam: 100 Hz
    /// for 0.25 s is 25 cycles. The phase is in cycles, not radians, so 0.25 starts the wave at its
    /// crest.
    /// </summary>
    private static AudioClip Sine(float hz, float amplitude, float seconds, string name = "sine", float phase = 0f)
    {
        // whole cycles, so the clip loops cleanly
        int n = (int)(seconds * AudioFixture.Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * (hz * i / AudioFixture.Rate + phase));
        return AudioClip.Create(name, s, 1, AudioFixture.Rate);
    }

    /// <summary>
    /// Largest jump between neighbouring samples of one channel. Left and right alternate in the
    /// list, so a sample's predecessor is two places back; fewer than three values give 0.
    /// </summary>
    private static float MaxStep(List<float> stereo)
    {
        float worst = 0f;
        for (int i = 2; i < stereo.Count; i++) worst = MathF.Max(worst, MathF.Abs(stereo[i] - stereo[i - 2]));
        return worst;
    }

    [Fact]
    public void ThirtyHornsAtOnceAreAFewVoicesAndTheLastPressIsHeard()
    {
        var horn = AudioFixture.Constant(0.1f, 2f, "horn");
        var sources = new List<AudioSource>();
        using var host = AudioFixture.Game(new SilentAudioBackend(AudioFixture.Rate), _ =>
        {
            for (int i = 0; i < 30; i++) sources.Add(AudioFixture.Source("horn" + i, horn, playOnAwake: false));
        });
        // No frame passes between the presses, so the cap has to be applied inside Play: later
        // horns take the voices of earlier ones.
        foreach (var s in sources) s.Play();
        Assert.Equal(AudioSystem.MaxVoicesPerClip, sources.Count(s => s.IsPlaying));
        Assert.True(sources[^1].IsPlaying);
        // the voices given up fade out within a few frames and are gone
        host.StepFrames(4, Frame);
        // IsPlaying turns false as soon as a voice is given up, but VoiceCount still includes it
        // while it fades, hence the frames stepped first.
        Assert.Equal(AudioSystem.MaxVoicesPerClip, host.Game.Audio.VoiceCount);

        // a clip allowed more voices (the traffic's hum) gets them
        var hum = AudioFixture.Constant(0.01f, 2f, "hum");
        // The clip's own limit replaces the default per-clip cap and is set before the first Play:
        // ten cars ask, six sound.
        hum.VoiceLimit = 6;
        var cars = Enumerable.Range(0, 10).Select(i => AudioFixture.Source("car" + i, hum, playOnAwake: false)).ToList();
        foreach (var c in cars) c.Play();
        Assert.Equal(6, cars.Count(c => c.IsPlaying));
    }

    [Fact]
    public void AFullCapGivesWayToMoreImportantSoundsAndRefusesLessImportantOnes()
    {
        var sources = new List<AudioSource>();
        AudioSource? important = null, trivial = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(AudioFixture.Rate), _ =>
        {
            for (int i = 0; i < AudioSystem.MaxVoices; i++)
            {
                // Each source has a clip of its own, so the per-clip cap stays out of the way and
                // only the total cap is tested. A lower Priority number is more important: 5 beats
                // 100, and 100 beats 200.
                var s = AudioFixture.Source("s" + i, AudioFixture.Constant(0.01f, 5f, "clip" + i), loop: true, playOnAwake: false);
                s.Priority = 100;
                sources.Add(s);
            }
            important = AudioFixture.Source("important", AudioFixture.Constant(0.01f, 5f, "important"), playOnAwake: false);
            important.Priority = 5;
            trivial = AudioFixture.Source("trivial", AudioFixture.Constant(0.01f, 5f, "trivial"), playOnAwake: false);
            trivial.Priority = 200;
        });
        foreach (var s in sources) s.Play();
        host.Step(Frame);
        trivial!.Play();
        Assert.False(trivial.IsPlaying);
        important!.Play();
        Assert.True(important.IsPlaying);
        // the oldest of the least important gave its voice
        Assert.False(sources[0].IsPlaying);
        // One of the fillers went and the important sound took its place, so the total is still at
        // the cap.
        Assert.Equal(AudioSystem.MaxVoices - 1, sources.Count(s => s.IsPlaying));
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.9f, 6)]
    public void TheLimiterHoldsAnySumUnderTheCeilingAndLeavesQuietSoundsAlone(float each, int count)
    {
        var backend = new MemoryAudioBackend(AudioFixture.Rate) { Recording = new List<float>() };
        using var host = AudioFixture.Game(backend, _ =>
        {
            // The tones run at 50, 100, 150 Hz and so on, each with whole cycles in its second.
            // Their amplitudes add up to 0.9 in the first case and 5.4 in the second, far over
            // full scale.
            for (int i = 0; i < count; i++) AudioFixture.Source("s" + i, Sine(50f * (i + 1), each, 1f, "sine" + i), loop: true);
        });
        host.StepFrames(60, Frame);
        Assert.All(backend.Recording!, x => Assert.True(MathF.Abs(x) <= MasterBus.Ceiling, $"{x} over the ceiling"));

        var quiet = new MemoryAudioBackend(AudioFixture.Rate);
        using var calm = AudioFixture.Game(quiet, _ => AudioFixture.Source("s", AudioFixture.Constant(0.1f, 1f), loop: true));
        calm.StepFrames(10, Frame);
        // Equality to four decimals means the master passes a quiet signal at a gain of 1, with no
        // make-up or colouring.
        Assert.Equal(0.1f, AudioFixture.LastLeft(quiet), 4);
    }

    /// <summary>
    /// "clip change" has no case of its own in the switch and runs as the default, as would any
    /// name added here without one.
    /// </summary>
    public static TheoryData<string> Cuts() => new() { "stop", "pause", "disable", "destroy", "scene load", "clip change", "clip ends" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void EveryWayOfCuttingASoundFadesIt(string cut)
    {
        // a 100 Hz tone moves at most 0.016 a sample: a cut would step by up to 0.2
        var backend = new MemoryAudioBackend(AudioFixture.Rate) { Recording = new List<float>() };
        AudioSource? source = null;
        // a quarter cycle in, so the clip also starts and ends at its crest
        using var host = AudioFixture.Game(backend, _ => source = AudioFixture.Source("tone", Sine(100f, 0.2f, 0.5f, phase: 0.25f), loop: true));
        // Thirteen frames are about 0.217 s, or 21.7 cycles of the tone; with the quarter-cycle
        // start this puts the cut well away from a zero crossing, where a hard stop would show as
        // a step.
        host.StepFrames(13, Frame);
        switch (cut)
        {
            case "stop": source!.Stop(); break;
            case "pause": source!.Pause(); break;
            case "disable": source!.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(source!.GameObject); break;
            case "scene load": SceneManager.LoadScene("Empty"); break;
            // a loop played once ends wherever its wave happens to be: the end itself must not click
            case "clip ends": source!.Loop = false; break;
            // The new clip is a constant 0.2, yet the output must end at 0: changing the clip
            // stops the source instead of playing on with the new one.
            default: source!.Clip = AudioFixture.Constant(0.2f, 1f); break;
        }
        // Forty frames are 0.67 s, longer than the half-second clip, so the loop that was switched
        // off also reaches its end and falls silent.
        host.StepFrames(40, Frame);
        Assert.True(MaxStep(backend.Recording!) < 0.025f, $"step {MaxStep(backend.Recording!)}");
        Assert.Equal(0f, AudioFixture.LastLeft(backend));
    }

    [Fact]
    public void ALoopJoinsWithoutAStepAndAFadeInStartsFromSilence()
    {
        var backend = new MemoryAudioBackend(AudioFixture.Rate) { Recording = new List<float>() };
        using var host = AudioFixture.Game(backend, _ =>
        {
            var s = AudioFixture.Source("tone", Sine(100f, 0.2f, 0.25f), loop: true, playOnAwake: false);
            // The fade length must be set before Play, which is why the source does not play on
            // awake.
            s.FadeInTime = 0.2f;
            s.Play();
        });
        // A second and a half plays the quarter-second loop about six times, so the step check
        // covers several seams.
        host.StepFrames(90, Frame);
        var rec = backend.Recording!;
        Assert.True(MaxStep(rec) < 0.025f);
        // the first 50 ms are well under the tone's level, the last second at it
        float early = rec.Take(2 * AudioFixture.Rate / 20).Max(MathF.Abs);
        Assert.True(early < 0.08f, $"early {early}");
        // The last second starts 0.5 s in, when the 0.2 s fade is over, so the tone must be back
        // at its full 0.2.
        Assert.InRange(rec.Skip(rec.Count - 2 * AudioFixture.Rate).Max(), 0.195f, 0.205f);
    }

    [Fact]
    public void TheSlidersFeedTheCategoriesAndThePauseDuckSparesVoiceAndMusic()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat("SoundVol", -6f);
        mixer.SetFloat("MusicVol", -10f);
        mixer.SetLevel(AudioCategory.Engine, -2f);
        mixer.DuckDecibels = -18f;
        // Decibels add up along the path: the engine gets -6 from the slider, -2 from its own
        // level and -18 from the duck, -26 in all. Ambience has no level set and gets -24. Voice
        // keeps the slider's -6, and music follows its own slider alone.
        Assert.Equal(AudioMixer.DecibelsToGain(-26f), mixer.Gain(AudioCategory.Engine), 5);
        Assert.Equal(AudioMixer.DecibelsToGain(-24f), mixer.Gain(AudioCategory.Ambience), 5);
        Assert.Equal(AudioMixer.DecibelsToGain(-6f), mixer.Gain(AudioCategory.Voice), 5);
        Assert.Equal(AudioMixer.DecibelsToGain(-10f), mixer.Gain(AudioCategory.Music), 5);
        // the exposed parameters read back exactly as the sliders set them
        Assert.True(mixer.GetFloat("SoundVol", out float db));
        Assert.Equal(-6f, db);
    }

    /// <summary>
    /// A positive speed moves the source away and must lower the tone. The accepted shift of 2 to 6
    /// percent at 30 units a second is gentler than real sound would give if a unit is a metre,
    /// about 9 percent.
    /// </summary>
    [Theory]
    [InlineData(-30f, 1.02f, 1.06f)]
    [InlineData(30f, 0.94f, 0.98f)]
    [InlineData(0f, 0.999f, 1.001f)]
    public void APassingSourceIsHeardATouchHigherComingAndLowerGoing(float speedAway, float low, float high)
    {
        // a 200 Hz tone on a source moving along the line to the listener: count its cycles
        var backend = new MemoryAudioBackend(AudioFixture.Rate) { Recording = new List<float>() };
        AudioSource? source = null;
        using var host = AudioFixture.Game(backend, _ =>
        {
            new GameObject("ear").AddComponent<AudioListener>();
            source = AudioFixture.Source("car", Sine(200f, 0.2f, 1f), loop: true);
            source.SpatialBlend = 1f;
            // In 1.5 s the source moves at most 45 units from its start at 100, so it stays well
            // inside the minimum distance and its level does not vary with the path.
            source.MinDistance = 1000f;
            source.MaxDistance = 2000f;
            source.Transform.Position = new System.Numerics.Vector3(0f, 0f, 100f);
        });
        for (int i = 0; i < 90; i++)
        {
            // The source is moved by hand before each step, so its speed can only be found from
            // the change of position between frames.
            source!.Transform.Position += new System.Numerics.Vector3(0f, 0f, speedAway * Frame);
            host.Step(Frame);
        }
        var rec = backend.Recording!;
        // the last second, left channel: upward zero crossings per second
        int from = rec.Count - 2 * AudioFixture.Rate, crossings = 0;
        for (int i = from + 2; i < rec.Count; i += 2)
            if (rec[i - 2] < 0f && rec[i] >= 0f) crossings++;
        // One upward crossing is one cycle, so 208 crossings in the second are a pitch of 1.04.
        Assert.InRange(crossings / 200f, low, high);
    }
}
