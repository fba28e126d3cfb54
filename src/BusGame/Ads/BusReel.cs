/*
 * Builds a street scene from flat coloured boxes and animates it. The reel made here carries the
 * title, the captions and a callback; given the reel's object, the callback creates every shape
 * once and returns a function of elapsed time and frame step. That function holds the shapes it
 * captured and only moves or turns them. Scenery is stepped by the frame time and wraps round,
 * while the bus is placed afresh from the elapsed time.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The picture of our in-game videos: a bus drives along a city street past a stop, under the game's title and
/// captions about its modes.
/// </summary>
public static class BusReel
{
    private static readonly string[] Captions =
    [
        "Every stop. Every street.",
        "Pick them up. Drop them off.",
        "Park it perfectly.",
        "Race the city's buses.",
    ];

    public static AdReel Create(string title) => new() { Title = title, Captions = Captions, Picture = reel => Build(reel, title) };

    private static Action<float, float> Build(GameObject reel, string title)
    {
        // Only top-level shapes go in here: windows and the stop's sign are children, so they
        // travel with their parent. Speed is leftward units per second, and Span is the distance a
        // shape jumps right when it wraps.
        var movers = new List<(Image Image, float Speed, float Span)>();
        var horizon = Shape(reel, "AdHorizon", 0, 250, 4000, 220);
        horizon.Color = new Color(0.74f, 0.84f, 0.94f);
        var sun = Shape(reel, "AdSun", 980, 70, 110, 110);
        sun.CornerRadius = 55f;
        sun.Color = new Color(1f, 0.86f, 0.45f);

        const float span = 1280f + 260f;
        // far blocks drift slowly, near ones faster: a cheap sense of depth
        float x = 0f;
        for (int i = 0; i < 9; i++)
        {
            // The remainder varies the heights without randomness: 150, 206, 262, 178, 234, then
            // again from 150. Subtracting h from 470 keeps the bases level.
            float h = 150f + (i * 37 % 5) * 28f;
            var b = Shape(reel, "AdFarBlock", x, 470 - h, 150, h);
            b.Color = new Color(0.55f, 0.62f, 0.74f);
            movers.Add((b, 40f, span));
            x += 170f;
        }
        var nearColors = new[] { new Color(0.86f, 0.52f, 0.38f), new Color(0.93f, 0.78f, 0.44f), new Color(0.52f, 0.7f, 0.56f), new Color(0.78f, 0.6f, 0.74f) };
        x = 0f;
        for (int i = 0; i < 7; i++)
        {
            // Heights cycle through 200, 236, 272 and 308. Seven blocks 220 apart fill 1540,
            // exactly the span, so the row wraps without a seam; change count, spacing and span
            // together.
            float h = 200f + (i * 53 % 4) * 36f;
            var b = Shape(reel, "AdBlock", x, 520 - h, 190, h);
            b.Color = nearColors[i % nearColors.Length];
            // One row per full 60 units of height: a block of 200 gets 3 rows, the last ending at
            // 22 + 120 + 32 = 174, inside the block.
            for (int row = 0; row < (int)(h / 60f); row++)
                for (int col = 0; col < 3; col++)
                {
                    var w = Shape(b, "AdWindow", 20 + col * 58, 22 + row * 60, 34, 32);
                    w.Color = new Color(1f, 0.96f, 0.78f, 0.9f);
                }
            movers.Add((b, 120f, span));
            x += 220f;
        }

        // the road runs to the bottom of any window, however tall
        var road = Shape(reel, "AdRoad", 0, 520, 4000, 4000);
        road.Color = new Color(0.2f, 0.21f, 0.24f);
        var kerb = Shape(reel, "AdKerb", 0, 512, 4000, 12);
        kerb.Color = new Color(0.8f, 0.8f, 0.78f);
        for (int i = 0; i < 9; i++)
        {
            var dash = Shape(reel, "AdLaneDash", i * 180f, 612, 90, 10);
            dash.Color = new Color(0.96f, 0.96f, 0.9f);
            // The span equals nine dashes at 180 apart, so the spacing stays even through each
            // wrap.
            movers.Add((dash, 320f, 180f * 9));
        }
        var stop = Shape(reel, "AdBusStop", 1500, 400, 16, 116);
        stop.Color = new Color(0.3f, 0.32f, 0.36f);
        var sign = Shape(stop, "AdBusStopSign", -22, -10, 60, 44);
        sign.Color = new Color(0.1f, 0.55f, 0.34f);
        sign.CornerRadius = 6f;
        // Shares the near blocks' speed, so the stop stays fixed against them; its longer span
        // brings it round about every 22 seconds.
        movers.Add((stop, 120f, 2600f));

        var busBody = Shape(reel, "AdBus", -420, 418, 420, 130);
        busBody.Color = new Color(0.1f, 0.55f, 0.34f);
        busBody.CornerRadius = 18f;
        var stripe = Shape(busBody, "AdBusStripe", 0, 86, 420, 14);
        stripe.Color = Theme.Accent;
        for (int i = 0; i < 5; i++)
        {
            var w = Shape(busBody, "AdBusWindow", 24 + i * 72, 18, 58, 52);
            w.Color = new Color(0.72f, 0.86f, 0.96f);
            w.CornerRadius = 6f;
        }
        var door = Shape(busBody, "AdBusDoor", 384, 18, 28, 100);
        door.Color = new Color(0.6f, 0.76f, 0.86f);
        var hubBack = Wheel(busBody.GameObject, 50);
        var hubFront = Wheel(busBody.GameObject, 300);
        var plate = UiKit.Label(busBody, "AdBusName", title.ToUpperInvariant(), Theme.Caption.WithColor(Theme.Text with { A = 0.9f })).At(Anchors.TopLeft, 24f, 72f).Sized(360f, 16f);
        plate.Shadow = false;

        return (t, dt) =>
        {
            foreach (var (image, speed, span) in movers)
            {
                var p = image.Position;
                float next = p.X - speed * dt;
                // Adding the span, rather than setting a fixed start, keeps the overshoot and so
                // the gaps between shapes.
                if (next < -image.Size.X) next += span;
                image.Position = new Vector2(next, p.Y);
            }
            float bounce = MathF.Sin(t * 9f) * 2.5f;
            // The bus starts hidden at -420 and reaches about 220 in 1.5 seconds, then only sways
            // by up to 30 either way while the street moves past.
            float drive = MathF.Min(1f, t / 1.5f);
            float busX = -420f + drive * 640f + MathF.Sin(t * 0.7f) * 30f;
            busBody.Position = new Vector2(busX, 418f + bounce);
            hubFront.Rotation = hubBack.Rotation = t * 540f;
        };
    }

    /// <summary>A wheel; returns its hub, the part that turns.</summary>
    private static Image Wheel(GameObject bus, float x)
    {
        var wheel = Shape(bus, "AdBusWheel", x, 100, 64, 64);
        wheel.Color = new Color(0.12f, 0.12f, 0.14f);
        wheel.CornerRadius = 32f;
        // Taller than wide, so that its turning shows; the offsets centre it in the 64-unit wheel.
        var hub = Shape(wheel, "AdBusHub", 20, 8, 24, 48);
        hub.Color = new Color(0.7f, 0.72f, 0.76f);
        return hub;
    }

    // a plain shape of the picture, placed from the reel's top left; pictures never catch the pointer
    private static Image Shape(Widget parent, string name, float x, float y, float w, float h)
        => UiKit.Box(parent, name, new PanelStyle(Color.White, 0f)).At(Anchors.TopLeft, x, y).Sized(w, h);

    private static Image Shape(GameObject parent, string name, float x, float y, float w, float h)
        => UiKit.Box(parent, name, new PanelStyle(Color.White, 0f)).At(Anchors.TopLeft, x, y).Sized(w, h);
}
