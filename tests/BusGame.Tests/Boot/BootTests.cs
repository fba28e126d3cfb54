/*
 * Boots the game headlessly into its boot scene and checks what the scene stores in the save,
 * which panel it shows and when it asks for the menu. Most tests start from Boot, step simulated
 * time on the returned host, then read the save, the platform's records or the log. Tests about
 * persistence boot several times on one path and dispose each host before the next opens the same
 * save. The menu request is seen only through log text, so those checks depend on what the log
 * holds in memory.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Boot;

public sealed class BootTests
{
    /// <summary>
    /// Simulated seconds per step, 20 steps a second. AssertMenuRequestedAfter leaves 0.1 s on
    /// either side of a deadline, which is two such steps.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// The caller disposes the host. Arguments left out reach TestGame.Create as null, and the
    /// casts to HeadlessPlatform in the tests rely on the platform then being a headless one.
    /// </summary>
    private static HeadlessHost Boot(string? savePath = null, HeadlessPlatform? platform = null, GameConfig? config = null)
        => TestGame.Create(GameSetup.BootScene, savePath, platform, config);

    /// <summary>
    /// A test that boots more than once must keep the returned path, because each call asks TempDir
    /// again.
    /// </summary>
    private static string NewSavePath() => Path.Combine(TestGame.TempDir(), "save.db");

    // while the menu scene is missing the request ends in the unknown-scene error; once it exists, in the request line
    private static bool MenuRequested()
        => Log.Contains("scene \"Mainmenu\" requested") || Log.Contains("scene \"Mainmenu\" is not a scene of this game");

    /// <summary>
    /// An object that is not found counts as inactive, so Assert.False here means "not visible",
    /// whether hidden or absent.
    /// </summary>
    private static bool Active(HeadlessHost host, string name) => host.FindAny(name)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Brackets the deadline instead of only waiting for it: for 9 s it demands no request after
    /// 8.9 s and one by 9.1 s. The time counts from the moment of the call, and the host ends up
    /// seconds + 0.1 further on.
    /// </summary>
    private static void AssertMenuRequestedAfter(HeadlessHost host, float seconds)
    {
        host.RunFor(seconds - 0.1f, Dt);
        Assert.False(MenuRequested(), $"the menu was requested before {seconds} s");
        host.RunFor(0.2f, Dt);
        Assert.True(MenuRequested(), $"the menu was not requested {seconds} s later");
    }

    [Fact]
    public void First_run_shows_the_notice_and_grants_the_starting_cash_at_once()
    {
        using var host = Boot();
        var save = host.Game.Save;
        Assert.True(Active(host, BootScene.PrivacyPanelName));
        Assert.False(Active(host, BootScene.LoadingPanelName));
        Assert.Equal(500, save.ReadInt(SaveKeys.totalcoins));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, save.ReadInt(SaveKeys.Mode, -1));
        Assert.Equal(1, save.ReadInt(SaveKeys.splash));
        Assert.False(save.Contains(SaveKeys.firstopen));
        Assert.True(((HeadlessPlatform)host.Game.Platform).ScreenKeptOn);

        // the notice waits for the player as long as it takes
        host.RunFor(30f, 0.25f);
        // Thirty seconds is far beyond the nine-second delay, so a countdown that started at boot
        // would have shown itself here.
        Assert.False(MenuRequested());
        Assert.True(Active(host, BootScene.PrivacyPanelName));
    }

    [Fact]
    public void Accepting_hides_the_notice_saves_it_and_requests_the_menu_nine_seconds_later()
    {
        using var host = Boot();
        // Waiting 4 s first separates the two possible starting points of the delay: nine seconds
        // counted from boot would end 5 s after the press, and the check at 8.9 s would catch it.
        host.RunFor(4f, Dt);
        Assert.True(host.Press("Acceptit"));

        Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.firstopen));
        Assert.False(Active(host, BootScene.PrivacyPanelName));
        // the background alone stays up on this path
        Assert.False(Active(host, BootScene.LoadingPanelName));
        AssertMenuRequestedAfter(host, 9f);
    }

    [Fact]
    public void The_grant_repeats_on_every_boot_until_the_notice_is_accepted()
    {
        string path = NewSavePath();
        using (var host = Boot(path))
        {
            // A value other than 0, so that the 0 read after the next boot proves that the boot
            // resets the mode.
            host.Game.Save.WriteInt(SaveKeys.Mode, 3);
            host.RunFor(1f, Dt);
        }
        using (var host = Boot(path))
        {
            Assert.True(Active(host, BootScene.PrivacyPanelName));
            // The second grant adds to the first: 500 + 500 = 1000.
            Assert.Equal(1000, host.Game.Save.ReadInt(SaveKeys.totalcoins));
            Assert.Equal(0, host.Game.Save.ReadInt(SaveKeys.Mode, -1));
            host.Press("Acceptit");
        }
        // The notice was accepted in the previous boot, so this one takes the returning player's
        // path and the balance stays at 1000.
        using (var host = Boot(path))
        {
            Assert.False(Active(host, BootScene.PrivacyPanelName));
            Assert.True(Active(host, BootScene.LoadingPanelName));
            Assert.Equal(1000, host.Game.Save.ReadInt(SaveKeys.totalcoins));
        }
    }

    [Fact]
    public void A_returning_player_sees_the_loading_panel_and_the_menu_is_requested_nine_seconds_after_boot()
    {
        string path = NewSavePath();
        // Seeds the save as an accepted player's. The values differ from those a first run writes,
        // so a grant or a reset by mistake would show; the store is disposed before the game opens
        // the same path.
        using (var s = SaveStore.Open(path))
        {
            s.WriteInt(SaveKeys.firstopen, 1);
            s.WriteInt(SaveKeys.totalcoins, 1234);
            s.WriteInt(SaveKeys.Mode, 4);
            s.WriteInt(SaveKeys.splash, 2);
        }
        using var host = Boot(path);
        Assert.True(Active(host, BootScene.LoadingPanelName));
        Assert.False(Active(host, BootScene.PrivacyPanelName));
        Assert.Equal(1234, host.Game.Save.ReadInt(SaveKeys.totalcoins));
        Assert.Equal(4, host.Game.Save.ReadInt(SaveKeys.Mode));
        // Unlike the other seeded values this one is rewritten: 2 becomes 1 on the returning path
        // too.
        Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.splash));

        var bar = host.FindAny("LoadingFill")!.GetComponent<Image>()!;
        // Half of the nine seconds, so the bar should be about half full.
        host.RunFor(4.5f, Dt);
        Assert.InRange(bar.FillAmount, 0.45f, 0.55f);
        // 4.5 s have already run, so another 4.5 s reaches nine seconds after boot.
        AssertMenuRequestedAfter(host, 4.5f);
        Assert.Equal(1f, bar.FillAmount);
    }

    /// <summary>
    /// The rows sit on both sides of each edge. Exactly 2048, exactly 1024 and anything tested from
    /// 100 down get reduction 0 with shadows and no Ramis, the same as 3072. Between them, 1025 to
    /// 2047 gives reduction 1 and 101 to 1023 gives 2, both without shadows; 2049 gives 1 but keeps
    /// shadows.
    /// </summary>
    [Theory]
    [InlineData(3072, 0, true, false)]
    [InlineData(2049, 1, true, true)]
    [InlineData(2048, 0, true, false)]
    [InlineData(2047, 1, false, true)]
    [InlineData(1025, 1, false, true)]
    [InlineData(1024, 0, true, false)]
    [InlineData(1023, 2, false, true)]
    [InlineData(101, 2, false, true)]
    [InlineData(100, 0, true, false)]
    [InlineData(0, 0, true, false)]
    [InlineData(-5, 0, true, false)]
    public void Render_quality_follows_the_memory_bands(int memoryMb, int textureReduction, bool shadows, bool ramis)
    {
        var platform = new HeadlessPlatform { TotalMemoryMb = memoryMb };
        using var host = Boot(platform: platform);
        Assert.Equal(textureReduction, platform.Quality.TextureReduction);
        Assert.Equal(shadows, platform.Quality.Shadows);
        Assert.Equal(ramis, host.Game.Save.Contains(SaveKeys.Ramis));
        if (ramis) Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.Ramis));
    }

    [Fact]
    public void Ramis_stays_set_when_a_later_boot_lands_in_an_unchanged_band_and_splash_is_one_after_every_boot()
    {
        string path = NewSavePath();
        // 1500 falls in a band that writes Ramis, while 2048 does not write it on a fresh save.
        // The 1 read in the second boot can therefore only have come from the file.
        using (var host = Boot(path, new HeadlessPlatform { TotalMemoryMb = 1500 }))
        {
            Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.Ramis));
            host.Game.Save.WriteInt(SaveKeys.splash, 2);
        }
        using (var host = Boot(path, new HeadlessPlatform { TotalMemoryMb = 2048 }))
        {
            Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.Ramis));
            Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.splash));
        }
    }

    [Fact]
    public void Enter_accepts_the_focused_notice_and_tab_or_arrows_reach_the_policy()
    {
        using var host = Boot();
        host.Step(Dt);
        // The accept button has the focus from the start, so the first Tab moves on to the policy
        // button.
        host.TapKey(Key.Tab, Dt);
        Assert.Equal(BootScene.ReadPolicyButtonName, host.Game.Ui.Focused?.Name);
        host.TapKey(Key.Enter, Dt);
        Assert.Single(((HeadlessPlatform)host.Game.Platform).OpenedUrls);
        // Opening the policy must not count as consent: nothing is stored and the notice stays up.
        Assert.False(host.Game.Save.Contains(SaveKeys.firstopen));
        Assert.True(Active(host, BootScene.PrivacyPanelName));

        host.TapKey(Key.Right, Dt);
        Assert.Equal(BootScene.AcceptButtonName, host.Game.Ui.Focused?.Name);
        host.TapKey(Key.Left, Dt);
        Assert.Equal(BootScene.ReadPolicyButtonName, host.Game.Ui.Focused?.Name);
        // With two buttons Tab goes round: the first press led from accept to the policy, this one
        // leads back.
        host.TapKey(Key.Tab, Dt);
        Assert.Equal(BootScene.AcceptButtonName, host.Game.Ui.Focused?.Name);
        host.TapKey(Key.Enter, Dt);
        Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.firstopen));
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    [InlineData("pointer")]
    public void The_notice_is_accepted_by_every_kind_of_input(string how)
    {
        using var host = Boot();
        host.Step(Dt);
        switch (how)
        {
            case "keyboard":
                host.TapKey(Key.Enter, Dt);
                break;
            case "gamepad":
                // A press is held for one step and released for another, so that the game sees
                // both changes.
                host.Input.SetButton(GamepadButton.A, true);
                host.Step(Dt);
                host.Input.SetButton(GamepadButton.A, false);
                host.Step(Dt);
                break;
            default:
                var accept = host.FindAny(BootScene.AcceptButtonName)!.GetComponent<Button>()!;
                // Clicks the centre of the button's laid-out rectangle instead of calling Press,
                // so position and hit testing are covered as well.
                host.ClickAt(accept.Rect.Center, Dt);
                break;
        }
        Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.firstopen));
        Assert.False(Active(host, BootScene.PrivacyPanelName));
    }

    /// <summary>
    /// Only absolute http and https addresses are passed on unchanged. A missing value, another
    /// scheme or plain text falls back to the shipped page, marked "file" here because its path
    /// depends on the machine.
    /// </summary>
    [Theory]
    [InlineData(null, "file")]
    [InlineData("https://bellway.example/privacy", "https://bellway.example/privacy")]
    [InlineData("http://bellway.example/privacy", "http://bellway.example/privacy")]
    [InlineData("javascript:alert(1)", "file")]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("not a url", "file")]
    public void Read_the_policy_opens_the_configured_web_page_or_the_shipped_one(string? configured, string expected)
    {
        var config = new GameConfig();
        config.Set(loader.PrivacyLinkKey, configured);
        var platform = new HeadlessPlatform();
        using var host = Boot(platform: platform, config: config);
        Assert.True(host.Press("Readpolicy"));
        string opened = Assert.Single(platform.OpenedUrls);
        if (expected == "file")
        {
            // The platform receives a file URI, not a path, so the expected path goes through Uri,
            // which also escapes characters such as spaces.
            Assert.Equal(new Uri(loader.ShippedPolicyPath()).AbsoluteUri, opened);
            Assert.True(File.Exists(loader.ShippedPolicyPath()));
            Assert.Contains("nothing is sent anywhere", File.ReadAllText(loader.ShippedPolicyPath()));
        }
        else Assert.Equal(expected, opened);
        Assert.True(Active(host, BootScene.PrivacyPanelName));
    }

    /// <summary>
    /// Refuses every address by returning false from OpenUrl, which drives the boot scene into its
    /// fallback message.
    /// </summary>
    private sealed class NoBrowserPlatform : IPlatform
    {
        public int TotalMemoryMb => 8192;
        public RenderQuality Quality { get; } = new();
        public bool OpenUrl(string url) => false;
        public void SetClipboard(string text) { }
        public void KeepScreenOn(bool keepOn) { }
    }

    [Fact]
    public void A_page_that_cannot_be_opened_leaves_the_notice_open_and_says_where_the_file_is()
    {
        // Boot accepts only a HeadlessPlatform, so this test builds its host by hand. Log memory
        // and game statics are shared across the process and are cleared before the game is
        // created.
        Log.ToStandardError = false;
        Log.ClearMemory();
        GameSetup.ResetStatics();
        using var host = new HeadlessHost(GameSetup.Create(new GameOptions { Platform = new NoBrowserPlatform() }));
        host.Game.Start(GameSetup.BootScene);
        host.Press("Readpolicy");
        Assert.Contains(host.Game.Ui.Toasts.History, t => t.Contains(loader.ShippedPolicyPath(), StringComparison.Ordinal));
        Assert.True(Active(host, BootScene.PrivacyPanelName));
        // A failed page must not block the player: accepting still works afterwards.
        host.Press("Acceptit");
        Assert.Equal(1, host.Game.Save.ReadInt(SaveKeys.firstopen));
    }

    [Fact]
    public void Every_key_the_boot_writes_is_catalogued_with_its_kind()
    {
        string path = NewSavePath();
        // 1500 MB makes the boot write Ramis as well, so that key is checked along with the rest.
        using (var host = Boot(path, new HeadlessPlatform { TotalMemoryMb = 1500 }))
        {
            host.Press("Acceptit");
            host.RunFor(1f, Dt);
            Assert.Empty(SaveKeys.Violations(host.Game.Save));
        }
        // The notice is accepted by now, so this boot checks the keys written for a returning
        // player.
        using (var host = Boot(path))
        {
            host.RunFor(1f, Dt);
            Assert.Empty(SaveKeys.Violations(host.Game.Save));
        }
    }

    [Fact]
    public void The_catalogue_check_flags_unknown_keys_and_wrong_kinds()
    {
        using var store = SaveStore.Open(null);
        // Three correct entries, one each of int, string and float, must raise nothing; the count
        // of 2 further down shows that they stay out of the problem list.
        store.WriteInt(SaveKeys.totalcoins, 1);
        store.WriteString(SaveKeys.Control, "arrow");
        store.WriteFloat(SaveKeys.MusicVolpp, 1f);
        Assert.Empty(SaveKeys.Violations(store));

        // One fault of each sort: a known key stored with the wrong kind, and a key whose capital
        // letter makes it unknown, since keys are compared with case.
        store.WriteString(SaveKeys.levels, "3");
        store.WriteInt("Totalcoins", 5);
        var problems = SaveKeys.Violations(store);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"levels\" is stored as string", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"Totalcoins\"", StringComparison.Ordinal));

        var keys = SaveKeys.All.Select(k => k.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void A_cash_balance_at_the_top_of_the_range_does_not_wrap_at_the_grant()
    {
        string path = NewSavePath();
        // With no accepted notice in the save the grant of 500 runs. Plain int addition would give
        // int.MinValue + 399, so the balance has to stop at int.MaxValue.
        using (var s = SaveStore.Open(path)) s.WriteInt(SaveKeys.totalcoins, int.MaxValue - 100);
        using var host = Boot(path);
        Assert.Equal(int.MaxValue, host.Game.Save.ReadInt(SaveKeys.totalcoins));
    }
}
