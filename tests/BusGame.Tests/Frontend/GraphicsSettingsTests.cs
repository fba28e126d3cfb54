/*
 * Follows the shadow and anti-aliasing choices from the settings panel to disk and on to the
 * renderer. The first test presses the panel's buttons, saves, and loads the file again, including
 * files with unknown or untidy values. The next ones feed saved settings and command line
 * arguments through LaunchOptions and DesktopSettingsLaunch and read the platform's quality. The
 * last ones check how RenderQuality turns a requested level into the one drawn, given the memory
 * and the kind of driver.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class GraphicsSettingsTests
{
    [Fact]
    public void Shadows_and_anti_aliasing_cycle_in_the_panel_and_are_saved()
    {
        using var host = Open();
        host.Press("settings");
        var shadows = host.FindAny("Shadows")!.GetComponent<Button>()!;
        var aa = host.FindAny("Antialiasing")!.GetComponent<Button>()!;
        Assert.Equal("SHADOWS: AUTO", shadows.Label);
        Assert.Equal("AA: AUTO", aa.Label);
        var seen = new List<string>();
        // Five presses go once round the five choices, starting and ending at AUTO, so both the
        // order and the wrap are checked.
        for (int i = 0; i < 5; i++)
        {
            host.Press("Shadows");
            seen.Add(shadows.Label);
        }
        Assert.Equal(["SHADOWS: OFF", "SHADOWS: BLOB", "SHADOWS: MEDIUM", "SHADOWS: HIGH", "SHADOWS: AUTO"], seen);
        // Four more presses from AUTO stop at HIGH, the value expected back from the file further
        // down.
        for (int i = 0; i < 4; i++) host.Press("Shadows");
        host.Press("Antialiasing");
        Assert.Equal("AA: OFF", aa.Label);
        host.Press("Antialiasing");
        host.Press("Antialiasing");
        // the window was opened without multisampling: it comes with the next start
        Assert.Equal("AA: MSAA ON RESTART", aa.Label);
        host.Press("SettingSaved");
        // A new directory holds no earlier settings file, so what Load returns can only come from
        // this Save. Called without a settings object, Save writes the current settings.
        string dir = TestGame.TempDir();
        Assert.True(DesktopSettings.Save(dir));
        var back = DesktopSettings.Load(dir);
        Assert.Equal(("high", "msaa"), (back.Shadows, back.Antialiasing));

        // An unknown name falls back to auto for that setting alone: the speed unit in the same
        // file is still read.
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"Shadows\": \"ultra\", \"Antialiasing\": \"sharp\", \"SpeedInMph\": true}");
        var odd = DesktopSettings.Load(dir);
        Assert.Equal(("auto", "auto"), (odd.Shadows, odd.Antialiasing));
        Assert.True(odd.SpeedInMph);
        // a name stored before auto existed keeps its meaning
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"Shadows\": \" Medium\"}");
        Assert.Equal("medium", DesktopSettings.Load(dir).Shadows);
    }

    /// <summary>
    /// The saved file says blob and fxaa. An option replaces only its own setting, so in the third
    /// row shadows become off while fxaa stays. An explicit auto also counts as a choice and beats
    /// the saved blob.
    /// </summary>
    [Theory]
    [InlineData("", ShadowQuality.Blob, AntiAliasing.Fxaa)]
    [InlineData("--shadows HIGH --aa off", ShadowQuality.High, AntiAliasing.Off)]
    [InlineData("--benchmark 5 --shadows off", ShadowQuality.Off, AntiAliasing.Fxaa)]
    [InlineData("--shadows auto", ShadowQuality.Auto, AntiAliasing.Fxaa)]
    public void The_saved_graphics_reach_the_renderer_at_start_unless_the_command_line_says_otherwise(string args, ShadowQuality shadows, AntiAliasing aa)
    {
        using var host = TestGame.Create();
        string dir = TestGame.TempDir();
        DesktopSettings.Save(dir, new DesktopSettings { Shadows = "blob", Antialiasing = "fxaa" });
        // Removing empty entries turns the empty string of the first row into no arguments at all,
        // rather than one empty argument.
        var o = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        // Apply reads the saved settings from this directory, so it has to be set before the call.
        o.DataDirectory = dir;
        DesktopSettingsLaunch.Apply(o);
        var quality = host.Game.Platform.Quality;
        Assert.Equal((shadows, aa), (quality.ShadowDetail, quality.AntiAliasing));
    }

    /// <summary>
    /// One row gives a value that is not on the list, the other gives no value. Both must produce
    /// the same kind of message, and only its beginning is compared.
    /// </summary>
    [Theory]
    [InlineData("--shadows ultra", "--shadows needs off, blob, medium, high or auto")]
    [InlineData("--aa", "--aa needs off, fxaa, msaa or auto")]
    public void A_graphics_option_the_game_does_not_know_is_refused_with_the_choices(string args, string message)
    {
        LaunchOptions.Parse(args.Split(' '), out var error);
        Assert.StartsWith(message, error);
    }

    /// <summary>
    /// The columns are enough memory, software renderer, asked and drawn. Lack of memory lowers
    /// High to Blob but leaves Off alone. The driver matters to Auto only: Medium asked for by name
    /// stays Medium on a software renderer, where Auto would give Blob.
    /// </summary>
    [Theory]
    // memory too small for shadow maps: blobs at most; auto: maps on graphics hardware, blobs on a software rasteriser
    [InlineData(true, false, ShadowQuality.High, ShadowQuality.High)]
    [InlineData(false, false, ShadowQuality.High, ShadowQuality.Blob)]
    [InlineData(false, false, ShadowQuality.Off, ShadowQuality.Off)]
    [InlineData(true, false, ShadowQuality.Auto, ShadowQuality.Medium)]
    [InlineData(true, true, ShadowQuality.Auto, ShadowQuality.Blob)]
    [InlineData(false, false, ShadowQuality.Auto, ShadowQuality.Blob)]
    [InlineData(true, true, ShadowQuality.Medium, ShadowQuality.Medium)]
    public void Shadow_maps_need_the_memory_for_them_and_auto_follows_the_driver(bool memory, bool software, ShadowQuality asked, ShadowQuality drawn)
        => Assert.Equal(drawn, new RenderQuality { Shadows = memory, SoftwareRenderer = software, ShadowDetail = asked }.EffectiveShadows);

    /// <summary>
    /// Only Auto looks at the driver; MSAA asked for by name is kept on a software renderer too.
    /// </summary>
    [Theory]
    // a software rasteriser pays a fifth of its frame for the smoothing pass: auto leaves it out there
    [InlineData(AntiAliasing.Auto, true, AntiAliasing.Off)]
    [InlineData(AntiAliasing.Auto, false, AntiAliasing.Fxaa)]
    [InlineData(AntiAliasing.Msaa, true, AntiAliasing.Msaa)]
    public void Auto_anti_aliasing_follows_the_driver(AntiAliasing asked, bool software, AntiAliasing drawn)
        => Assert.Equal(drawn, new RenderQuality { AntiAliasing = asked, SoftwareRenderer = software }.EffectiveAntiAliasing);
}
