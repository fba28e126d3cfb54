/*
 * Dents the player's bus and checks that both ways of regaining health, buying it and the video
 * reward, also clear the dents. Each test first steps the game and presses InstructionOK, then
 * works on the bus found by its tag.
 */
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class BusRepairTests
{
    [Theory]
    [InlineData(6000, true)]
    [InlineData(4999, false)]
    public void BuyingHealthRepairsTheDentsOnlyWhenThePurchaseGoesThrough(int cash, bool repaired)
    {
        using var f = DrivingFixture.Create(cash: cash);
        f.Host.Step();
        f.Host.Press("InstructionOK");
        var damage = f.Game.Scenes.FindByTag(Tags.Player)!.GetComponent<BusDamage>()!;
        var bus = damage.Transform;
        // The points are given in the bus's own space and turned into world positions. They lie
        // well apart and each hit is just above the hard-hit speed, so two separate marks appear.
        Assert.True(damage.Struck(bus.TransformPoint(new System.Numerics.Vector3(0f, 1f, 6f)), BusDamage.HardHitSpeed + 1f));
        Assert.True(damage.Struck(bus.TransformPoint(new System.Numerics.Vector3(2f, 1f, 0f)), BusDamage.HardHitSpeed + 1f));
        Assert.Equal(2, damage.MarksShown);

        f.Gm.Health_Image!.FillAmount = 0.4f;
        f.Gm.Gameplay_Buttons("Healthbtn");
        f.Gm.Gameplay_Buttons("cashtohealth");
        // The purchase succeeds with 6000 and fails with 4999; a refused one must leave both marks
        // in place.
        Assert.Equal(repaired ? 0 : 2, damage.MarksShown);
    }

    [Fact]
    public void TheHealthVideoRewardRepairsTheDents()
    {
        using var f = DrivingFixture.Create();
        f.Host.Step();
        f.Host.Press("InstructionOK");
        var damage = f.Game.Scenes.FindByTag(Tags.Player)!.GetComponent<BusDamage>()!;
        damage.Hit(damage.Transform.Position);
        f.Gm.GiveHelath();
        Assert.Equal(0, damage.MarksShown);
    }
}
