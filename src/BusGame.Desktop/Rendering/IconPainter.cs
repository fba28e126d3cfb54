/*
 * Turns a picture name, a rectangle and a colour into filled shapes drawn through Raylib. Draw is
 * the way in: it asks the IconCache first, which calls back into Paint when it has to fill a new
 * cell, and whatever the cache declines goes to Paint directly. Paint works out the scale and the
 * inks, keeps them in fields, moves the origin to the rectangle's centre and runs PaintShapes. The
 * shape helpers read those fields, which hold one picture at a time, so they rely on Paint having
 * just set them.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Paints the game's pictures from shapes, by name, fitted into a square of the given rectangle:
/// no image files, crisp at every size. Coordinates below run -1..1 across that square, y down.
/// </summary>
internal sealed class IconPainter : IDisposable
{
    /// <summary>
    /// Passed in and not released by Dispose, so it stays the caller's to free.
    /// </summary>
    private readonly FontCache fonts;
    /// <summary>
    /// Pixels per picture unit, half the rectangle's shorter side: 40 for a 120 x 80 control. The
    /// matrix carries no scale, so each shape has to multiply by this itself.
    /// </summary>
    private float u;
    // the picture's rectangle in units of u (2 x 2 for a square): pedals fill their control's shape
    private float boxW;
    private float boxH;
    private RColor col;
    private RColor dark;
    private RColor light;

    /// <summary>
    /// Owned here and released in Dispose. It paints through this same object, overwriting the
    /// fields above.
    /// </summary>
    private readonly IconCache cache = new();

    public IconPainter(FontCache fonts) => this.fonts = fonts;

    /// <summary>Draws a picture, from the cache where it can; true when the cache was painted into (the caller sets its scissor again).</summary>
    public bool Draw(string name, Rectangle r, RColor color, float rotation)
    {
        // An empty rectangle or an invisible colour draws nothing. The size test also keeps u
        // above zero, which Paint divides by.
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return false;
        // A false from the cache means nothing was drawn, so the picture still has to be painted
        // below. A true comes with painted set just the first time a size and colour is seen;
        // later draws of it return false here and leave the scissor alone.
        if (name != Sprites.Gradient && cache.TryDraw(this, name, r, color, rotation, out bool painted)) return painted;
        Paint(name, r, color, rotation);
        return false;
    }

    /// <summary>Paints a picture from its shapes into the rectangle, on whatever is being drawn to.</summary>
    internal void Paint(string name, Rectangle r, RColor color, float rotation)
    {
        // Set afresh for each picture, because PaintShapes and its helpers take the main colour
        // from this field.
        col = color;
        // details (holes, windows, dials) contrast with the picture: darker on light colours, lighter on dark ones
        bool darkInk = color.R * 0.3f + color.G * 0.59f + color.B * 0.11f < 90f;
        // Black has brightness 0 and gets a detail ink of 140 per channel, while white has 255 and
        // is shaded to 140 as well. So despite its name this ink is lighter than the picture when
        // the picture's brightness is below 90.
        dark = darkInk ? Mix(color, new RColor(255, 255, 255, (int)color.A), 0.55f) : Shade(color, 0.55f);
        light = Mix(color, new RColor(255, 255, 255, (int)color.A), 0.45f);
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        if (name == Sprites.Gradient)
        {
            // Fades from the full colour at the top edge to clear at the bottom. It is drawn in
            // the rectangle's own coordinates before the matrix is set up, so rotation has no
            // effect on it and the whole rectangle is filled, not the centred square.
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, color, new RColor(color.R, color.G, color.B, (byte)0));
            return;
        }
        // The shorter side spans -1..1 and the longer one reaches further: 80 x 40 gives u = 20,
        // boxW = 4 and boxH = 2.
        u = MathF.Min(r.Width, r.Height) / 2f;
        boxW = r.Width / u;
        boxH = r.Height / u;
        // With the origin at the centre, shapes can be given around 0,0 and a rotation in degrees
        // turns them about the middle. The pop restores the caller's transform, so nothing in
        // between may return early.
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0, 0, 1);
        PaintShapes(name);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Darkens by a factor that has to lie in 0..1, or the byte casts would overflow; alpha is
    /// kept.
    /// </summary>
    private static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Goes from a at t = 0 to b at t = 1. The result keeps a's alpha and ignores b's.
    /// </summary>
    private static RColor Mix(RColor a, RColor b, float t)
        => new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>
    /// Picture units to pixels, measured from the centre that Paint has made the origin.
    /// </summary>
    private Vector2 P(float x, float y) => new(x * u, y * u);

    private void Rect(float x, float y, float w, float h, RColor c) => Raylib.DrawRectangleRec(new Rectangle(x * u, y * u, w * u, h * u), c);

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side, so the radius is converted: 0.16
    /// on a 1.7 x 1.1 box gives 0.32 / 1.1, about 0.29. The clamp turns a radius that is too large
    /// into fully round ends.
    /// </summary>
    private void Round(float x, float y, float w, float h, float radius, RColor c)
        => Raylib.DrawRectangleRounded(new Rectangle(x * u, y * u, w * u, h * u), Math.Clamp(2f * radius / MathF.Min(w, h), 0f, 1f), 8, c);

    private void Circle(float x, float y, float radius, RColor c) => Raylib.DrawCircleV(P(x, y), radius * u, c);

    /// <summary>
    /// Angles are in degrees and run clockwise from the right, since y points down: 90 is the
    /// bottom, 270 the top. There is one segment per 8 degrees but at least 12, so a full ring gets
    /// 45 and an 80 degree arc 12.
    /// </summary>
    private void Ring(float x, float y, float r0, float r1, float a0, float a1, RColor c)
        => Raylib.DrawRing(P(x, y), r0 * u, r1 * u, a0, a1, Math.Max(12, (int)(MathF.Abs(a1 - a0) / 8f)), c);

    /// <summary>
    /// The circles give round ends, which also fill the notch where two lines meet at an angle. A
    /// line therefore reaches half its thickness beyond both end points.
    /// </summary>
    private void Line(float x0, float y0, float x1, float y1, float thick, RColor c)
    {
        Raylib.DrawLineEx(P(x0, y0), P(x1, y1), thick * u, c);
        Raylib.DrawCircleV(P(x0, y0), thick * u / 2, c);
        Raylib.DrawCircleV(P(x1, y1), thick * u / 2, c);
    }

    private void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor c)
    {
        var a = P(ax, ay);
        var b = P(bx, by);
        var d = P(cx, cy);
        // Raylib expects counter-clockwise corners and culls the other side. With y down a
        // positive cross product means clockwise, as for (0,0), (1,0), (0,1), so two corners are
        // swapped and callers may list them in any order.
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross > 0) (b, d) = (d, b);
        Raylib.DrawTriangle(a, b, d, c);
    }

    /// <summary>
    /// Centres the text on x by its measured width and puts its top 0.6 of the face size above y.
    /// The size is in picture units, so the font is requested at size * u pixels.
    /// </summary>
    private void Letter(string s, float x, float y, float size, RColor c)
    {
        var face = fonts.Get(size * u, true);
        float w = face.Measure(s, 0, s.Length);
        face.Draw(s, 0, s.Length, new Vector2(x * u - w / 2, y * u - face.Size * 0.6f), c);
    }

    private void Star(float radius, RColor c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart starting at the top, where the angle is -90 with y down.
            // Each tip gets two triangles from the centre, one to the notch 36 degrees on either
            // side, and the notches lie at 0.42 of the radius.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            float b = a + MathF.Tau / 10, b0 = a - MathF.Tau / 10;
            float ri = radius * 0.42f;
            Tri(0, 0, MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(b) * ri, MathF.Sin(b) * ri, c);
            Tri(0, 0, MathF.Cos(b0) * ri, MathF.Sin(b0) * ri, MathF.Cos(a) * radius, MathF.Sin(a) * radius, c);
        }
    }

    private void StarOutline(float radius, float thick, RColor c)
    {
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, alternating between tip and notch. Each line ends
            // where the next begins, and the last one returns to the top tip.
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 10, a1 = a0 + MathF.Tau / 10;
            float r0 = i % 2 == 0 ? radius : radius * 0.42f, r1 = i % 2 == 0 ? radius * 0.42f : radius;
            Line(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, thick, c);
        }
    }

    /// <summary>
    /// Takes the pedal's proportions; its final size comes from the control's rectangle, not from
    /// the centred square the other pictures keep to.
    /// </summary>
    private void Pedal(float w, float h, bool pressed)
    {
        // as large as the control allows, keeping at most the pedal's own proportions' spread
        float fit = MathF.Min(boxW * 0.88f / w, boxH * 0.9f / h);
        // One factor for both sides keeps the proportions. The 1.5 x 1.1 brake in a square control
        // gets min(1.76 / 1.5, 1.8 / 1.1) = 1.17, limited by width; in an 80 x 40 control height
        // limits it to 1.64.
        w *= fit;
        h *= fit;
        // A pressed pedal shrinks about its centre and is shaded darker below, so it looks pushed
        // in.
        float k = pressed ? 0.92f : 1f;
        w *= k;
        h *= k;
        // The shadow must come before the pedal, which then covers all but the strip showing at
        // the right and bottom.
        Round(-w / 2 + 0.04f, -h / 2 + 0.06f, w, h, 0.16f, new RColor(0, 0, 0, (int)(col.A * 0.35f)));
        Round(-w / 2, -h / 2, w, h, 0.16f, pressed ? Shade(col, 0.8f) : col);
        int grooves = h > w ? 5 : 3;
        for (int i = 0; i < grooves; i++)
        {
            // Splits the height into equal gaps: five grooves on a pedal 1.8 high sit at -0.6,
            // -0.3, 0, 0.3 and 0.6. Their thickness stays 0.07 however large the pedal is.
            float y = -h / 2 + h * (i + 1) / (grooves + 1);
            Round(-w / 2 + w * 0.16f, y - 0.035f, w * 0.68f, 0.07f, 0.035f, dark);
        }
    }

    private void Speaker()
    {
        Rect(-0.8f, -0.28f, 0.32f, 0.56f, col);
        // The cone is a four-cornered shape cut along a diagonal into two triangles. It overlaps
        // the box by 0.02 so no seam shows, and leaves the right half free for the waves or the
        // cross.
        Tri(-0.5f, -0.28f, -0.05f, -0.7f, -0.05f, 0.7f, col);
        Tri(-0.5f, -0.28f, -0.05f, 0.7f, -0.5f, 0.28f, col);
    }

    private void Note()
    {
        Circle(-0.38f, 0.5f, 0.24f, col);
        Circle(0.5f, 0.34f, 0.24f, col);
        Rect(-0.2f, -0.62f, 0.12f, 1.12f, col);
        Rect(0.62f, -0.78f, 0.12f, 1.12f, col);
        // The slanted beam is two triangles sharing an edge, running from the left side of one
        // stem to the right side of the other.
        Tri(-0.2f, -0.62f, 0.74f, -0.9f, 0.74f, -0.62f, col);
        Tri(-0.2f, -0.62f, 0.74f, -0.62f, -0.2f, -0.36f, col);
    }

    /// <summary>
    /// Shapes are painted in order, later ones over earlier ones, so swapping lines within a case
    /// can hide details. Holes are painted in the detail ink, not cut out. A name without a case
    /// ends in the question mark at the bottom.
    /// </summary>
    private void PaintShapes(string name)
    {
        switch (name)
        {
            case Sprites.Throttle: Pedal(0.72f, 1.8f, false); break;
            case Sprites.ThrottlePressed: Pedal(0.72f, 1.8f, true); break;
            case Sprites.Brake: Pedal(1.5f, 1.1f, false); break;
            case Sprites.BrakePressed: Pedal(1.5f, 1.1f, true); break;
            case Sprites.ArrowLeft: Tri(-0.85f, 0, 0.15f, -0.8f, 0.15f, 0.8f, col); Rect(0.1f, -0.3f, 0.7f, 0.6f, col); break;
            case Sprites.ArrowRight: Tri(0.85f, 0, -0.15f, -0.8f, -0.15f, 0.8f, col); Rect(-0.8f, -0.3f, 0.7f, 0.6f, col); break;
            case Sprites.ArrowUp: Tri(0, -0.85f, -0.8f, 0.15f, 0.8f, 0.15f, col); Rect(-0.3f, 0.1f, 0.6f, 0.7f, col); break;
            case Sprites.ArrowDown: Tri(0, 0.85f, -0.8f, -0.15f, 0.8f, -0.15f, col); Rect(-0.3f, -0.8f, 0.6f, 0.7f, col); break;
            case Sprites.SteeringWheel:
                Ring(0, 0, 0.78f, 0.98f, 0, 360, col);
                Circle(0, 0, 0.26f, col);
                Rect(-0.8f, -0.09f, 1.6f, 0.18f, col);
                Rect(-0.09f, 0, 0.18f, 0.8f, col);
                Circle(0, 0, 0.12f, dark);
                Round(-0.14f, -0.98f, 0.28f, 0.2f, 0.05f, light);
                break;
            case Sprites.Handbrake:
            case Sprites.HandbrakePressed:
                {
                    // The pressed state swaps in a fixed red whatever colour was asked for,
                    // keeping just its alpha.
                    var c = name == Sprites.HandbrakePressed ? new RColor(255, 90, 70, (int)col.A) : col;
                    Ring(0, 0, 0.5f, 0.64f, 0, 360, c);
                    // The two arcs are centred on 180 and 0 degrees, so they stand left and right
                    // of the inner ring.
                    Ring(0, 0, 0.8f, 0.92f, 120, 240, c);
                    Ring(0, 0, 0.8f, 0.92f, -60, 60, c);
                    RColor keep = col;
                    col = c;
                    Letter("P", 0, 0.02f, 0.8f, c);
                    col = keep;
                    break;
                }
            case Sprites.Horn:
                Rect(-0.85f, -0.18f, 0.3f, 0.36f, col);
                Tri(-0.55f, -0.12f, 0.25f, -0.6f, 0.25f, 0.6f, col);
                Tri(-0.55f, -0.12f, 0.25f, 0.6f, -0.55f, 0.12f, col);
                Ring(0.25f, 0, 0.38f, 0.5f, -40, 40, col);
                Ring(0.25f, 0, 0.62f, 0.74f, -40, 40, col);
                break;
            case Sprites.EngineKey:
                Ring(-0.5f, 0, 0.2f, 0.42f, 0, 360, col);
                Rect(-0.1f, -0.1f, 0.95f, 0.2f, col);
                Rect(0.45f, 0.08f, 0.12f, 0.22f, col);
                Rect(0.7f, 0.08f, 0.12f, 0.3f, col);
                break;
            case Sprites.Camera:
                Round(-0.85f, -0.45f, 1.7f, 1.1f, 0.16f, col);
                Rect(-0.3f, -0.66f, 0.6f, 0.26f, col);
                Ring(0, 0.1f, 0.26f, 0.4f, 0, 360, dark);
                Circle(0, 0.1f, 0.16f, light);
                break;
            case Sprites.Eye:
                // Drawn through Raylib directly, so the radii are scaled by u here; 0, 0 is the
                // picture's centre because of the matrix.
                Raylib.DrawEllipse(0, 0, 0.92f * u, 0.52f * u, col);
                Circle(0, 0, 0.36f, dark);
                Circle(0, 0, 0.16f, new RColor(10, 10, 10, (int)col.A));
                Circle(-0.1f, -0.1f, 0.07f, light);
                break;
            case Sprites.GearDrive:
            case Sprites.GearReverse:
                Round(-0.8f, -0.8f, 1.6f, 1.6f, 0.3f, col);
                Letter(name == Sprites.GearDrive ? "D" : "R", 0, 0.02f, 1.2f, dark);
                break;
            case Sprites.Door:
                Round(-0.55f, -0.9f, 1.1f, 1.8f, 0.08f, col);
                Rect(-0.4f, -0.75f, 0.8f, 0.7f, light);
                Rect(-0.4f, 0.05f, 0.8f, 0.7f, light);
                // Painted after the panes, so this strip divides both of them into two door
                // leaves.
                Rect(-0.04f, -0.9f, 0.08f, 1.8f, dark);
                break;
            case Sprites.Indicator:
                Tri(-0.95f, 0, -0.2f, -0.6f, -0.2f, 0.6f, col);
                Tri(0.95f, 0, 0.2f, -0.6f, 0.2f, 0.6f, col);
                break;
            case Sprites.Pause: Round(-0.6f, -0.75f, 0.42f, 1.5f, 0.1f, col); Round(0.18f, -0.75f, 0.42f, 1.5f, 0.1f, col); break;
            case Sprites.Settings:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    float ca = MathF.Cos(a), sa = MathF.Sin(a);
                    // The teeth start at 0.45, inside the disc of radius 0.62 that covers their
                    // inner ends. Their round caps reach 0.8 + 0.15 = 0.95, just within the
                    // square.
                    Line(ca * 0.45f, sa * 0.45f, ca * 0.8f, sa * 0.8f, 0.3f, col);
                }
                Circle(0, 0, 0.62f, col);
                Circle(0, 0, 0.25f, dark);
                break;
            case Sprites.Fuel:
                Round(-0.7f, -0.85f, 0.95f, 1.7f, 0.12f, col);
                Rect(-0.55f, -0.68f, 0.65f, 0.45f, light);
                Rect(-0.85f, 0.72f, 1.25f, 0.16f, col);
                Line(0.25f, -0.4f, 0.55f, -0.4f, 0.1f, col);
                Line(0.55f, -0.4f, 0.7f, 0.35f, 0.1f, col);
                Line(0.7f, 0.35f, 0.55f, 0.5f, 0.1f, col);
                Line(0.55f, -0.4f, 0.62f, -0.75f, 0.12f, col);
                break;
            case Sprites.Heart:
                Circle(-0.38f, -0.28f, 0.44f, col);
                Circle(0.38f, -0.28f, 0.44f, col);
                Tri(-0.8f, -0.12f, 0.8f, -0.12f, 0, 0.85f, col);
                Circle(-0.46f, -0.4f, 0.12f, light);
                break;
            case Sprites.Coin:
                // The larger disc goes first, leaving a rim 0.14 wide around the face.
                Circle(0, 0, 0.92f, dark);
                Circle(0, 0, 0.78f, col);
                Ring(0, 0, 0.55f, 0.64f, 0, 360, dark);
                Round(-0.1f, -0.38f, 0.2f, 0.76f, 0.08f, dark);
                Circle(-0.35f, -0.4f, 0.1f, light);
                break;
            case Sprites.Bus:
                Round(-0.95f, -0.6f, 1.9f, 1.05f, 0.18f, col);
                // Windows 0.32 wide at steps of 0.42 leave gaps of 0.1, and the last one ends at
                // 0.76, inside the body.
                for (int i = 0; i < 4; i++) Rect(-0.82f + i * 0.42f, -0.45f, 0.32f, 0.36f, light);
                Rect(-0.95f, 0.12f, 1.9f, 0.1f, dark);
                Circle(-0.5f, 0.5f, 0.22f, dark);
                Circle(0.5f, 0.5f, 0.22f, dark);
                Circle(-0.5f, 0.5f, 0.09f, light);
                Circle(0.5f, 0.5f, 0.09f, light);
                break;
            case Sprites.Lock:
                // 180 to 360 degrees is the upper half of the ring. The two rectangles continue
                // its ends straight down to -0.07, past the body's top edge at -0.1, so the
                // shackle joins the body.
                Ring(0, -0.25f, 0.36f, 0.52f, 180, 360, col);
                Rect(-0.52f, -0.27f, 0.16f, 0.2f, col);
                Rect(0.36f, -0.27f, 0.16f, 0.2f, col);
                Round(-0.7f, -0.1f, 1.4f, 1.0f, 0.14f, col);
                Circle(0, 0.3f, 0.14f, dark);
                Rect(-0.05f, 0.3f, 0.1f, 0.3f, dark);
                break;
            case Sprites.Check: Line(-0.7f, 0.05f, -0.22f, 0.55f, 0.26f, col); Line(-0.22f, 0.55f, 0.75f, -0.55f, 0.26f, col); break;
            case Sprites.Star: Star(0.95f, col); break;
            case Sprites.StarEmpty: StarOutline(0.9f, 0.12f, col); break;
            case Sprites.Trophy:
                Tri(-0.6f, -0.8f, 0.6f, -0.8f, 0, 0.2f, col);
                Round(-0.6f, -0.85f, 1.2f, 0.6f, 0.1f, col);
                Ring(-0.58f, -0.5f, 0.18f, 0.3f, 90, 270, col);
                Ring(0.58f, -0.5f, 0.18f, 0.3f, -90, 90, col);
                Rect(-0.1f, 0.1f, 0.2f, 0.45f, col);
                Round(-0.5f, 0.55f, 1.0f, 0.3f, 0.06f, col);
                break;
            case Sprites.Flag:
                Rect(-0.7f, -0.9f, 0.14f, 1.8f, col);
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 3; j++)
                        Rect(-0.56f + i * 0.36f, -0.85f + j * 0.3f, 0.36f, 0.3f, (i + j) % 2 == 0 ? col : dark);
                break;
            case Sprites.Clock:
                Ring(0, 0, 0.78f, 0.95f, 0, 360, col);
                Line(0, 0, 0, -0.55f, 0.12f, col);
                Line(0, 0, 0.4f, 0.15f, 0.12f, col);
                break;
            case Sprites.Speedometer:
                // A 270 degree dial with its opening centred at the bottom. The seven marks below
                // step by 45 degrees from 135 to 405, so the first and last meet the ends of the
                // arc.
                Ring(0, 0.15f, 0.7f, 0.9f, 135, 405, col);
                for (int i = 0; i <= 6; i++)
                {
                    float a = (135 + i * 45) * MathF.PI / 180f;
                    Line(MathF.Cos(a) * 0.5f, 0.15f + MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.62f, 0.15f + MathF.Sin(a) * 0.62f, 0.07f, col);
                }
                Line(0, 0.15f, 0.42f, -0.25f, 0.12f, light);
                Circle(0, 0.15f, 0.12f, col);
                break;
            case Sprites.Parking:
                Round(-0.85f, -0.85f, 1.7f, 1.7f, 0.3f, col);
                // white on a coloured sign, the detail ink on a light one (a white sign would hide a white P)
                bool lightSign = col.R * 0.3f + col.G * 0.59f + col.B * 0.11f > 200f;
                Letter("P", 0, 0.02f, 1.3f, lightSign ? dark : new RColor(255, 255, 255, (int)col.A));
                break;
            case Sprites.Mountain:
                Tri(-0.95f, 0.75f, -0.2f, -0.6f, 0.55f, 0.75f, col);
                Tri(-0.1f, 0.75f, 0.45f, -0.2f, 0.95f, 0.75f, dark);
                // The snow cap shares the peak's top corner, and its lower corners lie on the two
                // slopes; moving the peak means moving these as well.
                Tri(-0.38f, -0.28f, -0.2f, -0.6f, -0.02f, -0.28f, light);
                break;
            case Sprites.City:
                Rect(-0.9f, -0.2f, 0.5f, 1.0f, col);
                Rect(-0.3f, -0.85f, 0.55f, 1.65f, col);
                Rect(0.35f, -0.45f, 0.55f, 1.25f, col);
                for (int i = 0; i < 4; i++) Rect(-0.18f, -0.7f + i * 0.36f, 0.3f, 0.18f, dark);
                break;
            case Sprites.Play: Tri(-0.5f, -0.8f, -0.5f, 0.8f, 0.85f, 0, col); break;
            case Sprites.Home:
                Tri(-0.95f, -0.05f, 0, -0.9f, 0.95f, -0.05f, col);
                Rect(-0.65f, -0.1f, 1.3f, 0.95f, col);
                Rect(-0.18f, 0.3f, 0.36f, 0.55f, dark);
                break;
            case Sprites.Restart:
                // The ring is left open from 250 to 330 degrees, at the top, and the arrowhead
                // sits on its end at -30.
                Ring(0, 0, 0.55f, 0.78f, -30, 250, col);
                Tri(0.45f, -0.55f, 0.95f, -0.15f, 0.35f, 0.05f, col);
                break;
            case Sprites.Next:
                Tri(-0.85f, -0.75f, -0.85f, 0.75f, 0.25f, 0, col);
                Rect(0.4f, -0.75f, 0.3f, 1.5f, col);
                break;
            case Sprites.Back:
                Tri(-0.9f, 0, -0.2f, -0.7f, -0.2f, 0.7f, col);
                Rect(-0.3f, -0.2f, 1.15f, 0.4f, col);
                break;
            case Sprites.Close: Line(-0.6f, -0.6f, 0.6f, 0.6f, 0.24f, col); Line(-0.6f, 0.6f, 0.6f, -0.6f, 0.24f, col); break;
            case Sprites.Plus: Rect(-0.75f, -0.14f, 1.5f, 0.28f, col); Rect(-0.14f, -0.75f, 0.28f, 1.5f, col); break;
            case Sprites.Minus: Rect(-0.75f, -0.14f, 1.5f, 0.28f, col); break;
            case Sprites.Cart:
                Line(-0.95f, -0.7f, -0.65f, -0.7f, 0.1f, col);
                // The basket is a four-cornered shape narrowing downwards, cut into two triangles.
                Tri(-0.65f, -0.5f, 0.9f, -0.5f, 0.65f, 0.25f, col);
                Tri(-0.65f, -0.5f, 0.65f, 0.25f, -0.45f, 0.25f, col);
                Circle(-0.35f, 0.6f, 0.15f, col);
                Circle(0.45f, 0.6f, 0.15f, col);
                break;
            case Sprites.Share:
                Line(-0.5f, 0, 0.5f, -0.55f, 0.1f, col);
                Line(-0.5f, 0, 0.5f, 0.55f, 0.1f, col);
                Circle(-0.5f, 0, 0.26f, col);
                Circle(0.5f, -0.55f, 0.26f, col);
                Circle(0.5f, 0.55f, 0.26f, col);
                break;
            case Sprites.Info:
                Ring(0, 0, 0.78f, 0.94f, 0, 360, col);
                Circle(0, -0.4f, 0.12f, col);
                Round(-0.1f, -0.15f, 0.2f, 0.65f, 0.06f, col);
                break;
            case Sprites.Exit:
                Round(-0.8f, -0.85f, 0.9f, 1.7f, 0.08f, col);
                Rect(-0.62f, -0.68f, 0.54f, 1.36f, dark);
                Rect(0.05f, -0.1f, 0.6f, 0.2f, col);
                Tri(0.95f, 0, 0.55f, -0.4f, 0.55f, 0.4f, col);
                break;
            case Sprites.SoundOn:
                Speaker();
                // The waves are arcs around the middle of the cone's mouth at x = -0.05, so they
                // spread out from it evenly.
                Ring(-0.05f, 0, 0.3f, 0.42f, -50, 50, col);
                Ring(-0.05f, 0, 0.58f, 0.7f, -50, 50, col);
                break;
            case Sprites.SoundOff:
                Speaker();
                Line(0.25f, -0.35f, 0.85f, 0.35f, 0.14f, col);
                Line(0.25f, 0.35f, 0.85f, -0.35f, 0.14f, col);
                break;
            case Sprites.Music: Note(); break;
            // The stroke has its own red, painted last so it crosses the note; it follows the
            // requested colour in alpha alone.
            case Sprites.MusicOff: Note(); Line(-0.85f, -0.85f, 0.85f, 0.85f, 0.14f, new RColor(230, 60, 50, (int)col.A)); break;
            case Sprites.Video:
                Round(-0.95f, -0.65f, 1.9f, 1.3f, 0.22f, col);
                Tri(-0.3f, -0.38f, -0.3f, 0.38f, 0.42f, 0, dark);
                break;
            case Sprites.MapPin:
                Tri(-0.55f, -0.2f, 0.55f, -0.2f, 0, 0.95f, col);
                Circle(0, -0.35f, 0.58f, col);
                Circle(0, -0.35f, 0.24f, light);
                break;
            case Sprites.Pointer:
                Tri(-0.8f, -0.05f, 0.8f, -0.05f, 0, 0.9f, col);
                Rect(-0.32f, -0.9f, 0.64f, 0.9f, col);
                break;
            case Sprites.Person:
                Circle(0, -0.55f, 0.3f, col);
                Round(-0.45f, -0.15f, 0.9f, 0.75f, 0.3f, col);
                Rect(-0.3f, 0.5f, 0.22f, 0.42f, col);
                Rect(0.08f, 0.5f, 0.22f, 0.42f, col);
                break;
            case Sprites.BusStop:
                Rect(-0.06f, -0.3f, 0.12f, 1.25f, col);
                Round(-0.6f, -0.95f, 1.2f, 0.75f, 0.3f, col);
                Round(-0.38f, -0.82f, 0.76f, 0.48f, 0.08f, light);
                Round(-0.28f, -0.75f, 0.56f, 0.3f, 0.06f, dark);
                break;
            case Sprites.Circle: Circle(0, 0, 1f, col); break;
            case Sprites.Ring: Ring(0, 0, 0.8f, 1f, 0, 360, col); break;
            default:
                // An unknown name shows a ringed question mark instead of failing, so a missing
                // case is visible on screen.
                Ring(0, 0, 0.78f, 0.95f, 0, 360, col);
                Letter("?", 0, 0.02f, 1.1f, col);
                break;
        }
    }

    /// <summary>
    /// Frees the cache's texture, so it has to run while the window's graphics context still
    /// exists.
    /// </summary>
    public void Dispose() => cache.Dispose();
}
