/*
 * Paints the demo's illustrations as flat shapes on a Sketch. A scene is drawn back to front:
 * background first, then objects, then the caption where there is one, so the order of calls
 * decides what covers what. Objects that recur come from the private helpers, which take a
 * position and size and scale their outlines to it. Positions are mostly fractions of Width and
 * Height while many object sizes are fixed pixels, so a scene's proportions shift with the canvas
 * size.
 */
using SkiaSharp;

namespace DemoTool;

/// <summary>The illustrations of the image sliders, drawn as simple recognisable scenes.</summary>
internal static partial class Pictures
{
    private static readonly SKColor Terracotta = new(0xC8, 0x6B, 0x2E);
    private static readonly SKColor Black = new(0x1E, 0x17, 0x12);
    private static readonly SKColor Marble = new(0xEC, 0xE8, 0xE0);
    private static readonly SKColor MarbleShade = new(0xC9, 0xC3, 0xB8);
    private static readonly SKColor Granite = new(0xB0, 0x4A, 0x3C);
    private static readonly SKColor Brass = new(0xC9, 0xA2, 0x4B);

    /// <summary>Landscape: the amphora on a pedestal in a gallery with a meander frieze.</summary>
    public static void AmphoraRoom(Sketch s)
    {
        s.VerticalGradient(new SKColor(0xF2, 0xEA, 0xDC), new SKColor(0xD9, 0xCB, 0xB0), 0, s.Height * 0.72f);
        s.VerticalGradient(new SKColor(0x8C, 0x74, 0x5A), new SKColor(0x5E, 0x4A, 0x38), s.Height * 0.72f, s.Height);
        Meander(s, s.Height * 0.08f, 28, new SKColor(0x7A, 0x3E, 0x1C));
        var cx = s.Width / 2f;
        // This block starts 0.02 of the height below the top of the slab drawn next, which is 24
        // px thick, so the two touch only up to a height of 1200. The amphora's baseY repeats the
        // slab's top; move them together.
        s.Rect(cx - 150, s.Height * 0.62f, 300, s.Height * 0.3f, new SKColor(0xF7, 0xF4, 0xEE));
        s.Rect(cx - 170, s.Height * 0.6f, 340, 24, new SKColor(0xE2, 0xDC, 0xD0));
        Amphora(s, cx, s.Height * 0.6f, 460);
        s.Glow(cx - 420, s.Height * 0.25f, 160, new SKColor(255, 250, 220, 120));
        s.Caption("Amphora aus Attika, um 520 v. Chr.");
    }

    /// <summary>Portrait: black-figure detail — a charioteer on orange clay.</summary>
    public static void AmphoraDetail(Sketch s)
    {
        s.VerticalGradient(Terracotta, new SKColor(0xB0, 0x58, 0x22));
        Meander(s, 40, 22, Black);
        Meander(s, s.Height - 80, 22, Black);
        var y = s.Height * 0.62f;
        // Two horses 90 px apart, both Black, so they merge into one team. The neck line starts
        // inside the body oval and ends inside the head oval; without it the head would float 10
        // px above the body.
        for (var i = 0; i < 2; i++)
        {
            var x = 160 + i * 90f;
            using var horse = new SKPathBuilder();
            horse.AddOval(new SKRect(x - 70, y - 120, x + 70, y - 40));
            horse.AddOval(new SKRect(x + 40, y - 200, x + 100, y - 130));
            s.Fill(horse, Black);
            s.Line(x + 45, y - 110, x + 70, y - 170, Black, 26);
            foreach (var leg in new[] { -50f, -20f, 30f, 55f })
            {
                s.Line(x + leg, y - 60, x + leg + 6, y + 40, Black, 12);
            }
        }
        s.Oval(s.Width * 0.72f, y + 10, 70, 70, Black);
        s.RingOval(s.Width * 0.72f, y + 10, 50, 50, Terracotta, 6);
        s.Line(s.Width * 0.7f, y - 60, s.Width * 0.78f, y - 230, Black, 30);
        s.Oval(s.Width * 0.79f, y - 260, 30, 34, Black);
        // The reins end at x = 250, the body centre of the second horse (160 + 1 * 90), so this
        // number must follow any change to the loop.
        s.Line(s.Width * 0.75f, y - 180, 250, y - 150, Black, 5);
        s.Caption("Wagenlenker, schwarzfigurig");
    }

    /// <summary>Portrait: frontal marble bust on a plinth.</summary>
    public static void BustFront(Sketch s)
    {
        s.VerticalGradient(new SKColor(0x2E, 0x3A, 0x4A), new SKColor(0x14, 0x1A, 0x22));
        s.Glow(s.Width / 2f, s.Height * 0.35f, s.Width * 0.6f, new SKColor(255, 255, 255, 40));
        var cx = s.Width / 2f;
        s.Rect(cx - 120, s.Height * 0.78f, 240, s.Height * 0.22f, MarbleShade);
        s.Rect(cx - 150, s.Height * 0.76f, 300, 30, Marble);
        using var shoulders = new SKPathBuilder();
        shoulders.MoveTo(cx - 250, s.Height * 0.76f);
        // Both inner control points lie level with the middle point at 0.5 of the height, so the
        // two mirrored curves meet there without a kink.
        shoulders.CubicTo(cx - 240, s.Height * 0.55f, cx - 120, s.Height * 0.5f, cx, s.Height * 0.5f);
        shoulders.CubicTo(cx + 120, s.Height * 0.5f, cx + 240, s.Height * 0.55f, cx + 250, s.Height * 0.76f);
        shoulders.Close();
        s.Fill(shoulders, Marble);
        s.Rect(cx - 55, s.Height * 0.42f, 110, s.Height * 0.12f, MarbleShade);
        s.Oval(cx, s.Height * 0.33f, 120, 150, Marble);
        s.Oval(cx, s.Height * 0.45f, 105, 70, MarbleShade);
        s.Oval(cx - 42, s.Height * 0.31f, 16, 9, new SKColor(0x9C, 0x95, 0x8A));
        s.Oval(cx + 42, s.Height * 0.31f, 16, 9, new SKColor(0x9C, 0x95, 0x8A));
        s.Line(cx - 60, s.Height * 0.24f, cx + 60, s.Height * 0.24f, MarbleShade, 4);
        s.Line(cx - 50, s.Height * 0.26f, cx + 50, s.Height * 0.26f, MarbleShade, 3);
        s.Caption("Büste eines Gelehrten");
    }

    /// <summary>Landscape: the bust's profile as a silhouette.</summary>
    public static void BustProfile(Sketch s)
    {
        s.VerticalGradient(new SKColor(0xE9, 0xE4, 0xD8), new SKColor(0xC6, 0xBD, 0xAA));
        var cx = s.Width * 0.5f;
        var cy = s.Height * 0.42f;
        using var head = new SKPathBuilder();
        // Runs clockwise from the back of the neck over the skull; the two straight lines push the
        // nose out to cx + 150. The outline ends at cy + 220, the top of the base drawn below in
        // the same colour, so both read as one silhouette.
        head.MoveTo(cx - 120, cy + 220);
        head.CubicTo(cx - 190, cy + 60, cx - 170, cy - 160, cx - 20, cy - 170);
        head.CubicTo(cx + 90, cy - 175, cx + 120, cy - 90, cx + 115, cy - 40);
        head.LineTo(cx + 150, cy + 10);
        head.LineTo(cx + 110, cy + 30);
        head.CubicTo(cx + 120, cy + 120, cx + 60, cy + 170, cx + 20, cy + 220);
        head.Close();
        s.Fill(head, new SKColor(0x5A, 0x55, 0x4E));
        s.Rect(cx - 260, cy + 220, 420, 90, new SKColor(0x5A, 0x55, 0x4E));
        s.Caption("Profil des Gelehrten");
    }

    /// <summary>Landscape: a globe with meridians on a wooden stand.</summary>
    public static void GlobeStand(Sketch s)
    {
        s.VerticalGradient(new SKColor(0xF5, 0xEF, 0xE2), new SKColor(0xDD, 0xD0, 0xB8));
        var cx = s.Width / 2f;
        var cy = s.Height * 0.42f;
        // The pole's length is fixed but the foot sits at 0.9 of the height. At a height of 720
        // the pole ends at 632 and the foot spans 620 to 676; above about 745 a gap opens between
        // them.
        s.Rect(cx - 10, cy + 200, 20, 130, new SKColor(0x6B, 0x44, 0x23));
        s.Oval(cx, s.Height * 0.9f, 160, 28, new SKColor(0x6B, 0x44, 0x23));
        Globe(s, cx, cy, 200, 0.6f);
        s.RingOval(cx, cy, 230, 230, Brass, 12);
        s.Caption("Erdglobus, Nürnberg 1792");
    }

    /// <summary>Landscape: an old world map with graticule.</summary>
    public static void WorldMap(Sketch s)
    {
        s.VerticalGradient(new SKColor(0xE8, 0xD9, 0xB5), new SKColor(0xD6, 0xC3, 0x98));
        // Starting at 1 leaves out the canvas edge, giving 11 lines for 12 columns. The grid comes
        // before the land, so the continents cover it.
        for (var i = 1; i < 12; i++)
        {
            s.Line(i * s.Width / 12f, 0, i * s.Width / 12f, s.Height, new SKColor(0x9C, 0x85, 0x5C, 120), 2);
        }
        for (var i = 1; i < 8; i++)
        {
            s.Line(0, i * s.Height / 8f, s.Width, i * s.Height / 8f, new SKColor(0x9C, 0x85, 0x5C, 120), 2);
        }
        Continents(s, 0, 0, s.Width, s.Height, new SKColor(0x8A, 0x9A, 0x5B));
        s.Text("MARE ATLANTICUM", s.Width * 0.36f, s.Height * 0.55f, 26, new SKColor(0x5C, 0x4A, 0x2E), align: SKTextAlign.Center);
        s.RingOval(s.Width * 0.88f, s.Height * 0.8f, 60, 60, new SKColor(0x5C, 0x4A, 0x2E), 3);
        s.Line(s.Width * 0.88f, s.Height * 0.8f - 75, s.Width * 0.88f, s.Height * 0.8f + 75, new SKColor(0x5C, 0x4A, 0x2E), 3);
        s.Text("N", s.Width * 0.88f, s.Height * 0.8f - 82, 28, new SKColor(0x5C, 0x4A, 0x2E), true, SKTextAlign.Center);
    }

    /// <summary>Portrait: a night watchman's lantern with a burning candle.</summary>
    public static void Lantern(Sketch s)
    {
        s.VerticalGradient(new SKColor(0x10, 0x14, 0x2A), new SKColor(0x05, 0x06, 0x10));
        var cx = s.Width / 2f;
        var top = s.Height * 0.25f;
        // Drawn before the lantern because the pane has an alpha of only 70 and lets the glow show
        // through.
        s.Glow(cx, s.Height * 0.52f, 320, new SKColor(255, 190, 80, 150));
        s.RingOval(cx, top - 70, 50, 50, new SKColor(0x3A, 0x3A, 0x3A), 12);
        using var roof = new SKPathBuilder();
        roof.MoveTo(cx, top - 30);
        roof.LineTo(cx + 150, top + 60);
        roof.LineTo(cx - 150, top + 60);
        roof.Close();
        s.Fill(roof, new SKColor(0x2C, 0x2C, 0x2C));
        s.Rect(cx - 130, top + 60, 260, 380, new SKColor(255, 214, 130, 70));
        foreach (var x in new[] { -130f, 0f, 130f })
        {
            s.Line(cx + x, top + 60, cx + x, top + 440, new SKColor(0x2C, 0x2C, 0x2C), 14);
        }
        s.Rect(cx - 150, top + 440, 300, 40, new SKColor(0x2C, 0x2C, 0x2C));
        s.Rect(cx - 22, top + 300, 44, 140, new SKColor(0xF4, 0xEE, 0xD8));
        using var flame = new SKPathBuilder();
        flame.MoveTo(cx, top + 210);
        flame.CubicTo(cx + 30, top + 260, cx + 20, top + 295, cx, top + 298);
        flame.CubicTo(cx - 20, top + 295, cx - 30, top + 260, cx, top + 210);
        s.Fill(flame, new SKColor(255, 200, 60));
        s.Caption("Laterne mit Kerze");
    }

    /// <summary>Portrait: a red granite obelisk against a blue sky.</summary>
    public static void ObeliskPortrait(Sketch s)
    {
        s.VerticalGradient(new SKColor(0x4F, 0x9B, 0xDB), new SKColor(0xC8, 0xE4, 0xF5), 0, s.Height * 0.85f);
        s.VerticalGradient(new SKColor(0xE3, 0xC7, 0x8C), new SKColor(0xC9, 0xA8, 0x6A), s.Height * 0.85f, s.Height);
        Obelisk(s, s.Width / 2f, s.Height * 0.86f, s.Height * 0.74f, 130, Granite);
        s.Caption("Obelisk aus rotem Granit");
    }

    /// <summary>Landscape: the obelisk silhouetted at sunset.</summary>
    public static void ObeliskSunset(Sketch s)
    {
        s.VerticalGradient(new SKColor(0x3B, 0x1F, 0x4F), new SKColor(0xF2, 0x8C, 0x3A), 0, s.Height * 0.8f);
        s.Glow(s.Width * 0.7f, s.Height * 0.78f, 240, new SKColor(255, 220, 120, 220));
        s.Oval(s.Width * 0.7f, s.Height * 0.78f, 70, 70, new SKColor(255, 236, 170));
        // Painted after the sun, so it cuts off the part of the disc below the horizon. The
        // obelisk's shaft has the same colour and its foot, at 0.81, merges with the ground.
        s.Rect(0, s.Height * 0.8f, s.Width, s.Height * 0.2f, new SKColor(0x2A, 0x18, 0x20));
        Obelisk(s, s.Width * 0.4f, s.Height * 0.81f, s.Height * 0.68f, 70, new SKColor(0x2A, 0x18, 0x20));
        s.Caption("Abendstimmung am Obelisken");
    }

    /// <summary>Landscape: the exhibition hall with five pedestals.</summary>
    public static void Hall(Sketch s)
    {
        s.VerticalGradient(new SKColor(0xF4, 0xF1, 0xEA), new SKColor(0xDC, 0xD6, 0xCA), 0, s.Height * 0.55f);
        s.VerticalGradient(new SKColor(0xB8, 0x9F, 0x7E), new SKColor(0x8E, 0x74, 0x55), s.Height * 0.55f, s.Height);
        for (var i = 0; i < 5; i++)
        {
            var x = s.Width * (0.14f + i * 0.18f);
            var y = s.Height * (0.62f + (i % 2) * 0.1f);
            s.Rect(x - 45, y, 90, 110, new SKColor(0xFA, 0xF8, 0xF4));
            s.Oval(x, y, 45, 10, new SKColor(0xE5, 0xE0, 0xD6));
            s.Glow(x, s.Height * 0.1f, 90, new SKColor(255, 250, 210, 140));
        }
        // These positions repeat the loop's results for i = 0, 2 and 4 and must change with it.
        // The globe's centre is 60 px above its pedestal with a radius of 55, which leaves 5 px of
        // air.
        Amphora(s, s.Width * 0.14f, s.Height * 0.62f, 110);
        Globe(s, s.Width * 0.50f, s.Height * 0.62f - 60, 55, 0.2f);
        Obelisk(s, s.Width * 0.86f, s.Height * 0.62f, 180, 26, Granite);
        s.Caption("Der Ausstellungsraum mit fünf Exponaten");
    }

    /// <summary>Portrait: floor plan of the 10 m × 8 m room with the exhibits' positions.</summary>
    public static void FloorPlan(Sketch s)
    {
        s.VerticalGradient(SKColors.White, new SKColor(0xF2, 0xF2, 0xF2));
        s.Text("Lageplan", s.Width / 2f, 70, 44, new SKColor(0x22, 0x22, 0x22), true, SKTextAlign.Center);
        // The room is drawn with its 10 m side vertical so that the plan fits a portrait page.
        var margin = 80f;
        // Pixels per metre, set by the 8 m side across the page. A width of 800 gives 80 and a
        // room of 640 by 800 px. The room's length follows the width, not the height: here the
        // size label sits at y = 970, so the canvas must be taller than that.
        var scale = (s.Width - 2 * margin) / 8f;
        var top = 120f;
        using var room = new SKPathBuilder();
        room.AddRect(new SKRect(margin, top, margin + 8 * scale, top + 10 * scale));
        s.Fill(room, new SKColor(0xFA, 0xF6, 0xEC));
        s.Stroke(room, new SKColor(0x33, 0x33, 0x33), 6);
        foreach (var exhibit in Exhibits.All)
        {
            // The origin is the middle of the floor, so adding 4 m and 5 m moves it to the corner.
            // Z runs across the page and X down it: at 80 px per metre, X = 0 and Z = 0 land at x
            // = 400, y = 520.
            var x = margin + (float)(exhibit.Position.Z + 4) * scale;
            var y = top + (float)(exhibit.Position.X + 5) * scale;
            s.Oval(x, y, 18, 18, new SKColor(0xC0, 0x39, 0x2B));
            s.Text(exhibit.Id, x, y - 28, 26, new SKColor(0x22, 0x22, 0x22), align: SKTextAlign.Center);
        }
        s.Text("10 m × 8 m", s.Width / 2f, top + 10 * scale + 50, 28, new SKColor(0x55, 0x55, 0x55), align: SKTextAlign.Center);
    }

    /// <summary>
    /// The outline is laid out 460 units high and k scales it, about 0.24 for a height of 110.
    /// baseY is the foot, and heights are subtracted because y grows downwards. The right side
    /// repeats the left in reverse order with the x offsets mirrored, so a change to one half needs
    /// the same change in the other.
    /// </summary>
    private static void Amphora(Sketch s, float cx, float baseY, float height)
    {
        var k = height / 460f;
        using var body = new SKPathBuilder();
        body.MoveTo(cx - 40 * k, baseY);
        body.CubicTo(cx - 60 * k, baseY - 60 * k, cx - 170 * k, baseY - 160 * k, cx - 150 * k, baseY - 280 * k);
        body.CubicTo(cx - 130 * k, baseY - 360 * k, cx - 60 * k, baseY - 370 * k, cx - 45 * k, baseY - 400 * k);
        body.LineTo(cx - 60 * k, baseY - 460 * k);
        body.LineTo(cx + 60 * k, baseY - 460 * k);
        body.LineTo(cx + 45 * k, baseY - 400 * k);
        body.CubicTo(cx + 60 * k, baseY - 370 * k, cx + 130 * k, baseY - 360 * k, cx + 150 * k, baseY - 280 * k);
        body.CubicTo(cx + 170 * k, baseY - 160 * k, cx + 60 * k, baseY - 60 * k, cx + 40 * k, baseY);
        body.Close();
        s.Fill(body, Terracotta);
        s.Line(cx - 48 * k, baseY - 440 * k, cx - 120 * k, baseY - 340 * k, Black, 16 * k);
        s.Line(cx + 48 * k, baseY - 440 * k, cx + 120 * k, baseY - 340 * k, Black, 16 * k);
        // Nothing clips the band to the body; its half width of 140 stays just inside the outline,
        // which is about 144 there.
        s.Rect(cx - 140 * k, baseY - 300 * k, 280 * k, 110 * k, Black);
        s.Oval(cx - 40 * k, baseY - 245 * k, 30 * k, 30 * k, Terracotta);
        s.Oval(cx + 40 * k, baseY - 245 * k, 30 * k, 30 * k, Terracotta);
        s.Line(cx - 130 * k, baseY - 170 * k, cx + 130 * k, baseY - 170 * k, Black, 6 * k);
    }

    /// <summary>
    /// Two copies of the flat map lie side by side and slide left behind a circular clip as turn
    /// grows; 1 is a full revolution. turn must not be negative, because % keeps the sign and the
    /// shift would leave an empty strip at the left.
    /// </summary>
    private static void Globe(Sketch s, float cx, float cy, float r, float turn)
    {
        s.Oval(cx, cy, r, r, new SKColor(0x4A, 0x7F, 0xB5));
        // Paired with Restore below; without it, later drawing on this canvas would be cut to the
        // disc.
        s.Canvas.Save();
        using var clip = new SKPathBuilder();
        clip.AddCircle(cx, cy, r);
        using var clipPath = clip.Snapshot();
        s.Canvas.ClipPath(clipPath, antialias: true);
        // A full turn equals one map width, 2 * r. With turn 0.6 and r 200 the shift is 240, so
        // the copies start at cx - 440 and cx - 40 and together cover the disc.
        var shift = (turn % 1f) * 2 * r;
        Continents(s, cx - r - shift, cy - r, 2 * r, 2 * r, new SKColor(0x7D, 0xA0, 0x54));
        Continents(s, cx + r - shift, cy - r, 2 * r, 2 * r, new SKColor(0x7D, 0xA0, 0x54));
        for (var i = 1; i < 4; i++)
        {
            // A meridian seen from the side is an ellipse as tall as the globe, its half width
            // shrinking with the cosine of its angle; Abs keeps the radius from going negative.
            // For i = 1, turn 0.6 and r 200, rx is about 130.
            var rx = r * MathF.Abs(MathF.Cos(i * MathF.PI / 8 + turn * MathF.PI));
            s.RingOval(cx, cy, rx, r, new SKColor(255, 255, 255, 90), 2);
        }
        s.Line(cx - r, cy, cx + r, cy, new SKColor(255, 255, 255, 110), 2);
        s.Canvas.Restore();
        s.Glow(cx - r * 0.4f, cy - r * 0.4f, r * 0.7f, new SKColor(255, 255, 255, 70));
    }

    private static void Continents(Sketch s, float x, float y, float w, float h, SKColor land)
    {
        // fx and fy place the centre, while fw and fh are radii, all as fractions of the box: a
        // blob with fw 0.15 spans 0.3 of its width.
        void Blob(float fx, float fy, float fw, float fh) => s.Oval(x + fx * w, y + fy * h, fw * w, fh * h, land);
        Blob(0.2f, 0.3f, 0.12f, 0.12f);   // North America
        Blob(0.27f, 0.62f, 0.06f, 0.14f); // South America
        Blob(0.5f, 0.28f, 0.07f, 0.06f);  // Europe
        Blob(0.52f, 0.55f, 0.08f, 0.15f); // Africa
        Blob(0.7f, 0.32f, 0.15f, 0.1f);   // Asia
        Blob(0.82f, 0.7f, 0.06f, 0.05f);  // Australia
    }

    /// <summary>
    /// baseY is the foot and height includes the tip, which takes the top tenth. color applies to
    /// the shaft alone; the tip is Brass whatever the caller passes.
    /// </summary>
    private static void Obelisk(Sketch s, float cx, float baseY, float height, float width, SKColor color)
    {
        var topWidth = width * 0.7f;
        var shaftTop = baseY - height * 0.9f;
        using var shaft = new SKPathBuilder();
        shaft.MoveTo(cx - width / 2, baseY);
        shaft.LineTo(cx - topWidth / 2, shaftTop);
        shaft.LineTo(cx, baseY - height);
        shaft.LineTo(cx + topWidth / 2, shaftTop);
        shaft.LineTo(cx + width / 2, baseY);
        shaft.Close();
        s.Fill(shaft, color);
        using var tip = new SKPathBuilder();
        tip.MoveTo(cx - topWidth / 2, shaftTop);
        tip.LineTo(cx, baseY - height);
        tip.LineTo(cx + topWidth / 2, shaftTop);
        tip.Close();
        s.Fill(tip, Brass);
        // The marks below use fixed offsets and strokes, too coarse for a small obelisk: the 26 px
        // one in Hall stops here, those of 70 and 130 px go on.
        if (width < 60)
        {
            return;
        }
        for (var i = 0; i < 9; i++)
        {
            // At a height of 900 the step is 80 and the last line lies 700 px down a shaft of 810.
            // Below a height of about 318 the marks would run past the foot.
            var gy = shaftTop + 40 + i * (height * 0.8f / 9);
            s.Oval(cx, gy, width * 0.12f, width * 0.06f, new SKColor(0, 0, 0, 70));
            s.Line(cx - width * 0.2f, gy + 20, cx + width * 0.2f, gy + 20, new SKColor(0, 0, 0, 60), 4);
        }
    }

    /// <summary>
    /// size must be above 0, since the loop advances by size * 2 and would otherwise never reach
    /// the right edge. Each hook is 1.5 * size wide: a size of 28 gives 42 px in steps of 56. The
    /// last hook may run over the edge, where the canvas cuts it off.
    /// </summary>
    private static void Meander(Sketch s, float y, float size, SKColor color)
    {
        for (var x = 0f; x < s.Width; x += size * 2)
        {
            using var path = new SKPathBuilder();
            path.MoveTo(x, y + size);
            path.LineTo(x, y);
            path.LineTo(x + size * 1.5f, y);
            path.LineTo(x + size * 1.5f, y + size * 0.7f);
            path.LineTo(x + size * 0.6f, y + size * 0.7f);
            path.LineTo(x + size * 0.6f, y + size * 0.35f);
            s.Stroke(path, color, size * 0.18f);
        }
    }
}

