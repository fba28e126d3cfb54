using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>The engine as heard: its timbre follows the load, five buses, five engines, and a start that lands on the running sound.</summary>
public sealed class EngineCharacterTests
{
    private const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>Renders a hand-driven engine sound for a while at a fixed rpm and pedal; returns the last second (left channel).</summary>
    private static float[] Hold(BusStyle style, float rpm, float demand)
    {
        var backend = new MemoryAudioBackend(Rate) { Recording = new List<float>() };
        BusEngineSound? sound = null;
        using var host = AudioFixture.Game(backend, _ => sound = BusEngineSound.AttachManual(null, style));
        // well under the master's compressor, so what is measured is the engine sound itself
        AudioMixer.Main.SetFloat("SoundVol", -14f);
        sound!.Manual!.Rpm = rpm;
        sound.Manual.Demand = demand;
        host.StepFrames(150, 1f / 60f);
        var rec = backend.Recording!;
        var left = new float[Rate];
        for (int i = 0; i < Rate; i++) left[i] = rec[rec.Count - 2 * Rate + 2 * i];
        return left;
    }

    /// <summary>Share of the signal's energy above <paramref name="hz"/>, from a one-pole split (enough to tell timbres apart).</summary>
    private static double EnergyAbove(float[] x, double hz)
    {
        double k = 1 - Math.Exp(-2 * Math.PI * hz / Rate), low = 0, hi = 0, all = 0;
        foreach (float s in x)
        {
            low += k * (s - low);
            double h = s - low;
            hi += h * h;
            all += s * s;
        }
        return all <= 0 ? 0 : hi / all;
    }

    private static double Rms(float[] x) => Math.Sqrt(x.Sum(s => (double)s * s) / x.Length);

    [Theory]
    [InlineData(BusStyle.CitySingle)]
    [InlineData(BusStyle.Articulated)]
    [InlineData(BusStyle.Coach)]
    [InlineData(BusStyle.Electric)]
    [InlineData(BusStyle.DoubleDecker)]
    public void AtFixedRpmTheThrottleBrightensAndLoudensTheSound(BusStyle style)
    {
        var coasting = Hold(style, 1600f, 0f);
        var pulling = Hold(style, 1600f, 1f);
        double brightOff = EnergyAbove(coasting, 400), brightOn = EnergyAbove(pulling, 400);
        Assert.True(brightOn > brightOff * 1.3, $"{style}: {brightOff:0.000} of the energy above 400 Hz off the throttle, {brightOn:0.000} on it");
        Assert.True(Rms(pulling) > Rms(coasting) * 1.2, $"{style}: {Rms(coasting):0.000} off, {Rms(pulling):0.000} on");
    }

    [Fact]
    public void TheIdleCarriesOnSmallSpeakersAndEachBusHasItsOwnVoice()
    {
        var idles = Enum.GetValues<BusStyle>().ToDictionary(s => s, s => Hold(s, 750f, 0f));
        foreach (var (style, idle) in idles)
        {
            // a laptop speaker gives little below 200 Hz: a good part of the idle must be above it
            Assert.True(EnergyAbove(idle, 200) > 0.15, $"{style}: {EnergyAbove(idle, 200):0.000} of the idle above 200 Hz");
        }
        // no two engines have the same voice
        var prints = idles.ToDictionary(p => p.Key, p => (Low: EnergyAbove(p.Value, 100), Mid: EnergyAbove(p.Value, 400), High: EnergyAbove(p.Value, 1500)));
        foreach (var a in prints)
            foreach (var b in prints)
                if (a.Key < b.Key)
                {
                    double d = Math.Abs(a.Value.Low - b.Value.Low) + Math.Abs(a.Value.Mid - b.Value.Mid) + Math.Abs(a.Value.High - b.Value.High);
                    Assert.True(d > 0.03, $"{a.Key} and {b.Key} sound alike ({d:0.000})");
                }
    }

    [Fact]
    public void TheStartSettlesOnTheIdleLoopAndTheRunningPitchStartsAtOne()
    {
        foreach (var style in Enum.GetValues<BusStyle>())
        {
            var voice = SoundBank.Engine(style);
            // the start clip's settled tail is the idle loop itself: the same sound at the same pitch
            int from = (int)((voice.StartSettlesAt + 0.1f) * Rate);
            var tail = voice.Start.Data.Slice(from, Rate / 4).ToArray();
            var loop = voice.Light.Data.ToArray();
            double best = 0;
            for (int offset = 0; offset < loop.Length; offset += 24)
            {
                double dot = 0, a = 0, b = 0;
                for (int i = 0; i < tail.Length; i += 4)
                {
                    float y = loop[(offset + i) % loop.Length];
                    dot += tail[i] * y;
                    a += tail[i] * tail[i];
                    b += y * y;
                }
                best = Math.Max(best, dot / Math.Sqrt(a * b + 1e-12));
            }
            Assert.True(best > 0.5, $"{style}: the start's tail matches the idle loop only {best:0.00}");
        }
        Assert.Equal(1f, SoundBank.EnginePitch(750f, 750f, 2600f));
    }

    [Fact]
    public void APressOfTheThrottleSwellsRatherThanSwitches()
    {
        // the pedal goes from nothing to full in one frame at 20 frames a second; the electric drive's
        // steady whine shows the level's course without a diesel's own pulse in the way
        var backend = new MemoryAudioBackend(Rate) { Recording = new List<float>() };
        BusEngineSound? sound = null;
        using var host = AudioFixture.Game(backend, _ => sound = BusEngineSound.AttachManual(null, BusStyle.Electric));
        AudioMixer.Main.SetFloat("SoundVol", -14f);
        sound!.Manual!.Rpm = 1200f;
        host.StepFrames(40, 0.05f);
        int pressAt = backend.Recording!.Count / 2;
        sound.Manual.Demand = 1f;
        host.StepFrames(20, 0.05f);
        var rec = backend.Recording!;
        // level in 10 ms windows
        const int window = Rate / 100, hop = Rate / 100;
        var levels = new List<double>();
        for (int start = pressAt - 5 * window; start + window <= rec.Count / 2; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += rec[2 * i] * rec[2 * i];
            levels.Add(10 * Math.Log10(sum / window + 1e-12));
        }
        // the rise from a tenth to nine tenths of its size (in decibels, smoothed over three windows): a switch
        // inside one mixing block would take under 30 ms
        var smooth = levels.Select((_, k) => levels.Skip(Math.Max(0, k - 1)).Take(3).Average()).ToList();
        double before = smooth.Take(4).Average(), after = smooth.Skip(smooth.Count - 10).Average();
        double total = after - before;
        int first = smooth.FindIndex(l => l > before + 0.1 * total), last = smooth.FindIndex(l => l > before + 0.9 * total);
        double riseMs = (last - first) * 10.0;
        Assert.True(total > 3, $"the press is heard: {total:0.0} dB louder");
        Assert.True(riseMs >= 40, $"the level rises {total:0.0} dB in {riseMs:0} ms");
    }
}
