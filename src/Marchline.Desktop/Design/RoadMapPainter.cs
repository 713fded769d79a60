/*
 * Draws a road plan from above as one PNG, the long road cut into columns that stand side by side.
 * RoadMapLayout works out the picture's size and turns road points into pixels; Paint makes a
 * bitmap of that size, runs the private Painter over it and writes the file through a temporary
 * one. Painter goes through the whole plan again for each column, shifted to that column and
 * clipped to its rectangle, so a shape crossing a column's edge shows a part in both. The header
 * and footer strips are painted last.
 */
using System.Globalization;
using Marchline.Harness;
using SkiaSharp;

namespace Marchline.Desktop;

/// <summary>
/// Where a road plan lands on its picture: the road runs up each column from its bottom, a column holds
/// <see cref="COLUMN_UNITS"/> of road, and the columns stand side by side from the left.
/// </summary>
public sealed class RoadMapLayout
{
    public const float SCALE = 16f;
    public const float COLUMN_UNITS = 110f;
    /// <summary>
    /// Road shown before the start line at z = 0; the START text drawn below that line needs this
    /// room, as the column's clip cuts anything lower.
    /// </summary>
    public const float LEAD = 4f;
    /// <summary>
    /// Margin in pixels on both sides of the road in each column: distance ticks and their numbers
    /// go in the left one, segment numbers in the right one.
    /// </summary>
    public const int SIDE = 76;
    public const int HEADER = 86;
    public const int FOOTER = 56;

    public RoadMapLayout(RoadPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        HalfWidth = plan.HalfWidth;
        StartZ = -LEAD;
        float length = plan.EndZ - StartZ;
        // A plan ending at z = 250 has 254 units to show with the lead, and 254 / 110 rounds up to
        // 3 columns. The minimum of one also keeps the clamp in ColumnOf valid, whose upper bound
        // would otherwise fall below 0.
        Columns = Math.Max(1, (int)MathF.Ceiling(length / COLUMN_UNITS));
        ColumnWidth = (int)(HalfWidth * 2f * SCALE) + SIDE * 2;
        ColumnHeight = (int)(COLUMN_UNITS * SCALE);
        // With a half width of 5 a column is 160 pixels of road and 152 of margins, 312 in all. A
        // picture of one such column is widened to 560; the column stays at the left and the rest
        // keeps the paper colour.
        Width = Math.Max(ColumnWidth * Columns, 560);
        Height = HEADER + ColumnHeight + FOOTER;
    }

    public float HalfWidth { get; }

    public float StartZ { get; }

    public int Columns { get; }

    public int ColumnWidth { get; }

    public int ColumnHeight { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The column that shows distance <paramref name="z"/>.</summary>
    public int ColumnOf(float z) => Math.Clamp((int)MathF.Floor((z - StartZ) / COLUMN_UNITS), 0, Columns - 1);

    /// <summary>Where column <paramref name="column"/> puts the road point (x, z), in pixels of the picture.</summary>
    public (float X, float Y) ToPixel(int column, float x, float z)
    {
        // This is the x of the column's centre, because road x = 0 is the middle of the road. In
        // column 0 with a half width of 5 it is 156, so x = -5 lands at 156 - 80 = 76, where the
        // left margin ends.
        float left = column * ColumnWidth + ColumnWidth * 0.5f;
        float bottom = HEADER + ColumnHeight;
        // The lowest distance of this column: -4, 106, 216 and so on. A point exactly on a border,
        // such as z = 106, belongs to the upper column by the rounding in ColumnOf.
        float zFrom = StartZ + column * COLUMN_UNITS;
        // Subtracting turns the road's upward z into the picture's downward y: z = 0 in column 0
        // is 4 units above the bottom at 86 + 1760 = 1846, so y = 1846 - 64 = 1782. A z outside
        // the column is not refused; it gives a y beyond the column's edge, which Painter relies
        // on together with its clip.
        return (left + x * SCALE, bottom - (z - zFrom) * SCALE);
    }

    /// <summary>Where the road point (x, z) is drawn, in the column that holds it.</summary>
    public (float X, float Y) ToPixel(float x, float z) => ToPixel(ColumnOf(z), x, z);
}

/// <summary>Draws a <see cref="RoadPlan"/> from above into a PNG.</summary>
public static class RoadMapPainter
{
    /// <summary>
    /// The map and the legend in the header take their colours from the same fields, so a changed
    /// colour stays consistent between the two.
    /// </summary>
    public static readonly SKColor Grass = new(96, 160, 76);
    public static readonly SKColor Asphalt = new(92, 98, 114);
    public static readonly SKColor AsphaltAlt = new(80, 86, 102);
    public static readonly SKColor FinishRoad = new(128, 134, 150);
    public static readonly SKColor Grunt = new(220, 60, 50);
    public static readonly SKColor Brute = new(140, 20, 30);
    public static readonly SKColor Runner = new(250, 140, 30);
    public static readonly SKColor Charger = new(170, 60, 200);
    public static readonly SKColor OtherEnemy = new(255, 0, 255);
    public static readonly SKColor Steel = new(214, 220, 230);
    public static readonly SKColor Hazard = new(250, 200, 30);
    public static readonly SKColor Pillar = new(16, 209, 3);
    public static readonly SKColor House = new(170, 110, 60);
    public static readonly SKColor Boss = new(90, 30, 110);
    public static readonly SKColor Path = new(40, 230, 255);
    private static readonly SKColor Ink = new(20, 22, 28);
    private static readonly SKColor Paper = new(244, 244, 238);

    /// <summary>Draws the plan and writes it as a PNG to <paramref name="file"/>; <paramref name="fontFile"/> is the game's font.</summary>
    public static RoadMapLayout Paint(RoadPlan plan, string file, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(file);
        var layout = new RoadMapLayout(plan);
        using var typeface = fontFile is not null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var bitmap = new SKBitmap(new SKImageInfo(layout.Width, layout.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            var painter = new Painter(canvas, layout, plan, typeface);
            painter.All();
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string? directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }
        // a half-written picture never takes the place of a good one
        string temporary = file + ".tmp";
        // The stream is closed at the end of this block, before the move, since Windows would not
        // rename a file that is still held open here.
        using (var stream = File.Create(temporary))
        {
            data.SaveTo(stream);
        }
        File.Move(temporary, file, overwrite: true);
        return layout;
    }

    /// <summary>
    /// Works on the canvas, layout, plan and typeface of one Paint call and owns none of them;
    /// Paint disposes the canvas and the typeface. The methods pass one fill paint around and
    /// change its colour as they go, so each shape must set the colour itself before it draws.
    /// </summary>
    private sealed class Painter(SKCanvas canvas, RoadMapLayout layout, RoadPlan plan, SKTypeface typeface)
    {
        private static string N(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        private float S => RoadMapLayout.SCALE;

        public void All()
        {
            canvas.Clear(Paper);
            for (int c = 0; c < layout.Columns; c++)
            {
                // Save and Restore bracket the clip because a new clip only narrows the one in
                // force: without Restore the second column would be cut to its overlap with the
                // first, which is empty.
                canvas.Save();
                var (left, _) = layout.ToPixel(c, -layout.HalfWidth, 0f);
                float colLeft = c * layout.ColumnWidth;
                canvas.ClipRect(new SKRect(colLeft, RoadMapLayout.HEADER, colLeft + layout.ColumnWidth, RoadMapLayout.HEADER + layout.ColumnHeight));
                Column(c);
                canvas.Restore();
                _ = left;
            }
            Header();
            Footer();
        }

        /// <summary>
        /// Paints one column back to front: grass, road, lines and ticks, start and finish, gates,
        /// hostiles, pillars, house and boss, and the crowd's path on top. Later shapes cover
        /// earlier ones, so the order of the calls decides what stays visible.
        /// </summary>
        private void Column(int c)
        {
            float colLeft = c * layout.ColumnWidth;
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            fill.Color = Grass;
            canvas.DrawRect(new SKRect(colLeft, RoadMapLayout.HEADER, colLeft + layout.ColumnWidth, RoadMapLayout.HEADER + layout.ColumnHeight), fill);
            float h = layout.HalfWidth;

            // the lead-in, the segments and the finish section
            Road(c, layout.StartZ, 0f, AsphaltAlt, fill);
            // Shades alternate by index so that neighbours can be told apart: the lead-in has the
            // darker one, segment 0 the lighter, segment 1 the darker again.
            for (int i = 0; i < plan.Segments.Count; i++)
            {
                var s = plan.Segments[i];
                Road(c, s.StartZ, s.StartZ + s.Length, i % 2 == 0 ? Asphalt : AsphaltAlt, fill);
            }
            // Runs a full column past the plan's end so that the road reaches the top of the last
            // column, wherever in it the end falls; the clip cuts the surplus.
            Road(c, plan.FinishStartZ, plan.EndZ + RoadMapLayout.COLUMN_UNITS, FinishRoad, fill);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = new SKColor(236, 236, 228, 170) };
            foreach (float x in new[] { -1f, 1f })
            {
                Line(c, x, layout.StartZ, x, plan.EndZ + RoadMapLayout.COLUMN_UNITS, line);
            }

            // segment borders with their numbers, and the distance ticks beside the road
            using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Ink };
            using var small = new SKFont(typeface, 11f);
            using var text = new SKPaint { IsAntialias = true, Color = Ink };
            for (int i = 0; i < plan.Segments.Count; i++)
            {
                var (x0, y0) = layout.ToPixel(c, -h, plan.Segments[i].StartZ);
                var (x1, _) = layout.ToPixel(c, h, plan.Segments[i].StartZ);
                canvas.DrawLine(x0 - 8f, y0, x1 + 8f, y0, tick);
                canvas.DrawText("S" + (i + 1).ToString(CultureInfo.InvariantCulture), x1 + 10f, y0 + 4f, SKTextAlign.Left, small, text);
            }
            float zFrom = layout.StartZ + c * RoadMapLayout.COLUMN_UNITS;
            // Starts at the first multiple of 10 at or above the column's lower end: column 0
            // begins at -4 and is marked from 0 to 100, column 1 begins at 106 and is marked from
            // 110 to 210.
            for (int z = (int)MathF.Ceiling(zFrom / 10f) * 10; z <= zFrom + RoadMapLayout.COLUMN_UNITS; z += 10)
            {
                var (x0, y) = layout.ToPixel(c, -h, z);
                canvas.DrawLine(x0 - 14f, y, x0 - 4f, y, tick);
                canvas.DrawText(z.ToString(CultureInfo.InvariantCulture), x0 - 16f, y + 4f, SKTextAlign.Right, small, text);
            }

            StartAndFinish(c, fill);
            foreach (var g in plan.Gates)
            {
                Gate(c, g, fill);
            }
            foreach (var e in plan.Hostiles)
            {
                Hostile(c, e, fill);
            }
            foreach (var p in plan.Pillars)
            {
                PillarAt(c, p, fill);
            }
            FinishSpots(c, fill);
            Track(c);
        }

        private void Road(int c, float z0, float z1, SKColor colour, SKPaint fill)
        {
            var (x0, y0) = layout.ToPixel(c, -layout.HalfWidth, z0);
            var (x1, y1) = layout.ToPixel(c, layout.HalfWidth, z1);
            fill.Color = colour;
            // z1 is the far end and so has the smaller y, which makes y1 the top and y0 the bottom
            // of the rectangle; callers must pass z0 <= z1.
            canvas.DrawRect(new SKRect(x0, y1, x1, y0), fill);
        }

        private void Line(int c, float xa, float za, float xb, float zb, SKPaint paint)
        {
            var (x0, y0) = layout.ToPixel(c, xa, za);
            var (x1, y1) = layout.ToPixel(c, xb, zb);
            canvas.DrawLine(x0, y0, x1, y1, paint);
        }

        private void StartAndFinish(int c, SKPaint fill)
        {
            using var font = new SKFont(typeface, 12f);
            using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
            const int squares = 10;
            float size = layout.HalfWidth * 2f / squares;
            foreach (float z in new[] { 0f, plan.FinishPointZ })
            {
                for (int row = 0; row < 2; row++)
                {
                    for (int i = 0; i < squares; i++)
                    {
                        fill.Color = (i + row) % 2 == 0 ? Ink : SKColors.White;
                        // The two rows lie on either side of z: row 0 from z - size to z, row 1
                        // from z to z + size. The y found here is the square's lower edge, so the
                        // rectangle goes up from it.
                        var (x0, y0) = layout.ToPixel(c, -layout.HalfWidth + size * i, z + (row - 1) * size);
                        canvas.DrawRect(new SKRect(x0, y0 - size * S, x0 + size * S, y0), fill);
                    }
                }
            }
            var (sx, sy) = layout.ToPixel(c, 0f, 0f);
            canvas.DrawText("START", sx, sy + 2f * size * S + 14f, SKTextAlign.Center, font, text);
            var (fx, fy) = layout.ToPixel(c, 0f, plan.FinishPointZ);
            canvas.DrawText("FINISH", fx, fy - 2f * size * S - 4f, SKTextAlign.Center, font, text);
        }

        /// <summary>
        /// Draws a gate as a panel across its width with a dark post at each end and its label
        /// above. The grey of an inactive gate replaces its own colour in the panel, the dashed
        /// path and the label's first line.
        /// </summary>
        private void Gate(int c, PlanGate g, SKPaint fill)
        {
            var colour = new SKColor(g.R, g.G, g.B);
            if (!g.Active)
            {
                colour = new SKColor(150, 150, 150);
            }
            if (g.Moving)
            {
                using var path = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = colour,
                    PathEffect = SKPathEffect.CreateDash([8f, 6f], 0f),
                };
                // MinX and MaxX are taken as the limits of the gate's centre, so half a width is
                // added on each side to show all the road the panel sweeps: centres from -2 to 2
                // with a width of 3 give a line from -3.5 to 3.5. It lies 0.9 units nearer the
                // start, clear of the panel, which reaches 0.35.
                Line(c, g.MinX - g.Width * 0.5f, g.Z - 0.9f, g.MaxX + g.Width * 0.5f, g.Z - 0.9f, path);
            }
            var (x0, y) = layout.ToPixel(c, g.X - g.Width * 0.5f, g.Z);
            var (x1, _) = layout.ToPixel(c, g.X + g.Width * 0.5f, g.Z);
            fill.Color = colour;
            canvas.DrawRect(new SKRect(x0, y - 0.35f * S, x1, y + 0.35f * S), fill);
            fill.Color = Ink;
            canvas.DrawRect(new SKRect(x0 - 2f, y - 0.45f * S, x0 + 3f, y + 0.45f * S), fill);
            canvas.DrawRect(new SKRect(x1 - 3f, y - 0.45f * S, x1 + 2f, y + 0.45f * S), fill);

            // the label above the panel, number and word on two lines so that neighbours do not run together
            string label = g.Active ? g.Label : g.Label + " (off)";
            // Splits at the first space only: "+10 soldiers" becomes "+10" and "soldiers". A label
            // without a space stays on one line and leaves the second string empty, which Outlined
            // skips.
            int space = label.IndexOf(' ', StringComparison.Ordinal);
            string first = space < 0 ? label : label[..space];
            string second = space < 0 ? "" : label[(space + 1)..];
            using var big = new SKFont(typeface, 13f);
            using var small = new SKFont(typeface, 9f);
            float cx = (x0 + x1) * 0.5f;
            Outlined(first, cx, y - 0.45f * S - 13f, big, colour);
            Outlined(second, cx, y - 0.45f * S - 3f, small, SKColors.White);
        }

        /// <summary>
        /// Draws the text twice, a 3 pixel dark stroke first and the colour over it, so that it
        /// stands out from what lies beneath; in the other order the stroke would eat into the
        /// letters.
        /// </summary>
        private void Outlined(string s, float x, float y, SKFont font, SKColor colour)
        {
            if (s.Length == 0)
            {
                return;
            }
            using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Ink };
            using var text = new SKPaint { IsAntialias = true, Color = colour };
            canvas.DrawText(s, x, y, SKTextAlign.Center, font, outline);
            canvas.DrawText(s, x, y, SKTextAlign.Center, font, text);
        }

        private void Hostile(int c, PlanHostile e, SKPaint fill)
        {
            var (x, y) = layout.ToPixel(c, e.X, e.Z);
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink };
            switch (e.Kind)
            {
                case PlanKind.Grunt or PlanKind.Brute or PlanKind.Runner or PlanKind.Charger or PlanKind.OtherEnemy:
                {
                    var colour = e.Kind switch
                    {
                        PlanKind.Grunt => Grunt,
                        PlanKind.Brute => Brute,
                        PlanKind.Runner => Runner,
                        PlanKind.Charger => Charger,
                        _ => OtherEnemy,
                    };
                    // A scale below 1 counts as 1, so the radius does not fall under 0.5 * 16 = 8
                    // pixels; a scale of 2 gives 16.
                    float r = 0.5f * MathF.Max(1f, e.Scale) * S;
                    fill.Color = colour;
                    canvas.DrawCircle(x, y, r, fill);
                    canvas.DrawCircle(x, y, r, stroke);
                    if (e.Kind is PlanKind.Runner or PlanKind.Charger)
                    {
                        // walkers come down the road at the crowd
                        canvas.DrawLine(x, y + r, x, y + r + 10f, stroke);
                        canvas.DrawLine(x - 4f, y + r + 6f, x, y + r + 10f, stroke);
                        canvas.DrawLine(x + 4f, y + r + 6f, x, y + r + 10f, stroke);
                    }
                    break;
                }
                case PlanKind.MovingSaw:
                {
                    // The limits of the saw's centre. The rail goes one unit beyond each, so the
                    // blade, whose teeth reach 0.6 * 1.25 = 0.75 units, stays on it at either
                    // limit.
                    var (a, _) = layout.ToPixel(c, e.MinX, e.Z);
                    var (b, _) = layout.ToPixel(c, e.MaxX, e.Z);
                    fill.Color = Ink;
                    canvas.DrawRect(new SKRect(a - S, y - 0.25f * S, b + S, y + 0.25f * S), fill);
                    fill.Color = Hazard;
                    canvas.DrawRect(new SKRect(a - S, y - 0.35f * S, b + S, y - 0.25f * S), fill);
                    canvas.DrawRect(new SKRect(a - S, y + 0.25f * S, b + S, y + 0.35f * S), fill);
                    Blade(x, y, 0.6f * S, fill, stroke);
                    break;
                }
                case PlanKind.SpinnerSaw:
                {
                    using var sweep = new SKPaint
                    {
                        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Hazard,
                        PathEffect = SKPathEffect.CreateDash([6f, 4f], 0f),
                    };
                    // The dashed circle marks the reach around the hub; the blade is drawn at one
                    // sample spot on it, straight to the right.
                    canvas.DrawCircle(x, y, e.Reach * S, sweep);
                    fill.Color = Hazard;
                    canvas.DrawCircle(x, y, 0.3f * S, fill);
                    canvas.DrawCircle(x, y, 0.3f * S, stroke);
                    Blade(x + e.Reach * S, y, 0.45f * S, fill, stroke);
                    break;
                }
                // A kind not named above, a newly added one included, ends up here as a single
                // blade.
                default:
                    Blade(x, y, 0.6f * S, fill, stroke);
                    break;
            }
        }

        /// <summary>
        /// Traces 20 points around the centre, 18 degrees apart, alternating between 1.25 r and r,
        /// which gives 10 teeth: for r = 8 the tips are at 10. It leaves the shared fill paint at
        /// the steel colour, so a caller must set it again before its next fill.
        /// </summary>
        private void Blade(float x, float y, float r, SKPaint fill, SKPaint stroke)
        {
            using var teeth = new SKPath();
            const int n = 10;
            for (int i = 0; i < n * 2; i++)
            {
                float a = MathF.PI * i / n;
                float rr = i % 2 == 0 ? r * 1.25f : r;
                var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
                if (i == 0)
                {
                    teeth.MoveTo(p);
                }
                else
                {
                    teeth.LineTo(p);
                }
            }
            teeth.Close();
            fill.Color = Steel;
            canvas.DrawPath(teeth, fill);
            canvas.DrawPath(teeth, stroke);
        }

        private void PillarAt(int c, PlanPillar p, SKPaint fill)
        {
            var (x, y) = layout.ToPixel(c, p.X, p.Z);
            float r = 0.55f * S;
            fill.Color = Pillar;
            canvas.DrawRect(new SKRect(x - r, y - r, x + r, y + r), fill);
            using var font = new SKFont(typeface, 11f);
            Outlined(p.Value.ToString(CultureInfo.InvariantCulture), x, y - r - 3f, font, SKColors.White);
        }

        private void FinishSpots(int c, SKPaint fill)
        {
            using var font = new SKFont(typeface, 13f);
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink };
            if (plan.House is { } house)
            {
                var (x, y) = layout.ToPixel(c, house.X, house.Z);
                float r = 2.2f * S;
                fill.Color = House;
                canvas.DrawRect(new SKRect(x - r, y - r, x + r, y + r), fill);
                canvas.DrawRect(new SKRect(x - r, y - r, x + r, y + r), stroke);
                Outlined("HOUSE", x, y + 5f, font, SKColors.White);
            }
            if (plan.Boss is { } boss)
            {
                var (x, y) = layout.ToPixel(c, boss.X, boss.Z);
                float r = 1.8f * S;
                fill.Color = Boss;
                canvas.DrawCircle(x, y, r, fill);
                canvas.DrawCircle(x, y, r, stroke);
                Outlined("BOSS", x, y + 5f, font, SKColors.White);
            }
        }

        private void Track(int c)
        {
            var track = plan.Track;
            // One sample makes no line; such a track gets no dot or number either.
            if (track.Count < 2)
            {
                return;
            }
            using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6f, Color = new SKColor(0, 0, 0, 110), StrokeCap = SKStrokeCap.Round };
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Path, StrokeCap = SKStrokeCap.Round };
            using var path = new SKPath();
            // Samples are mapped with this column's offset even when they belong to another
            // column, so the line runs on past the edges and the clip cuts it without a gap.
            for (int i = 0; i < track.Count; i++)
            {
                var (x, y) = layout.ToPixel(c, track[i].X, track[i].Z);
                if (i == 0)
                {
                    path.MoveTo(x, y);
                }
                else
                {
                    path.LineTo(x, y);
                }
            }
            canvas.DrawPath(path, shadow);
            canvas.DrawPath(path, paint);

            // the head count and the years where they changed, no closer than a few units apart
            using var font = new SKFont(typeface, 11f);
            using var dot = new SKPaint { IsAntialias = true, Color = Path };
            int lastCount = -1;
            int lastYears = -1;
            float lastZ = float.MinValue;
            for (int i = 0; i < track.Count; i++)
            {
                var t = track[i];
                int years = (int)MathF.Round(t.Years);
                bool last = i == track.Count - 1;
                // A sample is a candidate when its count or whole years differ from the last label
                // and it lies at least 7 units further on. The final sample skips both tests, so
                // the end of the run is shown even when nothing changed. With a label at z = 20, a
                // change at z = 25 has to wait for a sample at 27 or beyond.
                if (!last && (t.Count == lastCount && years == lastYears || t.Z - lastZ < 7f))
                {
                    continue;
                }
                // the numbers settle a moment after a gate: wait until they hold for two samples
                if (!last && i + 1 < track.Count && (track[i + 1].Count != t.Count || (int)MathF.Round(track[i + 1].Years) != years))
                {
                    // The remembered values stay as they are, so the next sample is tried afresh:
                    // of the counts 14, 18, 18 the 14 gets no label and the first 18 does.
                    continue;
                }
                lastCount = t.Count;
                lastYears = years;
                lastZ = t.Z;
                var (x, y) = layout.ToPixel(c, t.X, t.Z);
                canvas.DrawCircle(x, y, 4f, dot);
                string s = t.Count.ToString(CultureInfo.InvariantCulture) + " · " + N(t.Years) + "y";
                // The text goes toward the middle of the road: to the right for a crowd at or left
                // of the centre, to the left otherwise, and so away from the nearer margin.
                bool right = t.X <= 0f;
                using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Ink };
                using var text = new SKPaint { IsAntialias = true, Color = Path };
                float tx = right ? x + 8f : x - 8f;
                var align = right ? SKTextAlign.Left : SKTextAlign.Right;
                canvas.DrawText(s, tx, y + 4f, align, font, ink);
                canvas.DrawText(s, tx, y + 4f, align, font, text);
            }
        }

        private void Header()
        {
            using var fill = new SKPaint { Color = Paper };
            canvas.DrawRect(new SKRect(0, 0, layout.Width, RoadMapLayout.HEADER), fill);
            using var title = new SKFont(typeface, 20f);
            using var font = new SKFont(typeface, 12f);
            using var ink = new SKPaint { IsAntialias = true, Color = Ink };
            float length = plan.FinishPointZ;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"Level {plan.Level}: {plan.Segments.Count} segments, {length:0} units to the finish, {(plan.Boss is null ? "pillars and house" : "boss")}");
            canvas.DrawText(line, 10f, 26f, SKTextAlign.Left, title, ink);
            // A plan without a bot's name or without samples gets no second line; the check on
            // Count also guards the read of the last element.
            if (plan.BotName is { } bot && plan.Track.Count > 0)
            {
                var end = plan.Track[^1];
                string run = string.Create(CultureInfo.InvariantCulture,
                    $"crowd path: bot {bot}, {plan.Outcome}, {end.Count} soldiers and {end.Years:0.#} years at the end");
                canvas.DrawText(run, 10f, 46f, SKTextAlign.Left, font, ink);
            }

            // the legend
            float x = 10f;
            float y = 70f;
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Ink };
            foreach (var (name, colour) in new[] { ("grunt", Grunt), ("brute", Brute), ("runner", Runner), ("charger", Charger) })
            {
                fill.Color = colour;
                canvas.DrawCircle(x + 6f, y - 4f, 6f, fill);
                canvas.DrawCircle(x + 6f, y - 4f, 6f, stroke);
                canvas.DrawText(name, x + 16f, y, SKTextAlign.Left, font, ink);
                // The next entry starts after the word just drawn: 16 pixels from symbol to word,
                // the word's width and a gap of 8.
                x += 24f + font.MeasureText(name);
            }
            Blade(x + 6f, y - 4f, 5f, fill, stroke);
            canvas.DrawText("saw", x + 16f, y, SKTextAlign.Left, font, ink);
            x += 24f + font.MeasureText("saw");
            fill.Color = Pillar;
            canvas.DrawRect(new SKRect(x, y - 10f, x + 12f, y + 2f), fill);
            canvas.DrawText("pillar", x + 16f, y, SKTextAlign.Left, font, ink);
            x += 24f + font.MeasureText("pillar");
            using var path = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Path };
            canvas.DrawLine(x, y - 4f, x + 16f, y - 4f, path);
            canvas.DrawText("crowd: soldiers · years", x + 20f, y, SKTextAlign.Left, font, ink);
        }

        private void Footer()
        {
            float top = RoadMapLayout.HEADER + layout.ColumnHeight;
            using var fill = new SKPaint { Color = Paper };
            canvas.DrawRect(new SKRect(0, top, layout.Width, layout.Height), fill);
            using var ink = new SKPaint { IsAntialias = true, Color = Ink, StrokeWidth = 2f };
            using var font = new SKFont(typeface, 12f);
            // a bar ten units long, marked every unit
            float x0 = 10f;
            float y = top + 30f;
            canvas.DrawLine(x0, y, x0 + 10f * S, y, ink);
            for (int i = 0; i <= 10; i++)
            {
                // The marks at 0, 5 and 10 are twice as tall as the rest. Bar and marks are both
                // computed from S, 160 pixels at the present scale, so they follow a change of
                // SCALE.
                float h = i % 5 == 0 ? 8f : 4f;
                canvas.DrawLine(x0 + i * S, y - h, x0 + i * S, y, ink);
            }
            canvas.DrawText("10 game units (the road is 10 wide; z counts up each column from the start line)", x0 + 10f * S + 10f, y + 4f,
                SKTextAlign.Left, font, ink);
        }
    }
}
