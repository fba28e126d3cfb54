using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The check every level screen's layout passes: its instruments and visible controls stay in the window and never overlap.</summary>
internal static class LevelScreenLayout
{
    /// <summary>
    /// The named widgets and every visible button of the driving panel (less the see-through bar buttons, which lie
    /// on their bars on purpose) lie inside the canvas and apart; the full controls or the key hints must be among them.
    /// </summary>
    public static void AssertNothingOverlaps(HeadlessHost host, int width, int height, OnScreenControlsMode mode, params string[] names)
    {
        var widgets = names.Select(n => host.FindAny(n)?.GetComponent<Widget>() ?? throw new InvalidOperationException($"no widget {n}"))
            .Concat(host.FindAny("Gamepaly_panel")!.GetComponentsInChildren<Button>().Where(b => b.Visible && !b.Name.EndsWith("BarButton", StringComparison.Ordinal)))
            .Where(w => w.Visible).Distinct().ToList();
        Assert.Contains(widgets, w => w.Name == (mode == OnScreenControlsMode.Never ? "KeyHints" : "ThrottlePedal"));
        var canvas = host.Game.Ui.CanvasSize;
        foreach (var w in widgets)
        {
            var r = w.Rect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= canvas.X + 0.5f && r.Bottom <= canvas.Y + 0.5f, $"{w.Name} leaves the window at {width}x{height}");
        }
        for (int a = 0; a < widgets.Count; a++)
            for (int b = a + 1; b < widgets.Count; b++)
            {
                var (p, q) = (widgets[a].Rect, widgets[b].Rect);
                bool overlap = p.X < q.Right - 0.5f && q.X < p.Right - 0.5f && p.Y < q.Bottom - 0.5f && q.Y < p.Bottom - 0.5f;
                Assert.False(overlap, $"{widgets[a].Name} overlaps {widgets[b].Name} at {width}x{height}");
            }
    }
}
