/*
 * Draws small pictures and a splash scene straight to the screen with raylib's shape calls, so
 * they belong between the start and end of a frame. Every public method takes a rectangle, finds
 * its centre and half its shorter side, and places its shapes as fractions of that half side,
 * which keeps a picture's proportions at any size. Draw picks a picture by name and passes some on
 * to Chevron, Star and Splash; Lock, Coin and Arrow are called directly. Nothing is kept between
 * calls: movement comes only from the time or angle passed in. Shapes are painted back to front,
 * so the order of calls decides what covers what.
 */
using System.Numerics;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>The game's icons, drawn from shapes so they stay sharp at any window size.</summary>
static class Icons
{
    /// <summary>
    /// Matches the name exactly, case included; a name with no case of its own gets a plain dot
    /// instead of an error. Only the spinner and the splash read the time, and only the wheel reads
    /// the rotation. The splash also takes its colours from its own code and fills the whole
    /// rectangle, not just the centred square.
    /// </summary>
    public static void Draw(string name, Rectangle r, Color c, float scale, float time, float rotationDegrees = 0)
    {
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Half the shorter side, so a wide or tall rectangle still gets an undistorted icon in its
        // middle: 100x40 gives 20. Offsets below are multiples of it, with negative Y pointing up
        // the screen.
        float s = MathF.Min(r.Width, r.Height) / 2;
        // Strokes grow with the icon but stay at least 2 pixels wide: a half side of 10 would give
        // 1.8 and is raised to 2, while 50 gives 9.
        float line = MathF.Max(2f, s * 0.18f);
        switch (name)
        {
            case "splash": Splash(r, time); break;
            case "spinner":
                for (int i = 0; i < 8; i++)
                {
                    // Eight dots 45 degrees apart, with the whole circle turning 5 radians per
                    // unit of time. Y grows downward, so a growing angle runs clockwise.
                    float a = i * MathF.Tau / 8 + time * 5f;
                    var p = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.75f;
                    // Opacity climbs from a quarter for the first dot to full for the last, so the
                    // last one leads and the rest trail behind it. With an alpha of 255 the first
                    // dot gets 63 and the last 255.
                    Raylib.DrawCircleV(p, s * 0.16f, new Color(c.R, c.G, c.B, (int)(c.A * (0.25f + 0.75f * i / 7f))));
                }
                break;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X - s * 0.55f, ctr.Y - s * 0.7f, s * 0.38f, s * 1.4f), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X + s * 0.17f, ctr.Y - s * 0.7f, s * 0.38f, s * 1.4f), 0.4f, 4, c);
                break;
            case "play":
            case "next":
                // raylib expects a triangle's corners in counter-clockwise order as seen on screen
                // and culls the other winding. Here they go top left, bottom left, right; keep
                // that order in any triangle added or changed in this class.
                Raylib.DrawTriangle(ctr + new Vector2(-s * 0.5f, -s * 0.7f), ctr + new Vector2(-s * 0.5f, s * 0.7f), ctr + new Vector2(s * 0.75f, 0), c);
                if (name == "next") Raylib.DrawRectangleRec(new Rectangle(ctr.X + s * 0.6f, ctr.Y - s * 0.7f, s * 0.22f, s * 1.4f), c);
                break;
            case "left":
            case "back":
                Chevron(ctr, s, line * 1.3f, c, -1);
                break;
            case "right":
                Chevron(ctr, s, line * 1.3f, c, 1);
                break;
            case "close":
                Raylib.DrawLineEx(ctr + new Vector2(-s * 0.6f, -s * 0.6f), ctr + new Vector2(s * 0.6f, s * 0.6f), line * 1.3f, c);
                Raylib.DrawLineEx(ctr + new Vector2(s * 0.6f, -s * 0.6f), ctr + new Vector2(-s * 0.6f, s * 0.6f), line * 1.3f, c);
                break;
            case "home":
                Raylib.DrawTriangle(ctr + new Vector2(0, -s * 0.85f), ctr + new Vector2(-s * 0.85f, -s * 0.05f), ctr + new Vector2(s * 0.85f, -s * 0.05f), c);
                // The walls start slightly above the roof's lower edge (-0.1 against -0.05), so no
                // seam shows between them.
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.6f, ctr.Y - s * 0.1f, s * 1.2f, s * 0.85f), c);
                break;
            case "restart":
                // Ring angles are in degrees, clockwise from the right. Running from 40 to 330
                // leaves a 70 degree gap on the right, and the arrowhead sits by its upper end.
                Raylib.DrawRing(ctr, s * 0.5f, s * 0.5f + line, 40, 330, 24, c);
                Raylib.DrawTriangle(ctr + new Vector2(s * 0.25f, -s * 0.95f), ctr + new Vector2(s * 0.25f, -s * 0.15f), ctr + new Vector2(s * 0.8f, -s * 0.55f), c);
                break;
            case "settings":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    // The spokes start at the centre, but the disc drawn next hides them out to
                    // 0.6, so only the outer 0.25 shows as teeth.
                    Raylib.DrawLineEx(ctr, ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.85f, line * 1.6f, c);
                }
                Raylib.DrawCircleV(ctr, s * 0.6f, c);
                // The hub is a translucent black disc laid over the gear, not a hole: it darkens
                // the icon's colour rather than showing the background.
                Raylib.DrawCircleV(ctr, s * 0.25f, new Color(0, 0, 0, 90));
                break;
            case "sound":
            case "mute":
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.75f, ctr.Y - s * 0.3f, s * 0.35f, s * 0.6f), c);
                // This triangle and the next are the two halves of the speaker's cone, a
                // four-sided shape split along its diagonal. Both share the corner at the lower
                // right, so move their points together.
                Raylib.DrawTriangle(ctr + new Vector2(-s * 0.45f, -s * 0.3f), ctr + new Vector2(-s * 0.45f, s * 0.3f), ctr + new Vector2(0.05f * s, s * 0.75f), c);
                Raylib.DrawTriangle(ctr + new Vector2(-s * 0.45f, -s * 0.3f), ctr + new Vector2(0.05f * s, s * 0.75f), ctr + new Vector2(0.05f * s, -s * 0.75f), c);
                if (name == "sound")
                {
                    Raylib.DrawRing(ctr + new Vector2(0.1f * s, 0), s * 0.35f, s * 0.35f + line * 0.7f, -50, 50, 12, c);
                    Raylib.DrawRing(ctr + new Vector2(0.1f * s, 0), s * 0.65f, s * 0.65f + line * 0.7f, -50, 50, 12, c);
                }
                else
                {
                    Raylib.DrawLineEx(ctr + new Vector2(s * 0.25f, -s * 0.35f), ctr + new Vector2(s * 0.85f, s * 0.35f), line, c);
                    Raylib.DrawLineEx(ctr + new Vector2(s * 0.85f, -s * 0.35f), ctr + new Vector2(s * 0.25f, s * 0.35f), line, c);
                }
                break;
            case "horn":
                Raylib.DrawTriangle(ctr + new Vector2(-s * 0.7f, -s * 0.2f), ctr + new Vector2(-s * 0.7f, s * 0.2f), ctr + new Vector2(s * 0.6f, s * 0.7f), c);
                Raylib.DrawTriangle(ctr + new Vector2(-s * 0.7f, -s * 0.2f), ctr + new Vector2(s * 0.6f, s * 0.7f), ctr + new Vector2(s * 0.6f, -s * 0.7f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X + s * 0.55f, ctr.Y - s * 0.75f, s * 0.22f, s * 1.5f), c);
                break;
            case "gift":
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.75f, ctr.Y - s * 0.2f, s * 1.5f, s * 0.95f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.85f, ctr.Y - s * 0.5f, s * 1.7f, s * 0.35f), c);
                Raylib.DrawCircleV(ctr + new Vector2(-s * 0.3f, -s * 0.7f), s * 0.25f, c);
                Raylib.DrawCircleV(ctr + new Vector2(s * 0.3f, -s * 0.7f), s * 0.25f, c);
                // The ribbon shades the lid and the box by darkening what is already there, so it
                // has to come after both.
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.12f, ctr.Y - s * 0.5f, s * 0.24f, s * 1.25f), new Color(0, 0, 0, 70));
                break;
            case "star":
                Star(ctr, s, c);
                break;
            case "garage":
            case "truck":
                // The load ends at 0.2 and the cab starts at 0.25; that narrow gap is what
                // separates them, as both have the same colour. Both end at 0.25 below the centre,
                // and the wheels are centred lower, at 0.4.
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X - s * 0.9f, ctr.Y - s * 0.55f, s * 1.1f, s * 0.8f), 0.2f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X + s * 0.25f, ctr.Y - s * 0.3f, s * 0.65f, s * 0.55f), 0.3f, 4, c);
                Raylib.DrawCircleV(ctr + new Vector2(-s * 0.5f, s * 0.4f), s * 0.22f, c);
                Raylib.DrawCircleV(ctr + new Vector2(s * 0.55f, s * 0.4f), s * 0.22f, c);
                break;
            case "wheel":
                Raylib.DrawRing(ctr, s * 0.72f, s * 0.95f, 0, 360, 40, c);
                Raylib.DrawCircleV(ctr, s * 0.22f, c);
                for (int i = 0; i < 3; i++)
                {
                    // The first of three spokes points straight down at zero rotation, and
                    // positive degrees turn the wheel clockwise: at 90 that spoke points left.
                    float a = MathF.PI / 2 + i * MathF.Tau / 3 + rotationDegrees * MathF.PI / 180f;
                    // The spokes end at 0.78, inside the rim's band of 0.72 to 0.95, so they meet
                    // it without a gap.
                    Raylib.DrawLineEx(ctr, ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.78f, line * 1.4f, c);
                }
                break;
            case "exit":
            case "power":
                Raylib.DrawRing(ctr, s * 0.55f, s * 0.55f + line, -55 - 90 + 180, 235, 24, c);
                Raylib.DrawLineEx(ctr + new Vector2(0, -s * 0.85f), ctr + new Vector2(0, -s * 0.15f), line * 1.2f, c);
                break;
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X - s * 0.85f, ctr.Y - s * 0.55f, s * 1.2f, s * 1.1f), 0.25f, 4, c);
                Raylib.DrawTriangle(ctr + new Vector2(s * 0.35f, -s * 0.1f), ctr + new Vector2(s * 0.35f, s * 0.1f), ctr + new Vector2(s * 0.9f, s * 0.5f), c);
                Raylib.DrawTriangle(ctr + new Vector2(s * 0.35f, -s * 0.1f), ctr + new Vector2(s * 0.9f, s * 0.5f), ctr + new Vector2(s * 0.9f, -s * 0.5f), c);
                break;
            case "info":
                Raylib.DrawCircleV(ctr + new Vector2(0, -s * 0.55f), s * 0.16f, c);
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X - s * 0.14f, ctr.Y - s * 0.25f, s * 0.28f, s * 1f), 0.5f, 4, c);
                break;
            case "up":
            case "gas":
                Raylib.DrawTriangle(ctr + new Vector2(0, -s * 0.75f), ctr + new Vector2(-s * 0.7f, s * 0.45f), ctr + new Vector2(s * 0.7f, s * 0.45f), c);
                break;
            case "down":
            case "brake":
                Raylib.DrawTriangle(ctr + new Vector2(0, s * 0.75f), ctr + new Vector2(s * 0.7f, -s * 0.45f), ctr + new Vector2(-s * 0.7f, -s * 0.45f), c);
                break;
            case "check":
                Raylib.DrawLineEx(ctr + new Vector2(-s * 0.6f, 0), ctr + new Vector2(-s * 0.15f, s * 0.5f), line * 1.4f, c);
                Raylib.DrawLineEx(ctr + new Vector2(-s * 0.15f, s * 0.5f), ctr + new Vector2(s * 0.65f, -s * 0.5f), line * 1.4f, c);
                // Thick lines have square ends, which leave a notch where they meet at an angle. A
                // disc of half the stroke's width rounds the corner.
                Raylib.DrawCircleV(ctr + new Vector2(-s * 0.15f, s * 0.5f), line * 0.7f, c);
                break;
            case "phone":
                Raylib.DrawRectangleRounded(new Rectangle(ctr.X - s * 0.45f, ctr.Y - s * 0.85f, s * 0.9f, s * 1.7f), 0.3f, 6, c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.33f, ctr.Y - s * 0.62f, s * 0.66f, s * 1.1f), new Color(0, 0, 0, 110));
                break;
            default:
                Raylib.DrawCircleV(ctr, s * 0.5f, c);
                break;
        }
    }

    /// <summary>
    /// The direction is -1 for a tip on the left and 1 for the right; it mirrors X only. The disc
    /// at the tip, half a stroke in radius, fills the notch between the two lines.
    /// </summary>
    static void Chevron(Vector2 c, float s, float w, Color col, int dir)
    {
        var tip = c + new Vector2(dir * s * 0.45f, 0);
        Raylib.DrawLineEx(tip, c + new Vector2(-dir * s * 0.35f, -s * 0.7f), w, col);
        Raylib.DrawLineEx(tip, c + new Vector2(-dir * s * 0.35f, s * 0.7f), w, col);
        Raylib.DrawCircleV(tip, w / 2, col);
    }

    /// <summary>
    /// Each pass draws one point of the star as a tip triangle plus a wedge back to the centre, and
    /// the five wedges together fill the middle. The first pass puts the tip at -90 degrees,
    /// straight up, with its inner corners 36 degrees to either side.
    /// </summary>
    static void Star(Vector2 c, float s, Color col)
    {
        for (int i = 0; i < 5; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            float a1 = a0 + MathF.Tau / 10;
            float am = a0 - MathF.Tau / 10;
            var outer = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * s * 0.95f;
            var inner1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * s * 0.42f;
            var inner0 = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * s * 0.42f;
            Raylib.DrawTriangle(outer, inner0, inner1, col);
            Raylib.DrawTriangle(c, inner1, inner0, col);
        }
    }

    /// <summary>
    /// Only the body takes the given colour; the shackle and keyhole have fixed colours but share
    /// its alpha, so the whole lock fades as one.
    /// </summary>
    public static void Lock(Rectangle r, Color c, float scale)
    {
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float s = MathF.Min(r.Width, r.Height) / 2;
        Raylib.DrawRing(ctr + new Vector2(0, -s * 0.2f), s * 0.36f, s * 0.56f, 180, 360, 20, new Color(220, 226, 235, (int)c.A));
        // The legs carry the half ring down into the body. Their 0.2 width and their places match
        // the ring's radii of 0.36 and 0.56, so a change to one needs the other. Their lower ends
        // pass the body's top edge and are hidden when it is drawn.
        Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.56f, ctr.Y - s * 0.22f, s * 0.2f, s * 0.2f), new Color(220, 226, 235, (int)c.A));
        Raylib.DrawRectangleRec(new Rectangle(ctr.X + s * 0.36f, ctr.Y - s * 0.22f, s * 0.2f, s * 0.2f), new Color(220, 226, 235, (int)c.A));
        var body = new Rectangle(ctr.X - s * 0.78f, ctr.Y - s * 0.05f, s * 1.56f, s * 0.95f);
        // A darker copy set 3 scaled pixels lower shows beneath the body as its thickness.
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y + 3 * scale, body.Width, body.Height), 0.3f, 6, new Color((int)(c.R * 0.6f), (int)(c.G * 0.6f), (int)(c.B * 0.6f), (int)c.A));
        Raylib.DrawRectangleRounded(body, 0.3f, 6, c);
        Raylib.DrawCircleV(ctr + new Vector2(0, s * 0.32f), s * 0.14f, new Color(60, 40, 10, (int)c.A));
        Raylib.DrawRectangleRec(new Rectangle(ctr.X - s * 0.05f, ctr.Y + s * 0.36f, s * 0.1f, s * 0.28f), new Color(60, 40, 10, (int)c.A));
    }

    /// <summary>
    /// Stacks a darker edge 2 scaled pixels lower, the face, an inner ring and a star. The star's
    /// half size of 0.5 puts its tips at 0.475, well inside the ring at 0.68.
    /// </summary>
    public static void Coin(Rectangle r, Color c, float scale)
    {
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float s = MathF.Min(r.Width, r.Height) / 2;
        Raylib.DrawCircleV(ctr + new Vector2(0, 2 * scale), s, new Color((int)(c.R * 0.65f), (int)(c.G * 0.55f), (int)(c.B * 0.3f), (int)c.A));
        Raylib.DrawCircleV(ctr, s, c);
        Raylib.DrawRing(ctr, s * 0.68f, s * 0.8f, 0, 360, 28, new Color((int)(c.R * 0.8f), (int)(c.G * 0.7f), (int)(c.B * 0.3f), (int)c.A));
        Star(ctr, s * 0.5f, new Color(255, 248, 200, (int)c.A));
    }

    /// <summary>
    /// Zero degrees points up and positive angles turn clockwise, so 90 points right. The head
    /// fills the upper half and the two triangles after it form the shaft.
    /// </summary>
    public static void Arrow(Rectangle r, Color c, float degrees)
    {
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float s = MathF.Min(r.Width, r.Height) / 2;
        float a = degrees * MathF.PI / 180f;
        // Turns a point about the icon's centre and then moves it there. A rotation keeps the
        // corners' winding, so the triangles stay visible at any angle.
        Vector2 R(Vector2 v) => ctr + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        Raylib.DrawTriangle(R(new(0, -s)), R(new(-s * 0.8f, 0)), R(new(s * 0.8f, 0)), c);
        Raylib.DrawTriangle(R(new(-s * 0.35f, 0)), R(new(-s * 0.35f, s)), R(new(s * 0.35f, s)), c);
        Raylib.DrawTriangle(R(new(-s * 0.35f, 0)), R(new(s * 0.35f, s)), R(new(s * 0.35f, 0)), c);
    }

    /// <summary>The splash art: sky, sun, rolling hills and a road.</summary>
    static void Splash(Rectangle r, float time)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height * 0.7f), new Color(66, 150, 230, 255), new Color(190, 228, 250, 255));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.8f, r.Y + r.Height * 0.22f), r.Height * 0.09f, new Color(255, 236, 150, 255));
        for (int i = 0; i < 4; i++)
        {
            // Clouds drift right by a hundredth of the width per unit of time. The remainder wraps
            // at 1.2 and 0.1 is taken off, so each runs from -0.1 to 1.1 of the width before
            // starting again at the left.
            float cx = r.X + ((i * 0.31f + time * 0.01f) % 1.2f - 0.1f) * r.Width;
            float cy = r.Y + r.Height * (0.12f + 0.06f * (i % 2));
            for (int k = 0; k < 3; k++) Raylib.DrawCircleV(new Vector2(cx + k * r.Height * 0.05f, cy - (k == 1 ? r.Height * 0.02f : 0)), r.Height * 0.04f, new Color(255, 255, 255, 230));
        }
        // Each hill is the top of a large circle centred below the picture: 1.25 less a radius of
        // 0.75 puts its crest at half the height, as does 1.3 less 0.8 for the next.
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.2f, r.Y + r.Height * 1.25f), r.Height * 0.75f, new Color(96, 178, 72, 255));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.85f, r.Y + r.Height * 1.3f), r.Height * 0.8f, new Color(110, 190, 80, 255));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.78f, r.Width, r.Height * 0.22f), new Color(124, 201, 75, 255));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.84f, r.Width, r.Height * 0.09f), new Color(70, 74, 84, 255));
        float dash = r.Width / 14f;
        // The row slides left by up to one dash length and then jumps back, which is invisible
        // because the dashes repeat at that spacing. Fourteen span the width; the fifteenth fills
        // the right end as the row shifts. At a width of 1400 the spacing is 100, so a time of 1
        // shifts it by 20.
        for (int i = 0; i < 15; i++)
            Raylib.DrawRectangleRec(new Rectangle(r.X + i * dash - (time * 120f % dash), r.Y + r.Height * 0.882f, dash * 0.5f, r.Height * 0.012f), new Color(255, 240, 200, 255));
    }
}
