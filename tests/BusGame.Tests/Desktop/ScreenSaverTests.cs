using BusGame.Desktop;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The window host asks every frame; the system is asked only when the wish changes.</summary>
public class ScreenSaverTests
{
    /// <summary>
    /// What Hold reports is fixed by works, so false plays a system that refuses the request.
    /// </summary>
    private sealed class CountingKeeper(bool works) : IScreenKeeper
    {
        public int Holds, Releases;
        public string Name => "test";

        public bool Hold()
        {
            Holds++;
            return works;
        }

        public void Release() => Releases++;
    }

    [Fact]
    public void The_system_is_asked_once_per_change_not_once_per_frame()
    {
        var keeper = new CountingKeeper(works: true);
        var saver = new ScreenSaver(keeper);
        // The first false asks for nothing, as nothing is held. The second value holds, the fifth
        // releases and the seventh holds again: two holds, one release.
        foreach (bool on in new[] { false, true, true, true, false, false, true })
            saver.Apply(on);
        Assert.Equal((2, 1), (keeper.Holds, keeper.Releases));
    }

    [Fact]
    public void A_way_that_failed_is_not_tried_again_every_frame()
    {
        var keeper = new CountingKeeper(works: false);
        var saver = new ScreenSaver(keeper);
        for (int frame = 0; frame < 100; frame++) saver.Apply(true);
        // No hold ever succeeded, so there is nothing to release.
        saver.Apply(false);
        Assert.Equal((1, 0), (keeper.Holds, keeper.Releases));
    }
}
