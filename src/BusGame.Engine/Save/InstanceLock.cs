namespace BusGame.Engine;

/// <summary>
/// One running copy of the game per data folder. Two copies on one save would each write what they
/// last read (cash lost, the saved "Mode" mixed up), so the first holds an exclusive lock on a small
/// file in the folder for as long as it runs and a second one is turned away before it writes
/// anything. The lock goes with the process: a crash or kill -9 never leaves a stale one behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream? stream;

    private InstanceLock(FileStream? stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>False when the folder is read-only and no lock could be made (nothing is saved there anyway).</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the folder's lock. Null, with <paramref name="refusal"/> telling the player why, when another
    /// copy holds it. A folder where no lock file can be made runs unlocked (logged).
    /// </summary>
    public static InstanceLock? Acquire(string folder, out string? refusal)
    {
        refusal = null;
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // the pid is a courtesy for whoever looks at the file; the lock is what counts
            }
            return new InstanceLock(stream, path);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = Refusal(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WithoutWriting(path, folder, e.Message, out refusal);
        }
    }

    /// <summary>The lock file cannot be written (a read-only folder): the lock is still taken on an existing file.</summary>
    private static InstanceLock? WithoutWriting(string path, string folder, string why, out string? refusal)
    {
        refusal = null;
        try
        {
            if (File.Exists(path)) return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), path);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = Refusal(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        Log.Warning($"no instance lock in {folder} ({why}); running without one");
        return new InstanceLock(null, path);
    }

    private static string Refusal(string folder)
        => $"Bellway Buses is already running with the data folder {System.IO.Path.GetFullPath(folder)}. Close the other copy first, or start this one with another --data-dir.";

    /// <summary>
    /// The open failed because someone else holds the lock: Windows reports a sharing or lock
    /// violation; Unix reports the flock refusal's errno, EWOULDBLOCK (11 on Linux, 35 on macOS).
    /// </summary>
    private static bool HeldElsewhere(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream?.Dispose();
}
