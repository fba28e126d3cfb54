/*
 * Runs whole levels, a race and a single driven bus without a window, and asks the audio system or
 * the sources themselves what is playing. Time moves only when a host is stepped, so a test acts,
 * steps, then looks; an input or a button is not expected to be heard before the frame that
 * handles it, unless its call plays the sound directly. Most tests read state such as IsPlaying,
 * volume and position, not rendered samples.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>The sounds of a real driving level: the horn held, the pause, the moments the screen shows, the world around the bus.</summary>
public sealed class LevelSoundTests
{
    /// <summary>
    /// Starts level 1 without the autopilot and steps five frames, so that GameManager.instance and
    /// the level's sources exist for the test. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Level()
    {
        var host = DrivingLevels.Level(1, autopilot: false);
        host.StepFrames(5);
        return host;
    }

    [Fact]
    public void TheHornSoundsForAsLongAsItIsHeldAndATapStillToots()
    {
        using var host = Level();
        host.Game.Ui.Press("InstructionOK");
        host.Step();
        var horn = GameManager.instance!.HornSound!;
        host.HoldKey(Key.H);
        host.RunFor(2f);
        // longer than any fixed blast: it lasts while held
        Assert.True(horn.IsPlaying);
        host.ReleaseKey(Key.H);
        // Two seconds of holding have outlasted the minimum blast, so a single step after the
        // release must silence the horn.
        host.Step();
        Assert.False(horn.IsPlaying);

        // This press has no matching release: the horn has to run out its minimum blast and stop
        // by itself. The extra 0.1 s below leaves room for the frame in which it ends.
        Assert.True(host.Press("Horn"));
        host.Step();
        Assert.True(horn.IsPlaying);
        host.RunFor(BusHorn.MinimumBlast + 0.1f);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void ThePauseDucksTheWorldAndPlaysItsOwnTuneAndResumingUndoesBoth()
    {
        using var host = Level();
        var gm = GameManager.instance!;
        var mixer = host.Game.Audio.Mixer;
        // The duck is expected in full one step after the pause, while the resume gets half a
        // second before the duck is compared with exactly 0 dB.
        gm.Gameplay_Buttons("pause");
        host.Step();
        Assert.True(host.Game.Audio.IsPlaying(SoundBank.PauseMusic));
        Assert.False(host.Game.Audio.IsPlaying(SoundBank.DrivingMusic.Sections[0]));
        Assert.Equal(LevelSounds.PauseDuckDecibels, mixer.DuckDecibels);
        gm.Gameplay_Buttons("resume");
        host.RunFor(0.5f);
        Assert.False(host.Game.Audio.IsPlaying(SoundBank.PauseMusic));
        Assert.True(host.Game.Audio.IsPlaying(SoundBank.DrivingMusic.Sections[0]));
        Assert.Equal(0f, mixer.DuckDecibels);
    }

    /// <summary>
    /// Each name picks a case of the switch below. "click" has none and lands in the default
    /// branch, and so would a new name added here without its own case.
    /// </summary>
    public static TheoryData<string> Moments() => new() { "fail", "celebration", "collision", "fuel", "click" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EveryMomentTheScreenShowsIsHeard(string moment)
    {
        using var host = Level();
        var gm = GameManager.instance!;
        AudioClip clip;
        switch (moment)
        {
            case "fail":
                gm.LevelFailedFun();
                clip = SoundBank.Fail;
                break;
            case "celebration":
                gm.LevelCompletedcelebraion();
                clip = SoundBank.Celebration;
                break;
            case "collision":
                Player.instance!.Collided();
                clip = SoundBank.Collision;
                break;
            case "fuel":
                // The coins must be in the save before the refuel is paid for, and the fuel button
                // is pressed before the payment.
                SaveStore.SetInt("totalcoins", 10000);
                gm.Gameplay_Buttons("fuelbtn");
                gm.Gameplay_Buttons("cashtorefuel");
                host.Step();
                clip = SoundBank.FuelFill;
                break;
            default:
                Assert.True(host.Press("InstructionOK"));
                clip = SoundBank.Click;
                break;
        }
        // The clip is looked for right after the event, with no further step outside the fuel
        // case, so the sound has to start within the call itself.
        Assert.True(host.Game.Audio.IsPlaying(clip), moment);
    }

    [Fact]
    public void ThePlacesOfTheWorldAreHeardFromWhereTheyAre()
    {
        using var host = Level();
        // the next pick-up's waiting people, and the harbour's water, each from their own place
        var murmurs = host.Game.Components.Of<AudioSource>().Where(s => ReferenceEquals(s.Clip, SoundBank.Murmur) && s.IsPlaying).ToList();
        Assert.NotEmpty(murmurs);
        // A blend of 1 makes a source fully positional. The city bed below is only required to
        // play, wherever it comes from.
        Assert.All(murmurs, m => Assert.Equal(1f, m.SpatialBlend));
        Assert.Contains(host.Game.Components.Of<AudioSource>(), s => ReferenceEquals(s.Clip, SoundBank.Water) && s.SpatialBlend == 1f);
        Assert.True(host.Game.Audio.IsPlaying(SoundBank.City));
    }

    [Fact]
    public void TheNearestTrafficIsHeardFromWhereItIsAndTheFarIsNot()
    {
        using var host = DrivingLevels.Level(1, autopilot: true);
        host.RunFor(20f, 1f / 30f);
        var traffic = Traffic.TrafficSystem.instance!;
        var sounds = host.FindObjectOfType<TrafficSounds>()!;
        var voices = host.Game.Components.Of<AudioSource>().Where(s => ReferenceEquals(s.Clip, SoundBank.TrafficCar)).ToList();
        // The pool has a fixed size: its sources exist whether or not they play, so idle ones are
        // counted here too.
        Assert.Equal(TrafficSounds.Voices, voices.Count);
        var bus = traffic.Bus!.Position;
        int near = traffic.Vehicles.Count(v => System.Numerics.Vector3.Distance(v.Position, bus) < TrafficSounds.HearingDistance);
        Assert.True(near > 0, "traffic near the bus");
        var playing = voices.Where(v => v.IsPlaying).ToList();
        // With fewer vehicles in range than voices, each gets one and the rest stay silent; with
        // more, the whole pool plays and the surplus goes unheard.
        Assert.Equal(Math.Min(near, TrafficSounds.Voices), playing.Count);
        // each playing voice sits on a vehicle within hearing
        Assert.All(playing, p => Assert.Contains(traffic.Vehicles, v => System.Numerics.Vector3.Distance(v.Position, p.Transform.Position) < 0.01f
            && System.Numerics.Vector3.Distance(v.Position, bus) < TrafficSounds.HearingDistance));
        Assert.NotNull(sounds);
    }

    [Fact]
    public void ARacePlaysItsOwnPieceAfterTheStartAndItsHornSoundsWhilePressed()
    {
        using var race = Racing.RaceFixture.Start(1, autopilot: true);
        var piece = SoundBank.Music(Levels.GameMode.Racing);
        // The piece begins only after the start sequence, so the wait allows 20 s; the assertion
        // after it reports a wait that ran out.
        race.Host.RunUntil(() => race.Game.Audio.IsPlaying(piece.Sections[0]), 20f);
        Assert.True(race.Game.Audio.IsPlaying(piece.Sections[0]), "the race's piece plays after the start");
        var horn = race.Rm.HornSound!;
        Assert.NotNull(horn.GetComponent<BusHorn>());
        race.Rm.PlayHorn();
        race.Host.Step();
        Assert.True(horn.IsPlaying);
        race.Host.RunFor(BusHorn.MinimumBlast + 0.2f);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void TheRaceSignalsCanBeCalledFromAnyScene()
    {
        // The scene is empty, so neither signal can lean on a level's or a race's objects.
        using var host = TestGame.WithScene(_ => { });
        GameSounds.Countdown();
        Assert.True(host.Game.Audio.IsPlaying(SoundBank.CountdownBeep));
        GameSounds.Go();
        Assert.True(host.Game.Audio.IsPlaying(SoundBank.GoBeep));
    }

    [Fact]
    public void TheBusIsHeardOnTheRoadAndWhileInReverse()
    {
        using var f = Vehicles.DriveFixture.Create(0);
        var world = BusWorldSound.Attach(f.Car);
        f.DriveTo(50f);
        f.Host.Step();
        Assert.True(world.Road!.IsPlaying && world.Road.Volume > 0.2f);
        Assert.True(world.Wind!.IsPlaying);
        f.Controls.Brake = 1f;
        // Six seconds on the brake cover both halves of the manoeuvre: the bus first slows to a
        // stand, then the same pedal engages reverse.
        f.Host.RunFor(6f);
        // held at a stand the brake reverses: the beeper warns
        Assert.True(f.Car.IsReversing);
        Assert.True(world.Beeper!.IsPlaying);
        // it beeps for as long as reverse is engaged, and stops once the bus drives forward again
        f.Controls.Clear();
        // With no pedal pressed the bus stays in reverse, so the beeper must go on; only the
        // throttle takes it out.
        f.Host.RunFor(1f);
        Assert.True(world.Beeper.IsPlaying);
        f.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.False(f.Car.IsReversing);
        Assert.False(world.Beeper.IsPlaying);

        // driven to a stop and held there on the handbrake, as a stop holds it: the bus kneels, once
        f.Controls.Clear();
        f.Controls.Brake = 1f;
        // The brake is let go as soon as the bus is nearly still, because holding it longer would
        // engage reverse, as above.
        f.Host.RunUntil(() => f.Car.Speed < 0.3f, 10f);
        f.Controls.Clear();
        var handbrake = new GameObject("Handbrake").AddComponent<Button>();
        // Stands in for a finger on the button: it counts as pressed for the rest of the test.
        handbrake.ForcedPressed = true;
        f.Car.HandbrakeButton = handbrake;
        f.Host.RunFor(1.5f);
        Assert.True(f.Host.Game.Audio.IsPlaying(SoundBank.Kneel));
    }
}
