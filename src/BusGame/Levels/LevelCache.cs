namespace BusGame.Levels;

/// <summary>
/// A level file's data, loaded on first use and kept while <see cref="LevelFile.Folder"/> stays the same (tests
/// point the folder at files of their own). A file that fails its checks is not kept: every use reports it.
/// </summary>
public sealed class LevelCache<T>(Func<T> load) where T : class
{
    private readonly object gate = new();
    private string? folder;
    private T? value;

    /// <exception cref="LevelDataException">the file cannot be used.</exception>
    public T Value
    {
        get
        {
            lock (gate)
            {
                string now = LevelFile.Folder;
                if (value == null || folder != now)
                {
                    value = null;
                    value = load();
                    folder = now;
                }
                return value;
            }
        }
    }
}
