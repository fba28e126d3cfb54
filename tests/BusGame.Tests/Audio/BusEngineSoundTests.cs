/*
 * Follows a bus engine through running, stopping, starting and stopping again, and checks the two
 * sources that BusEngineSound drives. StartStop plays the short start and stop sounds, and Running
 * holds the loop. The steps build on each other, so the waits between them matter.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class BusEngineSoundTests
{
    [Fact]
    public void EngineStartRunAndStopAreHeardInTurn()
    {
        CarController? car = null;
        BusEngineSound? sound = null;
        using var host = AudioFixture.Game(new SilentAudioBackend(), _ =>
        {
            car = new GameObject("bus").AddComponent<CarController>();
            sound = BusEngineSound.Attach(car);
        });
        host.Step();
        // a bus whose engine is on from the start is heard running at once, without the starter
        Assert.Equal(car!.EngineRunning, sound!.Running!.IsPlaying);
        Assert.False(sound.StartStop!.IsPlaying);
        car.KillEngine();
        // Waits out the stop sound so that the start below begins from silence.
        host.RunFor(1.5f, 0.1f);
        Assert.False(sound.Running.IsPlaying);

        car.StartEngine();
        host.Step();
        Assert.True(sound.StartStop.IsPlaying);
        Assert.True(sound.Running.IsPlaying);
        // The loop already runs under the starter at volume zero, ready to take over.
        Assert.Equal(0f, sound.Running.Volume);

        // the loop takes over as the start sound ends, at the idle pitch
        host.RunFor(2.5f, 0.1f);
        Assert.False(sound.StartStop.IsPlaying);
        Assert.Equal(sound.IdleVolume, sound.Running.Volume, 3);
        Assert.Equal(SoundBank.EnginePitch(car.IdleRpm, car.IdleRpm, car.MaxRpm), sound.Running.Pitch, 3);

        host.Game.Clock.TimeScale = 0f;
        host.Step();
        // Audio goes on in real time while the game is frozen, so the loop has to be muted
        // explicitly.
        Assert.True(sound.Running.Mute);
        host.Game.Clock.TimeScale = 1f;
        host.Step();
        Assert.False(sound.Running.Mute);

        car.KillEngine();
        host.Step();
        // The loop ends within a frame of the engine being killed, and the stop sound covers the
        // gap before it ends too.
        Assert.False(sound.Running.IsPlaying);
        Assert.True(sound.StartStop.IsPlaying);
        host.RunFor(1.5f, 0.1f);
        Assert.False(sound.StartStop.IsPlaying);
        Assert.False(sound.IsRunning);
    }
}
