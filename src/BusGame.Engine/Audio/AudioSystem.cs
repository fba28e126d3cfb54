namespace BusGame.Engine;

/// <summary>Plays sounds through a back end: raylib in the window, silence headless.</summary>
public interface IAudioBackend : IDisposable
{
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Dispose() { }
}

public sealed class AudioSystem : IDisposable
{
    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    public void Dispose() => Backend.Dispose();
}
