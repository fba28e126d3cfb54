/*
 * Checks the desktop services around the game: which addresses may be opened, which files count as
 * shipped, the memory reading, the clipboard and the frame statistics. None of it needs a window.
 */
using BusGame.Desktop;
using Xunit;

namespace BusGame.Tests.Desktop;

public class DesktopPlatformTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a url")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("relative/page.html")]
    public void Addresses_that_are_not_web_pages_or_shipped_files_are_never_opened(string url)
    {
        Assert.False(new DesktopPlatform().OpenUrl(url));
    }

    [Fact]
    public void Only_files_inside_the_game_folder_count_as_shipped()
    {
        string inside = Path.Combine(AppContext.BaseDirectory, "assets", "config.json");
        Assert.True(File.Exists(inside));
        Assert.True(DesktopPlatform.IsShippedFile(inside));
        // As text this path starts with the game folder, but three steps up from assets end two
        // folders above it, so comparing prefixes without resolving the path would accept it.
        Assert.False(DesktopPlatform.IsShippedFile(Path.Combine(AppContext.BaseDirectory, "assets", "..", "..", "..", "outside.txt")));
        Assert.False(DesktopPlatform.IsShippedFile(Path.Combine(AppContext.BaseDirectory, "assets", "missing.html")));
        Assert.False(DesktopPlatform.IsShippedFile("/etc/hostname"));
    }

    [Fact]
    public void Physical_memory_is_read_from_the_machine()
    {
        int mb = DesktopPlatform.ReadTotalMemoryMb();
        Assert.InRange(mb, 64, 64 * 1024 * 1024);
        Assert.Equal(mb, new DesktopPlatform().TotalMemoryMb);
    }

    [Fact]
    public void Clipboard_text_set_before_the_window_waits_instead_of_failing()
    {
        var p = new DesktopPlatform();
        // There is no assertion because the test passes when neither call throws.
        p.SetClipboard("share me");
        p.FlushClipboard();
    }

    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 2, 3)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 2, 4)]
    public void Frame_statistics_use_the_nearest_rank(double[] samples, double median, double p99)
    {
        // Room for 2 samples makes the longer rows grow the store. With four samples the median is
        // rank 2, and p99 is 3.96 rounded up to rank 4.
        var s = new FrameStats(2);
        foreach (var v in samples) s.Add(v);
        Assert.Equal((median, p99), (s.Median, s.P99));
    }

    [Fact]
    public void Frame_statistics_grow_past_their_capacity_and_read_zero_when_empty()
    {
        var s = new FrameStats(16);
        Assert.Equal(0, s.Median);
        for (int i = 1; i <= 1000; i++) s.Add(i);
        Assert.Equal((500.0, 990.0), (s.Median, s.P99));
    }
}
