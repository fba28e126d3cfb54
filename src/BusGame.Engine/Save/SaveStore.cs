namespace BusGame.Engine;

/// <summary>Persistent key-value store of ints, floats and strings.</summary>
public sealed class SaveStore : IDisposable
{
    public static SaveStore Open(string? path)
    {
        _ = path;
        return new SaveStore();
    }

    public void Dispose() { }
}
