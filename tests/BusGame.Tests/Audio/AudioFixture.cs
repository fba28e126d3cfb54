using BusGame.Engine;

namespace BusGame.Tests.Audio;

/// <summary>Small builders for the audio tests: constant clips whose mixed level is easy to predict, and games with a chosen back end.</summary>
internal static class AudioFixture
{
    public const int Rate = 8000;

    /// <summary>A mono clip holding one value throughout, so the mix shows the gains directly.</summary>
    public static AudioClip Constant(float value, float seconds, string name = "constant")
    {
        var samples = new float[(int)(seconds * Rate)];
        Array.Fill(samples, value);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    /// <summary>A game on the given back end with one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Game(IAudioBackend backend, Action<Scene> build)
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        GameSetup.ResetStatics();
        var game = new Game(new GameOptions { Audio = backend });
        game.Scenes.Register("AudioTest", build);
        game.Scenes.Register("Empty", _ => { });
        game.Start("AudioTest");
        return new HeadlessHost(game);
    }

    public static AudioSource Source(string name, AudioClip clip, AudioGroup group = AudioGroup.Sound, bool loop = false, bool playOnAwake = true, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Group = group;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    /// <summary>Left level of the last block's final frame (after gain ramps have settled).</summary>
    public static float LastLeft(MemoryAudioBackend backend) => backend.LastBlock[^2];

    public static float LastRight(MemoryAudioBackend backend) => backend.LastBlock[^1];
}
