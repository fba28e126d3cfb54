using BusGame.Engine;

namespace BusGame.Tests.Frontend;

/// <summary>A headless game opened on the menu, with saved keys seeded before the menu is created.</summary>
internal static class MenuFixture
{
    /// <summary>The menu opened; the name panel counts as answered unless <paramref name="askName"/>.</summary>
    public static HeadlessHost Open(Action? seed = null, GameConfig? config = null, HeadlessPlatform? platform = null, bool askName = false)
    {
        var host = TestGame.Create(null, null, platform, config);
        if (!askName) SaveStore.SetInt("PNENTERED", 1);
        seed?.Invoke();
        host.Game.Start("Mainmenu");
        host.Step();
        return host;
    }

    public static Mainmenu Menu => Mainmenu.instance ?? throw new InvalidOperationException("the menu is not loaded");

    public static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    public static bool ChildShown(GameObject button, int child) => button.Transform.GetChild(child).GameObject.ActiveSelf;

    public static GameObject LevelButton(GameObject list, int level) => list.Transform.GetChild(level - 1).GameObject;

    /// <summary>Every panel of the menu by its field name, for "what is on screen" checks.</summary>
    public static Dictionary<string, bool> Screen()
    {
        var m = Menu;
        return new Dictionary<string, bool>
        {
            ["Splash_panel"] = Shown(m.Splash_panel),
            ["Mainmenu_panel"] = Shown(m.Mainmenu_panel),
            ["CarSelection_panel"] = Shown(m.CarSelection_panel),
            ["ModeSelection_panel"] = Shown(m.ModeSelection_panel),
            ["LevelSelection_panel"] = Shown(m.LevelSelection_panel),
            ["NewLevelSelection_panel"] = Shown(m.NewLevelSelection_panel),
            ["RacingLvlSelction_panel"] = Shown(m.RacingLvlSelction_panel),
            ["LevelSelection_panelpk"] = Shown(m.LevelSelection_panelpk),
            ["Loading_panel"] = Shown(m.Loading_panel),
            ["Setting_panel"] = Shown(m.Setting_panel),
            ["Quit_panel"] = Shown(m.Quit_panel),
            ["Notenougcash_panel"] = Shown(m.Notenougcash_panel),
        };
    }

    /// <summary>The names of the shown panels, in field order.</summary>
    public static string ShownPanels() => string.Join(",", Screen().Where(p => p.Value).Select(p => p.Key));

    /// <summary>
    /// The names of the analytics events logged so far, in order, without the two fixed custom events that every
    /// menu visit sends (<see cref="AllEvents"/> has them).
    /// </summary>
    public static List<string> Events() => AllEvents().Where(n => n is not (AnalyticsEvents.Location or AnalyticsEvents.PlayerState)).ToList();

    public static List<string> AllEvents() => EventLog.Read(Game.Current.Save).Select(r => r.Name).ToList();

    public static GameConfig Config(params (string Key, string Value)[] values)
    {
        var c = new GameConfig();
        foreach (var (k, v) in values) c.Set(k, v);
        return c;
    }
}
