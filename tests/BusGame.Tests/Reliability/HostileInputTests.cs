/*
 * Feeds random command lines, random scripts and an oversized file to the parsers and loaders, and
 * checks that each answers with a result or a stated reason. The two random tests draw from the
 * same word list under fixed seeds, so a failing run repeats exactly. The file test works in a
 * temporary folder of its own and covers both sides: a file over the limit and a small one.
 */
using System.Text;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Reliability;

/// <summary>Command lines, scripts and files made of junk are refused with a reason, never with a crash.</summary>
public sealed class HostileInputTests
{
    private static readonly string[] Words =
    [
        "--data-dir", "--scene", "--mode", "--level", "--bus", "--width", "--height", "--after", "--benchmark", "--seconds",
        "--script", "--screenshot", "--measure", "--headless", "--realtime", "--help", "-h", "--", "-", "Gameplay", "Mainmenu",
        "0", "-1", "4", "20", "99999999999", "NaN", "1e308", "-0", "", " ", "ü", "\0", "physics", "driving", "x.png",
    ];

    [Fact]
    public void Random_command_lines_parse_or_say_why_not()
    {
        var random = new Random(11);
        for (int i = 0; i < 5000; i++)
        {
            // Zero to seven words, so the empty command line and options left without their value
            // both come up.
            var args = Enumerable.Range(0, random.Next(0, 8)).Select(_ => Words[random.Next(Words.Length)]).ToArray();
            var o = LaunchOptions.Parse(args, out var error);
            if (error != null) continue;
            // what is accepted is usable: the ranges hold
            if (o.Bus is int bus) Assert.InRange(bus, 0, LaunchLimits.BusCount - 1);
            if (o.Mode is int mode) Assert.InRange(mode, 0, 4);
            Assert.InRange(o.Width, LaunchOptions.MinWidth, LaunchOptions.MaxWidth);
        }
    }

    [Fact]
    public void Random_scripts_parse_or_name_their_bad_lines()
    {
        var random = new Random(12);
        string[] verbs = ["wait", "press", "key", "hold", "release", "click", "type", "log", "quit", "WAIT", "fly", "#", ""];
        for (int i = 0; i < 2000; i++)
        {
            var text = new StringBuilder();
            for (int line = random.Next(1, 10); line > 0; line--)
                text.Append(verbs[random.Next(verbs.Length)]).Append(' ').Append(Words[random.Next(Words.Length)]).Append(random.Next(3) == 0 ? "\r\n" : "\n");
            var script = ScriptRunner.Parse(text.ToString(), out var errors);
            // Passes on an empty list too: a script without errors is as welcome as one whose
            // errors each carry a line number.
            Assert.All(errors, e => Assert.Matches(@"^line \d+: ", e));
            Assert.NotNull(script);
        }
    }

    [Fact]
    public void Oversized_input_files_are_refused_before_they_are_read_whole()
    {
        string dir = TestGame.TempDir();
        string big = Path.Combine(dir, "settings.json");
        // One byte over the limit, set as a length without writing four megabytes of content.
        using (var f = new FileStream(big, FileMode.Create)) f.SetLength(BoundedFile.DefaultMaxBytes + 1);
        var e = Assert.Throws<InvalidDataException>(() => BoundedFile.ReadText(big));
        Assert.Contains("larger than 4 MB", e.Message);

        Log.ToStandardError = false;
        var settings = DesktopSettings.Load(dir);
        Assert.Equal(new DesktopSettings().Fullscreen, settings.Fullscreen);
        Assert.True(Log.Contains("could not be read"));

        string small = Path.Combine(dir, "small.txt");
        // The encoding writes a byte order mark, which must be gone from the text read back or the
        // comparison fails.
        File.WriteAllText(small, "wait 1\n", new UTF8Encoding(true));
        Assert.Equal("wait 1\n", BoundedFile.ReadText(small));
    }
}
