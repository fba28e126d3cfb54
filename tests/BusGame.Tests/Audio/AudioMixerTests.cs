/*
 * Checks the mixer's level arithmetic and its two exposed parameters, MusicVol and SoundVol,
 * without starting a game. Levels are stored in decibels and read back either through GetFloat or
 * as a linear gain per group. Bad names and NaN must be refused without disturbing the stored
 * levels.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Decibels are 20 times the base-10 logarithm of the slider, so 0.5 gives -6.0206. The floor
    /// is -80, which converts back to a gain of exactly 0: 0.0001 is therefore silent while 0.0003
    /// still sounds. Zero and negative sliders land on the floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(0.1f, -20f, 0.1f)]
    [InlineData(0.0003f, -70.458f, 0.0003f)]
    [InlineData(0.0001f, -80f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-1f, -80f, 0f)]
    public void SliderValueMapsToDecibelsAndBackToGain(float slider, float decibels, float gain)
    {
        Assert.Equal(decibels, AudioMixer.GainToDecibels(slider), 3);
        Assert.Equal(gain, AudioMixer.DecibelsToGain(AudioMixer.GainToDecibels(slider)), 4);
    }

    /// <summary>
    /// Levels are held between -80 and 20, negative infinity included.
    /// </summary>
    [Theory]
    [InlineData("MusicVol", -12f, -12f)]
    [InlineData("SoundVol", -6f, -6f)]
    [InlineData("MusicVol", float.NegativeInfinity, -80f)]
    [InlineData("SoundVol", -200f, -80f)]
    [InlineData("SoundVol", 60f, 20f)]
    public void ExposedLevelsAreStoredClamped(string name, float set, float expected)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.GetFloat(name, out float read));
        Assert.Equal(expected, read);
        // Setting one parameter must leave the other at its starting 0 dB.
        string other = name == "MusicVol" ? "SoundVol" : "MusicVol";
        Assert.True(mixer.GetFloat(other, out float untouched));
        Assert.Equal(0f, untouched);
    }

    /// <summary>
    /// Names match by exact case, so "musicvol" is unknown.
    /// </summary>
    [Theory]
    [InlineData("MasterVol")]
    [InlineData("musicvol")]
    [InlineData("")]
    public void UnknownNamesAreRefusedAndLogged(string name)
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat(name, -10f));
        Assert.False(mixer.GetFloat(name, out _));
        Assert.True(Log.Contains($"\"{name}\" is not an exposed parameter"));
        Assert.Equal(1f, mixer.Gain(AudioGroup.Music));
        Assert.Equal(1f, mixer.Gain(AudioGroup.Sound));
    }

    [Fact]
    public void NotANumberKeepsTheLevel()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat("MusicVol", -20f);
        Assert.False(mixer.SetFloat("MusicVol", float.NaN));
        // The earlier -20 dB is still in force, a gain of 0.1.
        Assert.Equal(0.1f, mixer.Gain(AudioGroup.Music), 4);
    }
}
