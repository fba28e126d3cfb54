using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Boot;

/// <summary>The boot scene in a real window: the executable draws it and saves a screenshot.</summary>
public sealed class BootWindowTests(ITestOutputHelper output)
{
    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [Fact]
    public async Task The_first_boot_in_a_window_shows_the_privacy_notice()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "BellwayBuses.exe" : "BellwayBuses");
        Assert.True(File.Exists(exe), $"{exe} is missing");
        bool display = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string? xvfb = display ? null : OnPath("xvfb-run");
        if (!display && xvfb == null)
        {
            // nothing to draw on: the headless tests cover the boot's behaviour
            output.WriteLine("no display and no xvfb-run: the window was not opened");
            return;
        }

        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "boot.png");
        var start = new ProcessStartInfo(xvfb ?? exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add(exe);
        }
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "1.5" }) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit after its screenshot");
        }
        output.WriteLine(await stdout);
        output.WriteLine(await stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {process.ExitCode})");

        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the notice's card: dark blue in the middle
        var card = png[640, 420];
        Assert.True(card.B > card.R && card.R < 70 && card.G < 80, $"card colour {card}");
        // the accept button: the company yellow
        var accept = png[760, 548];
        Assert.True(accept.R > 200 && accept.G > 150 && accept.B < 110, $"accept button colour {accept}");
        // the read-the-policy button is not yellow
        var read = png[380, 548];
        Assert.True(read.B >= read.R - 10, $"read button colour {read}");
        // the sky above the title is lighter than the card and blue
        var sky = png[1200, 12];
        Assert.True(sky.B > sky.R && sky.B > card.B, $"sky colour {sky}");
    }
}
