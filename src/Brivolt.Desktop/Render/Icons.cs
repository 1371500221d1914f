/*
 * Turns an icon name into a few filled raylib shapes sized from the target rectangle, recomputed
 * on each call. Draw scales the shorter side into a Pen, then a switch either strokes the icon
 * inline or passes the Pen to a helper. Helpers lay out their shapes in icon units and reach
 * pixels through the Pen, and nothing is kept between calls. The raylib calls need an open window
 * and a frame being drawn. Later shapes cover earlier ones, which matters where colours differ, as
 * with the door in Home.
 */
using System.Numerics;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Brivolt.Desktop.Render;

/// <summary>The interface's named icons, drawn from primitives so they stay sharp at any size.</summary>
static class Icons
{
    /// <summary>Draws the icon centred in the rectangle; an unknown name draws nothing.</summary>
    public static void Draw(string? name, UiRect rect, RColor color)
    {
        if (name == null || color.A == 0) return;
        float s = MathF.Min(rect.W, rect.H);
        if (s < 2f) return;
        // One icon unit is 0.42 of the shorter side, so −1..1 fills 84% of it and leaves room for
        // strokes that overshoot. A 100x60 rectangle gives 25.2 pixels per unit.
        var g = new Pen(rect.Center, s * 0.42f, color);
        switch (name)
        {
            case "infinity": Infinity(g); break;
            case "heart": Heart(g); break;
            case "check": g.Polyline(0.16f, (-0.62f, 0.02f), (-0.18f, 0.46f), (0.66f, -0.44f)); break;
            case "arrow-right": Arrow(g, 0f); break;
            // With y down, positive angles turn clockwise, so 90 points down and 270 up.
            case "arrow-down": Arrow(g, 90f); break;
            case "arrow-left": Arrow(g, 180f); break;
            case "arrow-up": Arrow(g, 270f); break;
            case "pause": g.RoundRect(-0.55f, -0.7f, 0.38f, 1.4f, 0.3f); g.RoundRect(0.17f, -0.7f, 0.38f, 1.4f, 0.3f); break;
            case "play": g.Fan((0.05f, 0f), (-0.5f, -0.72f), (0.75f, 0f), (-0.5f, 0.72f), (-0.5f, -0.72f)); break;
            case "gear": Gear(g); break;
            case "sound-on": Speaker(g); g.Arc(-0.02f, 0f, 0.42f, 0.13f, -50, 50); g.Arc(-0.02f, 0f, 0.72f, 0.13f, -50, 50); break;
            case "sound-off": Speaker(g); g.Line(0.28f, -0.32f, 0.92f, 0.32f, 0.14f); g.Line(0.28f, 0.32f, 0.92f, -0.32f, 0.14f); break;
            // The half ring from 180 to 360 is the upper half; the legs continue it at x ±0.38 and
            // end inside the body, which hides their caps.
            case "lock": g.Arc(0f, -0.12f, 0.38f, 0.15f, 180, 360); g.Line(-0.38f, -0.12f, -0.38f, 0.05f, 0.15f); g.Line(0.38f, -0.12f, 0.38f, 0.05f, 0.15f); g.RoundRect(-0.65f, -0.05f, 1.3f, 0.9f, 0.15f); break;
            case "star": Star(g); break;
            case "share": Share(g); break;
            case "trophy": Trophy(g); break;
            case "close": g.Line(-0.55f, -0.55f, 0.55f, 0.55f, 0.17f); g.Line(-0.55f, 0.55f, 0.55f, -0.55f, 0.17f); break;
            case "retry": Retry(g); break;
            case "home": Home(g); break;
            case "coin": g.Arc(0f, 0f, 0.72f, 0.2f, 0, 360); g.Line(0f, -0.38f, 0f, 0.38f, 0.2f); break;
            case "magnet": Magnet(g); break;
        }
    }

    // A horseshoe, open at the top, with the two poles drawn heavier.
    static void Magnet(Pen g)
    {
        g.Arc(0f, 0.05f, 0.5f, 0.3f, 0, 180);
        g.Line(-0.5f, 0.05f, -0.5f, -0.45f, 0.3f);
        g.Line(0.5f, 0.05f, 0.5f, -0.45f, 0.3f);
        // Each pole is 0.36 wide against the arm's 0.3 and centred on it: −0.68 + 0.18 = −0.5.
        g.RoundRect(-0.68f, -0.8f, 0.36f, 0.3f, 0.05f);
        g.RoundRect(0.32f, -0.8f, 0.36f, 0.3f, 0.05f);
    }

    /// <summary>Maps icon units (−1..1, y down) to pixels around a centre.</summary>
    readonly struct Pen(Vector2 c, float u, RColor color)
    {
        public readonly RColor Color = color;
        public Vector2 P(float x, float y) => new(c.X + x * u, c.Y + y * u);
        /// <summary>
        /// Lengths are only scaled; P also adds the centre, so a size must not go through P.
        /// </summary>
        public float U(float v) => v * u;

        public void Line(float x0, float y0, float x1, float y1, float thick)
        {
            var a = P(x0, y0); var b = P(x1, y1);
            DrawLineEx(a, b, U(thick), Color);
            // Round caps extend the stroke by half its thickness at both ends and fill the notch
            // where Polyline's segments meet at an angle.
            DrawCircleV(a, U(thick) / 2, Color);
            DrawCircleV(b, U(thick) / 2, Color);
        }

        public void Polyline(float thick, params ReadOnlySpan<(float x, float y)> pts)
        {
            for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i].x, pts[i].y, pts[i + 1].x, pts[i + 1].y, thick);
        }

        // Points as a span: the calls' points then sit on the stack instead of a new array per icon per frame.
        /// <summary>A filled fan: the first point is the hub, the rest run around it.</summary>
        public void Fan(params ReadOnlySpan<(float x, float y)> pts)
        {
            // Needs at least the hub, and three points before anything shows. The rim is not
            // closed here: callers repeat the first rim point at the end, so play's five points
            // give three triangles.
            var hub = P(pts[0].x, pts[0].y);
            for (int i = 1; i + 1 < pts.Length; i++)
                DrawTriangle(hub, P(pts[i].x, pts[i].y), P(pts[i + 1].x, pts[i + 1].y), Color);
        }

        public void Circle(float x, float y, float r) => DrawCircleV(P(x, y), U(r), Color);

        /// <summary>A ring piece; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
        public void Arc(float x, float y, float radius, float thick, float from, float to) =>
            DrawRing(P(x, y), U(radius - thick / 2), U(radius + thick / 2), from, to, 40, Color);

        /// <summary>
        /// Here x and y are the top left corner, whereas Circle and Arc take a centre.
        /// </summary>
        public void RoundRect(float x, float y, float w, float h, float radius)
        {
            var rec = new Rectangle(P(x, y), U(w), U(h));
            // raylib wants the radius as a share of half the shorter side. A pause bar gives 2 *
            // 0.3 / 0.38 = 1.58, clamped to 1, which means fully round ends.
            float roundness = Math.Clamp(2 * radius / MathF.Min(w, h), 0f, 1f);
            DrawRectangleRounded(rec, roundness, 8, Color);
        }
    }

    static void Infinity(Pen g)
    {
        const int n = 48;
        var pts = new (float, float)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            // A lemniscate: t = 0 gives the right end (0.98, 0), a quarter turn the crossing at
            // the centre, a half turn the left end.
            float t = i * MathF.Tau / n, sin = MathF.Sin(t), d = 1 + sin * sin;
            pts[i] = (0.98f * MathF.Cos(t) / d, 1.1f * sin * MathF.Cos(t) / d);
        }
        for (int i = 0; i < n; i++)
        {
            var a = g.P(pts[i].Item1, pts[i].Item2); var b = g.P(pts[i + 1].Item1, pts[i + 1].Item2);
            DrawLineEx(a, b, g.U(0.17f), g.Color);
            // Half the stroke width as radius. One circle per segment start is enough, since the
            // curve is closed and the last end meets the first start.
            DrawCircleV(a, g.U(0.085f), g.Color);
        }
    }

    static void Heart(Pen g)
    {
        const int n = 40;
        // One hub plus n + 1 outline points, the last repeating the first to close the fan.
        Span<(float, float)> pts = stackalloc (float, float)[n + 2];
        pts[0] = (0f, 0.05f);
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n, sin = MathF.Sin(t);
            float x = 16 * sin * sin * sin;
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve has y up, so it is negated; adding 2.5 centres it vertically. The notch (y
            // = 5) lands at −0.44 and the tip (y = −17) at 0.85.
            pts[i + 1] = (x / 17f, -(y + 2.5f) / 17f);
        }
        g.Fan(pts);
    }

    static void Arrow(Pen g, float degrees)
    {
        float a = degrees * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        (float, float) R(float x, float y) => (x * c - y * s, x * s + y * c);
        var (x0, y0) = R(-0.7f, 0f); var (x1, y1) = R(0.15f, 0f);
        g.Line(x0, y0, x1, y1, 0.2f);
        // The hub lies inside the head, whose base at 0.05 covers the shaft's round end at 0.25.
        g.Fan(R(0.35f, 0f), R(0.78f, 0f), R(0.05f, -0.62f), R(0.05f, 0.62f), R(0.78f, 0f));
    }

    static void Gear(Pen g)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float angle = i * 360f / teeth;
            var rec = new Rectangle(g.P(0, 0), g.U(0.34f), g.U(0.36f));
            // The origin is the pivot inside the rectangle, so each tooth spans 0.6 to 0.96 from
            // the centre before turning. Its inner end sinks into the ring, which reaches 0.72.
            DrawRectanglePro(rec, new Vector2(g.U(0.17f), g.U(0.96f)), angle, g.Color);
        }
        DrawRing(g.P(0, 0), g.U(0.3f), g.U(0.72f), 0, 360, 48, g.Color);
    }

    static void Speaker(Pen g)
    {
        g.RoundRect(-0.82f, -0.28f, 0.4f, 0.56f, 0.06f);
        g.Fan((-0.3f, 0f), (-0.5f, -0.28f), (-0.05f, -0.68f), (-0.05f, 0.68f), (-0.5f, 0.28f), (-0.5f, -0.28f));
    }

    static void Star(Pen g)
    {
        var pts = new (float, float)[12];
        pts[0] = (0f, 0.06f);
        for (int i = 0; i <= 10; i++)
        {
            float a = (-90f + i * 36f) * MathX.Deg2Rad;
            // Even steps are tips and odd ones notches, 36 degrees apart from the top; step 10
            // returns to the first tip and closes the fan.
            float r = i % 2 == 0 ? 1f : 0.42f;
            pts[i + 1] = (r * MathF.Cos(a), 0.06f + r * MathF.Sin(a));
        }
        g.Fan(pts);
    }

    static void Share(Pen g)
    {
        g.Line(-0.5f, 0f, 0.5f, -0.55f, 0.12f);
        g.Line(-0.5f, 0f, 0.5f, 0.55f, 0.12f);
        g.Circle(0.5f, -0.55f, 0.24f);
        g.Circle(-0.5f, 0f, 0.24f);
        g.Circle(0.5f, 0.55f, 0.24f);
    }

    static void Trophy(Pen g)
    {
        g.Arc(-0.5f, -0.42f, 0.22f, 0.12f, 90, 270);
        g.Arc(0.5f, -0.42f, 0.22f, 0.12f, -90, 90);
        DrawRectangleRec(new Rectangle(g.P(-0.55f, -0.8f), g.U(1.1f), g.U(0.5f)), g.Color);
        // The lower half disc continues the cup's rectangle: same half width 0.55, starting at its
        // bottom edge, −0.8 + 0.5 = −0.3.
        DrawCircleSector(g.P(0f, -0.3f), g.U(0.55f), 0, 180, 32, g.Color);
        DrawRectangleRec(new Rectangle(g.P(-0.09f, 0.2f), g.U(0.18f), g.U(0.42f)), g.Color);
        g.RoundRect(-0.45f, 0.58f, 0.9f, 0.24f, 0.06f);
    }

    static void Retry(Pen g)
    {
        const float r = 0.62f, end = 240f;
        g.Arc(0, 0, r, 0.18f, -40f, end);
        float a = end * MathX.Deg2Rad;
        var p = (x: r * MathF.Cos(a), y: r * MathF.Sin(a));
        // Direction of growing angle at the ring's end, so the arrowhead points clockwise into the
        // 80 degree gap.
        var tangent = (x: -MathF.Sin(a), y: MathF.Cos(a));
        var radial = (x: MathF.Cos(a), y: MathF.Sin(a));
        g.Fan((p.x + tangent.x * 0.1f, p.y + tangent.y * 0.1f),
            (p.x + tangent.x * 0.42f, p.y + tangent.y * 0.42f),
            (p.x + radial.x * 0.3f, p.y + radial.y * 0.3f),
            (p.x - radial.x * 0.3f, p.y - radial.y * 0.3f),
            (p.x + tangent.x * 0.42f, p.y + tangent.y * 0.42f));
    }

    static void Home(Pen g)
    {
        g.Fan((0f, -0.35f), (0f, -0.9f), (0.95f, -0.02f), (-0.95f, -0.02f), (0f, -0.9f));
        DrawRectangleRec(new Rectangle(g.P(-0.62f, -0.1f), g.U(1.24f), g.U(0.9f)), g.Color);
        // Half brightness with the same alpha, so the door stays visible on the walls and fades
        // with them.
        var door = new RColor(g.Color.R / 2, g.Color.G / 2, g.Color.B / 2, g.Color.A);
        DrawRectangleRec(new Rectangle(g.P(-0.17f, 0.3f), g.U(0.34f), g.U(0.5f)), door);
    }
}
