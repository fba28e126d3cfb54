/*
 * Plays one long route through the real controls, from the splash over a bus purchase and a level
 * start to the level and back home, and separately times how long the menu scene takes to build.
 * The route is a single test because its steps depend on each other: the purchase sets the
 * displayed bus, and the level reads that bus and the level number from Mainmenu's static fields
 * after the menu itself is gone. A build that has no Gameplay scene ends the route early, at the
 * refused load.
 */
using System.Diagnostics;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class MenuJourneyTests
{
    private readonly ITestOutputHelper output;

    /// <summary>
    /// The test framework passes in the output helper, which the benchmark uses to report its
    /// timings.
    /// </summary>
    public MenuJourneyTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void From_the_splash_through_a_purchase_to_city_level_one_with_the_new_bus()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("splash", 1);
            // The purchase takes 100000 of these 120000 coins, which leaves the 20000 checked
            // after the buy press.
            SaveStore.SetInt("totalcoins", 120000);
        });
        Assert.Equal("Splash_panel", ShownPanels());
        Assert.True(host.Press("SplashStart"));
        Assert.True(host.Press("playmenu"));
        Assert.True(host.Press("carnext"));
        Assert.True(host.Press("buy"));
        Assert.Equal(20000, SaveStore.GetInt("totalcoins"));
        Assert.True(host.Press("carselectionplay"));
        // Two mode cards are pressed in turn to show that the last one counts: Mode1 ends up
        // stored as Mode 0.
        Assert.True(host.Press("Mode3"));
        Assert.True(host.Press("Mode1"));
        Assert.True(host.Press("ModeSelect"));
        host.Step();
        Assert.True(host.Press("Level1"));
        // the current level is already the selected one: the press plays it, as the play control would
        Assert.True(Shown(Menu.Loading_panel));
        // A second start request while the loading panel is up must leave that panel showing.
        Assert.True(host.Press("ButtonLevelsSelect"));
        Assert.True(Shown(Menu.Loading_panel));
        // The loading panel holds the menu for about four seconds: after 3.9 s the menu is still
        // active, and within another 0.3 s the load is either pending or refused.
        host.RunFor(3.9f);
        Assert.Equal("Mainmenu", host.Game.Scenes.Active!.Name);
        Assert.True(host.RunUntil(() => host.Game.Scenes.PendingLoad != null || !Shown(Menu.Loading_panel), 0.3f));

        Assert.Equal(0, SaveStore.GetInt("Mode"));
        Assert.Equal(1, Mainmenu.lvlnumber);
        Assert.Equal(1, Mainmenu.OnDisplayCar);
        if (!host.Game.Scenes.Exists("Gameplay"))
        {
            // a build without the city scene: the request is refused and the menu given back
            Assert.True(Log.Contains("scene \"Gameplay\" is not a scene of this game"));
            Assert.False(Shown(Menu.Loading_panel));
            return;
        }
        // the level scene is built at the start of the next frame, from the statics handed over here
        Assert.Equal("Gameplay", host.Game.Scenes.PendingLoad);
        host.Step();
        Assert.Equal("Gameplay", host.Game.Scenes.Active!.Name);
        // The menu instance is gone once the level is active, so the level can rely on the static
        // values alone.
        Assert.Null(Mainmenu.instance);
        var level = GameManager.instance!;
        // OnDisplayCar was 1, so the player drives the bus at index 1 of the level's list.
        Assert.Same(level.Buses[1], level.PlayerBus);
        Assert.True(level.PlayerBus!.ActiveInHierarchy);

        // "home" from the level: back on the mode cards, the bought bus still the one on display
        level.Gameplay_Buttons("home");
        Assert.True(host.RunUntil(() => Mainmenu.instance != null, 1f));
        Assert.Equal("ModeSelection_panel", ShownPanels());
        Assert.Equal(1, Mainmenu.OnDisplayCar);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Building_the_menu_scene_benchmark()
    {
        // The clock starts before Open, so the first figure includes creating the game as well as
        // the menu.
        var cold = Stopwatch.StartNew();
        using var host = Open();
        double first = cold.Elapsed.TotalMilliseconds;
        var times = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            // Each sample covers the load request and the step that carries it out.
            var sw = Stopwatch.StartNew();
            host.Game.Scenes.RequestLoad("Mainmenu");
            host.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Sorting puts the slowest sample last and the upper median of the twelve at index 6. The
        // figures are printed and not asserted, so a slow machine cannot fail the test.
        times.Sort();
        output.WriteLine($"menu scene, first build in this process (game created, code compiled cold): {first:0.0} ms");
        output.WriteLine($"menu scene build + first frame: median {times[times.Count / 2]:0.0} ms, slowest {times[^1]:0.0} ms ({host.Game.Scenes.Active!.Objects.Count} objects; target under 200 ms)");
        Assert.Equal("Mainmenu", host.Game.Scenes.Active.Name);
    }
}
