using System.Reflection;
using Microsoft.Data.Sqlite;
using Xunit.Sdk;

[assembly: BusGame.Tests.TempFolders]

namespace BusGame.Tests;

/// <summary>Deletes the folders a test made with <see cref="TestGame.TempDir"/> once the test is over.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class TempFoldersAttribute : BeforeAfterTestAttribute
{
    private static readonly List<string> Folders = [];

    internal static void Made(string dir)
    {
        lock (Folders) Folders.Add(dir);
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string[] made;
        lock (Folders)
        {
            made = Folders.ToArray();
            Folders.Clear();
        }
        if (made.Length == 0) return;
        // pooled connections would keep the test's save files open
        SqliteConnection.ClearAllPools();
        foreach (var dir in made)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a file a finished child process still holds: the system's temp clean-up takes it later
            }
        }
    }
}
