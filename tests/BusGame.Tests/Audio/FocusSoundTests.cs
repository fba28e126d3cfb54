/*
 * Checks how loud the game plays when its window is in the background: first the level chosen for
 * each setting, then the same choice applied to a running game whose only sound is a constant 0.1
 * tone.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class FocusSoundTests
{
    [Theory]
    [InlineData(true, "mute", 1f)]
    [InlineData(false, "duck", 0.1f)]
    [InlineData(false, "mute", 0f)]
    [InlineData(false, "play", 1f)]
    [InlineData(false, "whatever", 0.1f)]
    public void TheWindowInTheBackgroundIsDuckedMutedOrLeftAsTheSettingSays(bool focused, string setting, float level)
    {
        Assert.Equal(level, FocusSound.LevelFor(focused, setting), 3);
    }

    [Fact]
    public void TheSettingKeepsToItsChoicesAndTheMixFollowsTheFocus()
    {
        // "loud" is not one of the choices, so Sanitize must put duck in its place.
        var s = new DesktopSettings { BackgroundSound = "loud" };
        s.Sanitize();
        Assert.Equal(FocusSound.Duck, s.BackgroundSound);
        Assert.Equal(FocusSound.Mute, FocusSound.Next(FocusSound.Duck));
        Assert.Equal(FocusSound.Duck, FocusSound.Next(FocusSound.Play));

        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        using var host = AudioFixture.Game(backend, _ => AudioFixture.Source("s", AudioFixture.Constant(0.1f, 1f), loop: true));
        host.StepFrames(5, 0.05f);
        Assert.Equal(0.1f, AudioFixture.LastLeft(backend), 3);
        // Apply receives only the game and the focus, so the choice has to be in the shared
        // current settings before the call.
        DesktopSettings.Current.BackgroundSound = FocusSound.Mute;
        FocusSound.Apply(host.Game, focused: false);
        host.StepFrames(10, 0.05f);
        Assert.Equal(0f, AudioFixture.LastLeft(backend), 3);
        FocusSound.Apply(host.Game, focused: true);
        host.StepFrames(10, 0.05f);
        Assert.Equal(0.1f, AudioFixture.LastLeft(backend), 3);
    }
}
