/*
 * Checks what a race's finish leaves in the results panels, the save and the pending scene load,
 * using a headless game. The RaceEndTests start a race through RaceFixture, step it as far as
 * needed and usually call the finish trigger or race manager directly, so no bus has to be driven
 * to the line. Saved values that a race needs at its start go into the save callback, which runs
 * before the scene starts. RaceMenuTests goes in through the menu instead and comes back out.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Racing;

/// <summary>The finish line, the results, the reward, the unlock, "next" and the rewarded offers of a race.</summary>
public sealed class RaceEndTests
{
    /// <summary>A race 5 just past the go moment, with places set by hand (the standings stopped so they stay).</summary>
    private static RaceFixture Racing(int level = 5, Action? save = null)
    {
        var f = RaceFixture.Start(level, bus: 2, save: save);
        f.Host.RunFor(9.5f);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Gives one place per vehicle in the order of Vehicles, the player first and then the
    /// opponents, so (3, 1, 2, 4) puts the player third behind opponents 0 and 1. calculatePosition
    /// goes off so that later updates do not replace these numbers; fewer places than vehicles
    /// would throw.
    /// </summary>
    private static void Places(RaceFixture f, params int[] places)
    {
        var v = f.Vehicles;
        for (int i = 0; i < v.Count; i++)
        {
            var pm = f.Standings(v[i]);
            pm.calculatePosition = false;
            pm.position = places[i];
        }
    }

    [Fact]
    public void The_players_crossing_freezes_the_places_into_the_results_and_completes_the_race_14_s_later()
    {
        using var f = Racing(save: () => SaveStore.SetString("playername", "Sam"));
        var finish = FinishTriggerRacing.instance!;
        var opponents = f.Rm.Aicarsonplay;
        // opponent 0 crosses first, in place 1; then the player crosses in place 3
        Places(f, 2, 1, 3, 4);
        finish.Crossed(opponents[0]);
        Assert.Equal("Mara Lindqvist", f.Rm.levelcompNames[0]!.Value);
        Assert.True(opponents[0].GetComponent<RigidBody>()!.IsKinematic);
        var slot0 = FinishTriggerRacing.Slot(0)!.Position;
        Assert.True(Vector2.Distance(new(slot0.X, slot0.Z), new(opponents[0].Transform.Position.X, opponents[0].Transform.Position.Z)) < 0.1f);
        Places(f, 3, 1, 2, 4);
        finish.Crossed(f.Rm.PlayerBus!);
        // The row index is the place minus one: the player's third place is row 2, and the
        // opponents' places 1, 2 and 4 fill rows 0, 1 and 3, although two of them have not crossed
        // yet.
        Assert.Equal(new[] { "Mara Lindqvist", "Tomas Veld", "Sam", "Kit Haldane" }, f.Rm.levelcompNames.Select(t => t!.Value));
        Assert.Equal(FinishTriggerRacing.PlayerRowColor, f.Rm.levelcompNames[2]!.Color);
        Assert.True(f.Rm.LCposSprites!.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.False(f.Rm.Gamepaly_panel!.ActiveSelf);
        Assert.False(f.Rm.PlayerBus!.GetComponent<CarController>()!.Enabled);
        Assert.All(f.Vehicles, v => Assert.False(f.Standings(v).Enabled));

        // an opponent crossing within 0.5 s takes the slot before the player's
        f.Host.RunFor(0.2f);
        finish.Crossed(opponents[1]);
        f.Host.RunFor(0.4f);
        // Opponents 0 and 1 and the player make three, which leaves the player the slot with index
        // 2. The two runs add up to 0.6 s, enough to outlast the 0.5 s wait.
        Assert.Equal(3, finish.Opponentcounter);
        var slot2 = FinishTriggerRacing.Slot(2)!.Position;
        Assert.True(Vector2.Distance(new(slot2.X, slot2.Z), new(f.Rm.PlayerBus!.Transform.Position.X, f.Rm.PlayerBus.Transform.Position.Z)) < 0.1f);
        Assert.True(f.Rm.Lvl_Completed!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Rm.DrivingCaminner!.GetComponent<finalrotate>()!.Enabled, 0.5f));
        Assert.False(f.Rm.DrivingCam!.GetComponent<DrivingCamera>()!.Enabled);
        f.Host.RunFor(2f);
        Assert.False(f.Rm.Lvl_Completed.ActiveSelf);

        SaveStore.SetInt("Racinglevels", 4);
        int cash = SaveStore.GetInt("totalcoins");
        // This run ends 13.6 to 14.1 s after the player's crossing (0.2 + 0.4 + up to 0.5 + 2 +
        // 11), so the panel must still be hidden then and appear within another 0.7 s.
        f.Host.RunFor(11f);
        Assert.False(f.Rm.CelebrationPanel!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Rm.CelebrationPanel!.ActiveSelf, 0.7f));
        Assert.True(f.Host.RunUntil(() => f.Rm.Levelcomplete_panel!.ActiveSelf, 4.1f));
        Assert.Equal(4, f.Rm.numbers.Count(n => n!.ActiveSelf));
        Assert.Equal(5, SaveStore.GetInt("Racinglevels"));
        int reward = f.Rm.calculatedReward;
        // The bounds come to 5800 and 6799, both allowed; since the reward may vary, the balance
        // is compared with the amount calculated in this run.
        Assert.InRange(reward, 3000 + 4 * 700, 3000 + 4 * 700 + 999);
        Assert.Equal(cash + reward, SaveStore.GetInt("totalcoins"));
        Assert.Contains(EventLog.Read(f.Game.Save), e => e.Name == "Racing_completed_levelno5" && e.Service == EventLog.Primary);
        // a completed race never fails afterwards, whatever the keys
        f.Host.TapKey(Key.Escape);
        f.Host.RunFor(2f);
        Assert.False(f.Rm.Levelfail_panel!.ActiveSelf);
        Assert.False(f.Rm.Pause_panel!.ActiveSelf);
    }

    /// <summary>
    /// Completing race 4 raises the counter from 3 to 4, race 10 leaves it at 9, and replaying race
    /// 2 must not pull 7 back down.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4)]
    [InlineData(10, 9, 9)]
    [InlineData(2, 7, 7)]
    public void Completing_a_race_unlocks_the_next_one_but_never_lowers_the_counter_and_the_last_race_has_no_next(int level, int before, int after)
    {
        using var f = RaceFixture.Start(level, save: () => SaveStore.SetInt("Racinglevels", before));
        f.Host.Step();
        f.Rm.LevelCompletedFun();
        Assert.Equal(after, SaveStore.GetInt("Racinglevels"));
    }

    [Theory]
    [InlineData(5, "Mainmenu", 5)]
    [InlineData(6, "Racing", 7)]
    public void Next_after_race_5_goes_home_and_after_race_6_races_race_7(int level, string scene, int lvl)
    {
        using var f = RaceFixture.Start(level);
        f.Host.Step();
        f.Rm.Gameplay_Buttons("next");
        // No step follows the button, so the load is still pending and can be read here. After
        // race 5 the race number stays at 5; after race 6 it has moved on to 7.
        Assert.Equal(scene, f.Game.Scenes.PendingLoad);
        Assert.Equal(lvl, Mainmenu.lvlnumber);
    }

    [Fact]
    public void The_rewarded_offers_skip_a_race_and_double_its_reward_with_their_toasts()
    {
        using var f = RaceFixture.Start(3, save: () => SaveStore.SetInt("Racinglevels", 1));
        f.Host.Step();
        f.Rm.LevelCompletedFun();
        int paid = f.Rm.calculatedReward;
        // The balance is read after completion, and the offer adds twice the reward to it: from
        // 8000 with a reward of 5000, 18000 is expected.
        int cash = SaveStore.GetInt("totalcoins");
        RacingManager.isDouble = true;
        Assert.Equal(1, RewardDispatcher.Run(RewardTable.All));
        Assert.Equal("Cash Doubled!", f.Game.Ui.Toasts.Current);
        Assert.Equal(cash + 2 * paid, SaveStore.GetInt("totalcoins"));
        Assert.False(f.Rm.completethingstohide[0].ActiveSelf);

        // The button raises isSkip and must leave isDouble down, or the next dispatch could pay
        // the double again.
        f.Rm.Gameplay_Buttons("wvskiplevel");
        Assert.True(RacingManager.isSkip);
        Assert.False(RacingManager.isDouble);
        RewardDispatcher.Run(RewardTable.All);
        Assert.Contains("Level Skipped!", f.Game.Ui.Toasts.History);
        Assert.Equal(1, SaveStore.GetInt("nextToLevel"));
        Assert.Equal(3, SaveStore.GetInt("Racinglevels"));
        Assert.Equal("Mainmenu", f.Game.Scenes.PendingLoad);
        Assert.Contains(EventLog.Read(f.Game.Save), e => e.Name == "vwforskiplevelgp");
    }

    [Fact]
    public void A_player_without_a_name_races_with_an_empty_name_and_Ramis_shortens_the_view()
    {
        using var f = RaceFixture.Start(1, save: () => SaveStore.SetInt("Ramis", 1));
        f.Host.RunFor(9.6f);
        Assert.Equal("", f.Standings(f.Rm.PlayerBus!).Playername);
        Assert.Equal("", breakk.instance!.playername!.Value);
        Assert.Equal(150f, f.Rm.Maindrivecamera!.FarClip);
    }

    [Fact]
    public void Leaving_a_horn_volume_twice_sounds_the_horn_twice_and_a_horn_over_the_line_goes_quiet()
    {
        using var f = RaceFixture.Start(1);
        f.Host.Step();
        var hornObj = f.Rm.Aicarsonplay[0].Transform.GetChild(0).GameObject;
        var horn = hornObj.GetComponent<PlayerBusHorn>()!;
        Assert.Equal("horn", hornObj.Tag);
        horn.Left(f.Rm.PlayerBus!);
        horn.Left(f.Rm.PlayerBus!);
        horn.Left(f.Rm.Aicarsonplay[0]);
        Assert.Equal(2, horn.Sounded);
        f.Host.RunFor(2.1f);
        // The horn object itself is passed here, not its bus, so Crossed has to deal with a horn
        // as well as with vehicles. Afterwards even the player's bus leaving adds nothing to the
        // count.
        FinishTriggerRacing.instance!.Crossed(hornObj);
        horn.Left(f.Rm.PlayerBus!);
        Assert.Equal(2, horn.Sounded);
    }
}

/// <summary>
/// Covers the way in and out that RaceFixture bypasses: the mode and race number are set first,
/// then the menu's own method loads the race.
/// </summary>
public sealed class RaceMenuTests
{
    [Fact]
    public void A_race_chosen_in_the_menu_loads_and_home_goes_back_without_errors()
    {
        using var host = TestGame.Create("Mainmenu");
        host.RunFor(1f);
        SaveStore.SetInt("Mode", 4);
        Mainmenu.lvlnumber = 2;
        Mainmenu.instance!.Racingloadlevels();
        host.RunFor(0.2f);
        Assert.Equal("Racing", host.Scene!.Name);
        Assert.Equal(2, RacingManager.instance!.lvlnumber);
        host.RunFor(12f);
        Assert.True(RacingManager.instance.Gamepaly_panel!.ActiveSelf);
        Assert.True(host.Press("pause"));
        Assert.True(host.Press("PauseHome"));
        host.RunFor(0.5f);
        Assert.Equal("Mainmenu", host.Scene!.Name);
        // The time scale is global, so a value left over from the pause would carry on into the
        // menu.
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
    }
}
