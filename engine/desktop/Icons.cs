// The HUD's icons ("icon:NAME" sprites) drawn from raylib primitives on a 24-unit grid, so they
// stay crisp at any size; an unknown name draws a plain rounded rectangle.
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

/// <summary>
/// Turns an icon name, a rectangle and a colour into immediate raylib draw calls, so it has to run
/// while a frame is being drawn. Draw builds a Pen for the call, and the switch describes the icon
/// as strokes, discs and triangles in grid units, which the Pen converts to pixels. The blood
/// overlay bypasses the Pen, because it stretches over the whole rectangle instead of a centred
/// square. Shapes paint over one another in call order, so details in the Pen's Dark or Light shade
/// must follow the body they sit on. Nothing is kept between calls.
/// </summary>
public static class Icons
{
    /// <summary>Draws icon <paramref name="name"/> centred in <paramref name="r"/> (raylib pixels).</summary>
    public static void Draw(ReadOnlySpan<char> name, Rectangle r, RColor c)
    {
        if (name.SequenceEqual("blood"))
        {
            Blood(r, c);
            return;
        }
        var p = new Pen(r, c);
        // Matching a span against string cases compares characters exactly and allocates no
        // string, so case matters: "Hand" would land in the default branch, as does an empty name.
        switch (name)
        {
            // The four fingers and the thumb end inside the palm rectangle, whose top is at y
            // 11.5, so they merge with it and leave no gap.
            case "hand":
                p.Line(7.6f, 12, 7.6f, 6.2f, 2.3f);
                p.Line(10.6f, 12, 10.6f, 4, 2.3f);
                p.Line(13.6f, 12, 13.6f, 4.4f, 2.3f);
                p.Line(16.6f, 13, 16.6f, 6.8f, 2.3f);
                p.Line(3.6f, 10.8f, 7.4f, 16.5f, 2.4f);
                p.RoundRect(6.4f, 11.5f, 11.4f, 9.5f, 0.5f);
                break;
            case "drop":
                p.Line(12, 3, 12, 14);
                p.Line(7.5f, 9.5f, 12, 14);
                p.Line(16.5f, 9.5f, 12, 14);
                p.Line(5, 17, 5, 20.5f);
                p.Line(5, 20.5f, 19, 20.5f);
                p.Line(19, 20.5f, 19, 17);
                break;
            case "shoot":
                p.Ring(12, 12, 7);
                p.Line(12, 2, 12, 7.5f);
                p.Line(12, 16.5f, 12, 22);
                p.Line(2, 12, 7.5f, 12);
                p.Line(16.5f, 12, 22, 12);
                p.Dot(12, 12, 1.6f);
                break;
            // Two triangles overlap between y 10 and 14, which joins them into one zigzag.
            case "bolt":
                p.Tri(14.5f, 2, 4.5f, 14, 13, 14);
                p.Tri(11, 10, 19.5f, 10, 9.5f, 22);
                break;
            case "crouch":
                p.Dot(14.5f, 5.5f, 2.4f);
                p.Line(13, 9, 9, 14.5f);
                p.Line(9, 14.5f, 15.5f, 16);
                p.Line(15.5f, 16, 12.5f, 21);
                p.Line(12.5f, 21, 16, 21);
                p.Line(12, 10.5f, 17, 13);
                break;
            case "stand":
                p.Dot(12, 4.5f, 2.4f);
                p.Line(12, 8.5f, 12, 15);
                p.Line(12, 15, 9, 21.5f);
                p.Line(12, 15, 15, 21.5f);
                p.Line(12, 10, 8, 14);
                p.Line(12, 10, 16, 14);
                break;
            case "gear":
                // Teeth are centred 8.6 units out and 3.4 long, so they span 6.9 to 10.3. The band
                // ends at 7.6, and that 0.7 overlap fuses the teeth to the rim; its inner radius
                // of 3.1 leaves the hub open.
                for (int i = 0; i < 8; i++) p.Tooth(12, 12, 8.6f, i * 45f, 3.6f, 3.4f);
                p.Band(12, 12, 3.1f, 7.6f);
                break;
            case "skull":
                p.Dot(12, 10, 7.6f);
                p.RoundRect(8, 13.5f, 8, 7, 0.4f);
                // Eyes, nose and teeth are painted in Dark over the head rather than cut out of
                // it, so they must come after the two shapes above.
                p.Dot(9, 10.5f, 2.1f, p.Dark);
                p.Dot(15, 10.5f, 2.1f, p.Dark);
                p.Tri(12, 13, 10.8f, 15.2f, 13.2f, 15.2f, p.Dark);
                p.Line(10.6f, 17.8f, 10.6f, 20, 1.1f, p.Dark);
                p.Line(13.4f, 17.8f, 13.4f, 20, 1.1f, p.Dark);
                break;
            case "camera":
                p.RoundRect(8, 4, 8, 4, 0.5f);
                p.RoundRectLines(3, 7, 18, 13, 0.3f);
                p.Ring(12, 13.5f, 3.8f);
                p.Dot(17.5f, 10, 1.1f);
                break;
            case "eye":
                // A curve passes halfway between its chord and its control point: here the lid
                // peaks at (12 + 2 × 2.5 + 12) / 4 = 7.25, close to the ring's outer edge at 12 -
                // 4.8 = 7.2. Move one and the other needs to follow.
                p.Curve(2, 12, 12, 2.5f, 22, 12);
                p.Curve(2, 12, 12, 21.5f, 22, 12);
                p.Ring(12, 12, 3.8f);
                p.Dot(12, 12, 1.8f);
                break;
            case "door":
                p.RoundRectLines(6, 3, 12, 18, 0.12f);
                p.Dot(15, 12.5f, 1.4f);
                p.Line(3, 21, 21, 21);
                break;
            case "battery":
                p.RoundRectLines(2.5f, 7, 17, 10, 0.3f);
                p.RoundRect(20, 10, 2, 4, 0.4f);
                // Three fixed cells, 3.4 wide with gaps of 0.9; they do not reflect any charge
                // level.
                p.RoundRect(5, 9.5f, 3.4f, 5, 0.2f);
                p.RoundRect(9.3f, 9.5f, 3.4f, 5, 0.2f);
                p.RoundRect(13.6f, 9.5f, 3.4f, 5, 0.2f);
                break;
            case "can":
                p.RoundRectLines(7, 3.5f, 10, 17.5f, 0.25f);
                p.Line(7.5f, 7, 16.5f, 7);
                p.Line(7.5f, 17.5f, 16.5f, 17.5f);
                p.RoundRect(7, 10, 10, 5, 0f);
                break;
            case "gift":
                p.RoundRectLines(4.5f, 11, 15, 10, 0.15f);
                p.RoundRect(3, 7.5f, 18, 4, 0.3f);
                p.Line(12, 8, 12, 21);
                p.Ring(9.3f, 5, 2.2f);
                p.Ring(14.7f, 5, 2.2f);
                break;
            case "joystick-base":
                p.Disc(1f, c);
                // Light raises the alpha as well as the colour, so the rim stands out even when
                // the disc is translucent: an alpha of 90 becomes 150.
                p.Band(12, 12, 11.2f - Pen.Stroke, 11.2f, p.Light);
                break;
            case "joystick-knob":
                p.Disc(1f, c);
                p.Band(12, 12, 6.2f, 7.2f, p.Dark);
                break;
            case "arrow-up":
                p.Tri(12, 3, 3.5f, 13, 20.5f, 13);
                p.RoundRect(9.2f, 12, 5.6f, 9, 0.2f);
                break;
            case "arrow-down":
                p.Tri(12, 21, 3.5f, 11, 20.5f, 11);
                p.RoundRect(9.2f, 3, 5.6f, 9, 0.2f);
                break;
            case "play":
                p.Tri(8, 4.5f, 8, 19.5f, 19.5f, 12);
                break;
            case "restart":
                // Three curves run end to end, each starting where the last one stopped, and leave
                // the lower left open. The arrowhead below covers the start of the first curve.
                p.Curve(5, 12, 6, 4.5f, 13.5f, 4.5f);
                p.Curve(13.5f, 4.5f, 20.5f, 6, 19.5f, 13.5f);
                p.Curve(19.5f, 13.5f, 17.5f, 20.5f, 11, 19.5f);
                p.Tri(3, 9, 8.5f, 9.5f, 4.5f, 15);
                break;
            case "home":
                p.Tri(12, 3, 2.5f, 11.5f, 21.5f, 11.5f);
                p.RoundRectLines(5.5f, 11, 13, 10, 0.1f);
                p.RoundRect(10, 14.5f, 4, 6.5f, 0.2f);
                break;
            case "ghost":
                p.Dot(12, 9.5f, 6.5f);
                // The body is 13 wide, the diameter of the head, and starts at the head's centre;
                // with roundness 0 its sides continue the dome without a notch. The three points
                // of the hem begin at y 18, half a unit inside it.
                p.RoundRect(5.5f, 9.5f, 13, 9, 0f);
                p.Tri(5.5f, 18, 8.5f, 18, 7, 21.5f);
                p.Tri(10.5f, 18, 13.5f, 18, 12, 21.5f);
                p.Tri(15.5f, 18, 18.5f, 18, 17, 21.5f);
                p.Dot(9.5f, 10, 1.5f, p.Dark);
                p.Dot(14.5f, 10, 1.5f, p.Dark);
                break;
            case "devil":
                p.Dot(12, 13, 7.5f);
                p.Tri(5, 8.5f, 6.5f, 2.5f, 9.5f, 7);
                p.Tri(19, 8.5f, 17.5f, 2.5f, 14.5f, 7);
                p.Tri(7.5f, 10.5f, 11, 12.5f, 8, 13.5f, p.Dark);
                p.Tri(16.5f, 10.5f, 13, 12.5f, 16, 13.5f, p.Dark);
                p.Line(8.5f, 16.5f, 12, 18.5f, 1.4f, p.Dark);
                p.Line(12, 18.5f, 15.5f, 16.5f, 1.4f, p.Dark);
                break;
            case "chick":
                p.Dot(12, 15, 6.5f);
                p.Dot(12, 7.5f, 4.2f);
                p.Tri(15.5f, 7, 20, 8.2f, 15.5f, 9.4f, p.Dark);
                p.Dot(13, 6.8f, 1f, p.Dark);
                p.Line(10, 20.5f, 9, 22.5f, 1.2f);
                p.Line(14, 20.5f, 15, 22.5f, 1.2f);
                break;
            case "globe":
                p.Ring(12, 12, 8.5f);
                p.Line(3.5f, 12, 20.5f, 12, 1.6f);
                p.Curve(12, 3.5f, 6, 12, 12, 20.5f);
                p.Curve(12, 3.5f, 18, 12, 12, 20.5f);
                p.Curve(5, 7.5f, 12, 9.5f, 19, 7.5f);
                p.Curve(5, 16.5f, 12, 14.5f, 19, 16.5f);
                break;
            case "check":
                p.Line(4.5f, 12.5f, 9.5f, 18, 3f);
                p.Line(9.5f, 18, 19.5f, 6, 3f);
                break;
            case "star":
                // The first triangle is the top point, the wide one gives both side points, and
                // the last two are the legs. They overlap in the middle so that no seam shows.
                p.Tri(12, 2.5f, 9.2f, 9.6f, 14.8f, 9.6f);
                p.Tri(2.5f, 9.6f, 21.5f, 9.6f, 12, 16.4f);
                p.Tri(12, 14.6f, 5.9f, 21.5f, 8.6f, 12.6f);
                p.Tri(12, 14.6f, 18.1f, 21.5f, 15.4f, 12.6f);
                break;
            case "car":
                p.RoundRect(2.5f, 11, 19, 6, 0.4f);
                p.Tri(6, 11, 8.5f, 6.5f, 8.5f, 11);
                p.RoundRect(8, 6.5f, 8, 5, 0.2f);
                p.Tri(16, 6.5f, 16, 11, 19, 11);
                p.Dot(7, 17.5f, 2.6f);
                p.Dot(17, 17.5f, 2.6f);
                p.Dot(7, 17.5f, 1.1f, p.Dark);
                p.Dot(17, 17.5f, 1.1f, p.Dark);
                break;
            case "bridge":
                p.Line(2, 13, 22, 13, 2.4f);
                // The hangers below start exactly on this arch: it is at y 7 for x 12, and at y
                // 8.5 for x 7 and 17. Changing the control point means recomputing their upper
                // ends.
                p.Curve(2, 13, 12, 1, 22, 13);
                p.Line(7, 8.5f, 7, 13, 1.4f);
                p.Line(12, 7, 12, 13, 1.4f);
                p.Line(17, 8.5f, 17, 13, 1.4f);
                p.Line(4, 13, 4, 21);
                p.Line(20, 13, 20, 21);
                break;
            case "boat":
                // Two triangles sharing the diagonal from (2, 14) to (17.5, 19.5) make up the
                // four-sided hull.
                p.Tri(2, 14, 22, 14, 17.5f, 19.5f);
                p.Tri(2, 14, 17.5f, 19.5f, 6.5f, 19.5f);
                p.Line(18, 4, 8, 22, 1.6f);
                p.RoundRect(6, 20.5f, 4, 2.5f, 0.5f);
                break;
            case "radio":
                p.RoundRectLines(2.5f, 8, 19, 13, 0.25f);
                p.Line(6, 8, 15, 3, 1.4f);
                p.Ring(8, 14.5f, 3.2f);
                p.Line(14, 12, 18.5f, 12, 1.4f);
                p.Line(14, 15, 18.5f, 15, 1.4f);
                p.Line(14, 18, 18.5f, 18, 1.4f);
                break;
            case "key":
                p.Ring(7.5f, 12, 4.2f);
                p.Line(11.7f, 12, 21, 12, 2.4f);
                p.Line(17.5f, 12, 17.5f, 16, 2.2f);
                p.Line(20.5f, 12, 20.5f, 15, 2.2f);
                break;
            case "dot":
                p.Disc(0.5f, c);
                break;
            case "close":
                p.Line(5.5f, 5.5f, 18.5f, 18.5f, 2.6f);
                p.Line(18.5f, 5.5f, 5.5f, 18.5f, 2.6f);
                break;
            default:
                // The fallback fills the rectangle as given, not the centred square, so in a wide
                // slot it looks wider than a real icon.
                Raylib.DrawRectangleRounded(r, 0.3f, 8, c);
                break;
        }
    }

    /// <summary>The blood overlay: dark red seeping in from every edge of the whole rectangle.</summary>
    static void Blood(Rectangle r, RColor c)
    {
        // Same colour with zero alpha, so the gradients change only in opacity and do not drift
        // towards another hue on the way.
        var clear = new RColor(c.R, c.G, c.B, (byte)0);
        // For a 1000 × 500 rectangle the side bands are 280 wide and the top and bottom bands 160
        // high. Bands cross in the corners, where the tint therefore builds up.
        float bw = r.Width * 0.28f, bh = r.Height * 0.32f;
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)bw, (int)r.Height, c, clear);
        // The colours are swapped for the right and bottom bands so that the solid end stays at
        // the outer edge.
        Raylib.DrawRectangleGradientH((int)(r.X + r.Width - bw), (int)r.Y, (int)bw, (int)r.Height, clear, c);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)bh, c, clear);
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r.Height - bh), (int)r.Width, (int)bh, clear, c);
        // A faint wash ties the edges together: an alpha of 200 gives 40 here, and integer
        // division makes it 0 below 5.
        Raylib.DrawRectangleRec(r, new RColor(c.R, c.G, c.B, (byte)(c.A / 5)));
    }

    /// <summary>Draws on a 24×24 grid fitted into the middle of a rectangle.</summary>
    readonly struct Pen
    {
        /// <summary>
        /// x0 and y0 are the pixel position of the grid's corner and u is the number of pixels per
        /// grid unit. Positions need all three, lengths only u.
        /// </summary>
        readonly float x0, y0, u;
        readonly RColor color;
        public readonly RColor Dark, Light;
        public const float Stroke = 2f;

        public Pen(Rectangle r, RColor c)
        {
            // The shorter side sets the scale, which keeps icons undistorted, and the spare length
            // is split evenly. A 60 × 40 rectangle gives s = 40, u = 1.67 and a grid starting 10
            // pixels in from the left.
            float s = MathF.Min(r.Width, r.Height);
            u = s / 24f;
            x0 = r.X + (r.Width - s) * 0.5f;
            y0 = r.Y + (r.Height - s) * 0.5f;
            color = c;
            Dark = new RColor((byte)(c.R * 0.12f), (byte)(c.G * 0.12f), (byte)(c.B * 0.12f), c.A);
            // The sums are capped before the cast because a byte would wrap: 230 + 60 = 290 would
            // turn into 34, darker instead of lighter.
            Light = new RColor((byte)Math.Min(255, c.R + 60), (byte)Math.Min(255, c.G + 60), (byte)Math.Min(255, c.B + 60), (byte)Math.Min(255, c.A + 60));
        }

        Vector2 P(float x, float y) => new(x0 + x * u, y0 + y * u);

        public void Line(float ax, float ay, float bx, float by, float width = Stroke) => Line(ax, ay, bx, by, width, color);

        public void Line(float ax, float ay, float bx, float by, float width, RColor c)
        {
            var a = P(ax, ay);
            var b = P(bx, by);
            float w = width * u;
            Raylib.DrawLineEx(a, b, w, c);
            // Discs at both ends round the stroke, so strokes meeting at a point join without a
            // notch. The line thus reaches half its width beyond the given ends, which matters
            // near the grid's border.
            Raylib.DrawCircleV(a, w * 0.5f, c);
            Raylib.DrawCircleV(b, w * 0.5f, c);
        }

        public void Dot(float x, float y, float radius) => Dot(x, y, radius, color);

        public void Dot(float x, float y, float radius, RColor c) => Raylib.DrawCircleV(P(x, y), radius * u, c);

        /// <summary>
        /// The radius is that of the stroke's middle: 7 gives a band from 6 to 8. Use Band to set
        /// both edges directly.
        /// </summary>
        public void Ring(float x, float y, float radius) => Band(x, y, radius - Stroke * 0.5f, radius + Stroke * 0.5f, color);

        public void Band(float x, float y, float inner, float outer) => Band(x, y, inner, outer, color);

        public void Band(float x, float y, float inner, float outer, RColor c)
            => Raylib.DrawRing(P(x, y), inner * u, outer * u, 0f, 360f, 48, c);

        /// <summary>A filled circle over the whole rectangle (scale 1) or part of it.</summary>
        public void Disc(float scale, RColor c) => Raylib.DrawCircleV(P(12, 12), 12f * u * scale, c);

        /// <summary>
        /// Roundness is raylib's fraction from 0 to 1 relative to the shorter side, not a radius in
        /// grid units; 0 gives square corners.
        /// </summary>
        public void RoundRect(float x, float y, float w, float h, float roundness)
            => Raylib.DrawRectangleRounded(new Rectangle(x0 + x * u, y0 + y * u, w * u, h * u), roundness, 8, color);

        public void RoundRectLines(float x, float y, float w, float h, float roundness)
        {
            // The rectangle handed to raylib is inset by half a stroke on each side: a 12 × 18
            // outline is passed as 10 × 16, starting one unit in.
            float half = Stroke * 0.5f;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x0 + (x + half) * u, y0 + (y + half) * u, (w - Stroke) * u, (h - Stroke) * u), roundness, 8, Stroke * u, color);
        }

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Tri(ax, ay, bx, by, cx, cy, color);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor c)
        {
            var a = P(ax, ay);
            var b = P(bx, by);
            var d = P(cx, cy);
            // raylib fills triangles given counter-clockwise on screen (y down).
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            // A positive cross product means clockwise on screen, and swapping two corners
            // reverses it, so callers may list corners in either order. The "arrow-up" head gives
            // -170 in grid units and is kept; "arrow-down" gives +170 and is swapped. Without
            // this, one of them would be culled.
            if (cross > 0) (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, c);
        }

        /// <summary>
        /// The middle pair of arguments is the control point, which the curve bends towards but
        /// does not reach. Unlike Line, the ends get no round caps.
        /// </summary>
        public void Curve(float ax, float ay, float cx, float cy, float bx, float by)
            => Raylib.DrawSplineSegmentBezierQuadratic(P(ax, ay), P(cx, cy), P(bx, by), Stroke * u, color);

        /// <summary>A square tooth of a gear at <paramref name="radius"/>, turned by <paramref name="degrees"/>.</summary>
        public void Tooth(float x, float y, float radius, float degrees, float w, float h)
        {
            // MathF needs radians to place the tooth, while DrawRectanglePro takes the turn in
            // degrees.
            float a = degrees * MathF.PI / 180f;
            var c = P(x + MathF.Cos(a) * radius, y + MathF.Sin(a) * radius);
            // With the origin at half the size, the rectangle's position is its centre and the
            // tooth turns about it. h is passed as the width because an unturned tooth points
            // along x, so h runs outward and w along the rim.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, h * u, w * u), new Vector2(h * u * 0.5f, w * u * 0.5f), degrees, color);
        }
    }
}
