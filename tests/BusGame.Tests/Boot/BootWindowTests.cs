using BusGame.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Boot;

/// <summary>The boot scene in a real window: the executable draws it and saves a screenshot.</summary>
public sealed class BootWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_first_boot_in_a_window_shows_the_privacy_notice()
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "boot.png");
        var (code, stdout, stderr) = GameProcess.Run(true, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "1.5");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        // a plain launch is quiet: no info lines and no font warnings from raylib
        Assert.DoesNotContain("[info]", stderr);
        Assert.DoesNotContain("FONT", stderr);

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

    [WindowFact]
    public void A_toast_on_the_notice_leaves_both_of_its_buttons_in_view()
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "toast.png");
        string script = Path.Combine(dir, "read.txt");
        // the policy page cannot open here, so the notice answers with a two-line toast
        File.WriteAllText(script, "wait 1\npress ReadPolicyButton\n");
        var (code, stdout, stderr) = GameProcess.Run(true, "--data-dir", Path.Combine(dir, "data"), "--script", script, "--screenshot", shot, "--after", "2");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        var png = PngPixels.Read(shot);
        // the toast is on screen: a patch of its near-black box, darker than the card, the street or the sky
        int toast = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (png[x, y] is var p && p.R < 30 && p.G < 34 && p.B < 45) toast++;
        Assert.True(toast > 2000, $"no toast drawn ({toast} dark samples)");
        var accept = png[760, 548];
        Assert.True(accept.R > 200 && accept.G > 150 && accept.B < 110, $"accept button colour {accept}");
        // the read button (focused by the press) keeps its light face; under a toast it would be near black
        var read = png[380, 548];
        Assert.True(read.R > 50 && read.G > 60 && read.B > 70, $"read button colour {read}");
    }
}
