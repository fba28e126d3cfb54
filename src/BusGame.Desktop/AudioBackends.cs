using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>The sound back end of the window: raylib's audio device, or silence when there is none.</summary>
internal static class AudioBackends
{
    public static IAudioBackend Create() => Audio.RaylibAudioBackend.Create();
}
