using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>The sound back end of the window: silence until the raylib one is part of the build.</summary>
internal static class AudioBackends
{
    public static IAudioBackend Create() => new SilentAudioBackend();
}
