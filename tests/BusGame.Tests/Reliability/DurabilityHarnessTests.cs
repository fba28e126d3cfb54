/*
 * Kills the game while it writes or repairs its save and checks that nothing promised is lost. In
 * the first test RunAndKill collects the "ack key value" lines the game prints, and Check then
 * looks for them in the database with plain SQLite. The second test kills the game around the
 * recovery of a damaged save, lets another run finish the work, and compares all values. Both run
 * several folders in parallel, each with its own save, so only the totals are shared between
 * threads.
 */
using System.Diagnostics;
using System.Globalization;
using BusGame.Content.SaveSoak;
using BusGame.Tests.Desktop;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Reliability;

/// <summary>
/// The game, headless in a child process, writes saved keys and is killed with SIGKILL at random
/// moments; after each kill the save must open, pass its integrity check and hold every write the game
/// had reported done. BUSGAME_SOAK_KILLS asks for a longer run.
/// </summary>
public sealed class DurabilityHarnessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Missing, unreadable, zero or negative settings all fall back to 24 kills.
    /// </summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("BUSGAME_SOAK_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 24;

    // independent save folders killed side by side, so a few dozen kills take seconds
    private const int Lanes = 4;

    [Fact]
    public void Every_acknowledged_write_survives_kill_minus_nine()
    {
        int kills = Kills;
        long totalAcks = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string dir = TestGame.TempDir();
            string save = Path.Combine(dir, "save.db");
            // Lives as long as the lane, and so does the folder: a write acknowledged before the
            // first kill must still be there after the last one.
            var acked = new Dictionary<string, int>(StringComparer.Ordinal);
            var random = new Random(20261224 + lane);
            // Deals the kills out to the lanes: with 24 kills and 4 lanes, lane 1 takes k = 1, 5,
            // 9, 13, 17 and 21.
            for (int k = lane; k < kills; k += Lanes)
            {
                var (acks, runAcks) = RunAndKill(dir, random.Next(20, 400));
                Interlocked.Add(ref totalAcks, runAcks);
                // Keeps the highest value seen for a key over all runs, as a stored value may only
                // go up.
                foreach (var (key, value) in acks) acked[key] = Math.Max(acked.GetValueOrDefault(key), value);
                Check(save, acked, $"after kill {k + 1}");
                // A damaged copy put aside would mean the game had found its save broken after the
                // kill.
                Assert.Empty(Directory.GetFiles(dir, "save.db.damaged-*"));
            }
        });
        output.WriteLine($"{kills} kills survived, {totalAcks} acknowledged writes, every one found afterwards");
    }

    [Fact]
    public void A_kill_while_a_damaged_save_is_being_recovered_loses_no_recovered_value()
    {
        // The default of 24 kills gives 8 rounds, and smaller settings still give 8.
        int rounds = Math.Max(8, Kills / 3);
        var states = new Dictionary<string, int>();
        Parallel.For(0, rounds, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, round =>
        {
            var random = new Random(1224 + round);
            string dir = TestGame.TempDir();
            string save = Path.Combine(dir, "save.db");
            var values = SaveRecoveryTests.SaveWithLongEventLog(save);
            SaveRecoveryTests.SmashMiddlePage(save);

            // anywhere from before the save is opened to after the recovery is done
            using (var p = Process.Start(Start(dir, "--seconds", "3600"))!)
            {
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                // Counted from the start of the process, with no wait for a sign of life, so the
                // kill can fall before, during or after the recovery.
                Thread.Sleep(random.Next(40, 320));
                p.Kill();
                p.WaitForExit();
            }
            // Leftover work files show a recovery cut off halfway, and a copy put aside shows a
            // finished one. The result only feeds the printed summary; no particular mix is
            // required.
            string state = File.Exists(save + ".rebuilding") || File.Exists(save + ".rebuilt") ? "mid-recovery"
                : Directory.GetFiles(dir, "save.db.damaged-*").Length > 0 ? "after recovery" : "before recovery";
            // The rounds run in parallel and a Dictionary can't take writes from several threads
            // at once.
            lock (states) states[state] = states.GetValueOrDefault(state) + 1;
            // This run has to finish or repeat the interrupted recovery and exit normally before
            // the values are compared.
            var (code, stderr) = RunToEnd(dir);
            Assert.True(code == 0, stderr);
            using var store = BusGame.Engine.SaveStore.Open(save);
            foreach (var (key, value) in values) Assert.True(store.ReadInt(key) == value, $"round {round}: {key} is {store.ReadInt(key)}, not {value}");
            Assert.False(File.Exists(save + ".rebuilding") || File.Exists(save + ".rebuilt"));
        });
        output.WriteLine($"{rounds} kills around the recovery of a damaged save ({string.Join(", ", states.Select(x => $"{x.Value} {x.Key}"))}); every readable value was there afterwards");
    }

    private static (int Code, string Err) RunToEnd(string dir)
    {
        using var p = Process.Start(Start(dir, "--seconds", "0.2"))!;
        // Both streams are read while the game runs; a full pipe would block it and it would never
        // exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not exit");
        return (p.ExitCode, err.Result);
    }

    private static ProcessStartInfo Start(string dir, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Dll, "--headless", "--scene", SaveSoakScene.Name, "--data-dir", dir }.Concat(more)) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts the soak, kills it <paramref name="afterMs"/> after its first acknowledgement; the last value acknowledged per key.</summary>
    private static (Dictionary<string, int> Acks, long Count) RunAndKill(string dir, int afterMs)
    {
        // An hour is far longer than the test waits, so the kill is what ends the run.
        using var p = Process.Start(Start(dir, "--seconds", "3600"))!;
        var acks = new Dictionary<string, int>(StringComparer.Ordinal);
        long count = 0;
        var first = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("ack ", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ');
                // the kill can cut the last line short: that write was not acknowledged
                if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int value)) continue;
                // Later lines replace earlier ones. If the kill cuts 123 down to 12 it still
                // parses, but as a smaller number, which Check accepts because it only asks for at
                // least that much.
                acks[parts[1]] = value;
                count++;
                first.Set();
            }
        });
        _ = p.StandardError.ReadToEndAsync();
        // Waiting for the first acknowledgement keeps start-up time out of the delay, so the kill
        // lands while writes are going on.
        Assert.True(first.Wait(TimeSpan.FromSeconds(60)), "the soak never acknowledged a write");
        Thread.Sleep(afterMs);
        p.Kill(); // SIGKILL on Unix, TerminateProcess on Windows
        p.WaitForExit();
        // Lines printed before the kill may still sit in the pipe, and they count as promises too.
        // The reader also fills acks on its own thread, so it should be done before acks is
        // returned.
        reader.Wait(TimeSpan.FromSeconds(30));
        return (acks, count);
    }

    private static void Check(string save, Dictionary<string, int> acked, string when)
    {
        // Without pooling the file is let go when the connection closes, before the next game run
        // opens the same save.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, type, value FROM prefs WHERE key LIKE 'soak%'";
        var stored = new Dictionary<string, (string Type, object Value)>(StringComparer.Ordinal);
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) stored[reader.GetString(0)] = (reader.GetString(1), reader.GetValue(2));
        foreach (var (key, value) in acked)
        {
            Assert.True(stored.TryGetValue(key, out var row), $"{when}: {key} (acknowledged {value}) is missing");
            string kind = SaveSoakScene.KindOf(key) switch { 0 => "int", 1 => "float", _ => "string" };
            Assert.Equal(kind, row.Type);
            // Values of all three kinds, text included, become a double so that one comparison
            // fits them all.
            double have = Convert.ToDouble(row.Value, CultureInfo.InvariantCulture);
            // More than the acknowledged value is fine: the kill can fall after a write is stored
            // but before its line is printed.
            Assert.True(have >= value, $"{when}: {key} holds {have}, but {value} was acknowledged");
        }
    }
}
