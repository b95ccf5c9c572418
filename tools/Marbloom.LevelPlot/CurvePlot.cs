/*
 * Turns level rows into a PNG with two stacked panels sharing one level axis. Write lists the
 * bots, draws axes and lines for each panel, then adds the limit line and legend before encoding
 * the surface to the file. X and Y map levels and rates to pixels for everything plotted, so grid,
 * lines and limit stay aligned. A bot's index in the list picks its colour in both panels and in
 * the legend.
 */
using SkiaSharp;

namespace Marbloom.LevelPlot;

/// <summary>
/// Draws the difficulty curve: per bot, the win rate (top panel) and the three-star rate (bottom panel) against the
/// level, one coloured line per bot, with the strongest bot's limit of a half marked on the win rates.
/// </summary>
public static class CurvePlot
{
    private const int WIDTH = 1400;
    private const int HEIGHT = 1000;
    private const float LEFT = 100;
    /// <summary>
    /// The plot ends at 1170, leaving 230 pixels on the right for the legend.
    /// </summary>
    private const float RIGHT = WIDTH - 230;
    private const float WIN_LIMIT = 0.5f;

    /// <summary>
    /// Indexed modulo its length, so an eighth bot would share the first one's colour.
    /// </summary>
    private static readonly SKColor[] _botColours =
    [
        new(0xD6, 0x27, 0x28), new(0x1F, 0x77, 0xB4), new(0x2C, 0xA0, 0x2C), new(0xFF, 0x7F, 0x0E), new(0x94, 0x67, 0xBD),
        new(0x8C, 0x56, 0x4B), new(0x7F, 0x7F, 0x7F),
    ];

    /// <summary>
    /// Needs at least one row, since Max throws on an empty list. An existing file at the path is
    /// overwritten.
    /// </summary>
    public static void Write(IReadOnlyList<LevelRow> rows, string path)
    {
        // Distinct keeps first-appearance order, so the order of the rows decides the colours and
        // the legend order.
        var bots = rows.Select(row => row.Bot).Distinct().ToArray();
        var lastLevel = rows.Max(row => row.Level);
        using var surface = SKSurface.Create(new SKImageInfo(WIDTH, HEIGHT));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 18);
        using var titleFont = new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        canvas.DrawText($"Level difficulty curve: {bots.Length} bots, levels 1 to {lastLevel}", WIDTH / 2f, 38, SKTextAlign.Center, titleFont, ink);

        // Both areas are 400 pixels high; the 70 between them hold the upper panel's level numbers
        // and axis title.
        var panels = new (SKRect Area, string Label, Func<LevelRow, double> Rate)[]
        {
            (new SKRect(LEFT, 70, RIGHT, 470), "win rate", row => row.WinRate),
            (new SKRect(LEFT, 540, RIGHT, 940), "three-star rate", row => row.ThreeStarRate),
        };
        foreach (var (area, label, rate) in panels)
        {
            DrawAxes(canvas, area, label, lastLevel, font, ink);
            for (var b = 0; b < bots.Length; b++)
            {
                // Sorted because DrawLine joins neighbouring points; a level the bot has no row
                // for is bridged by a straight segment.
                var points = rows.Where(row => row.Bot == bots[b]).OrderBy(row => row.Level)
                    .Select(row => new SKPoint(X(area, row.Level, lastLevel), Y(area, rate(row)))).ToArray();
                DrawLine(canvas, points, _botColours[b % _botColours.Length]);
            }
        }
        // Drawn after the bots' lines so the dashes stay visible over them, and only in the first
        // panel, at y = 470 - 0.5 * 400 = 270.
        using var limit = new SKPaint
        {
            Color = SKColors.DimGray, StrokeWidth = 1.5f, IsStroke = true, IsAntialias = true,
            PathEffect = SKPathEffect.CreateDash([8, 6], 0),
        };
        var win = panels[0].Area;
        canvas.DrawLine(win.Left, Y(win, WIN_LIMIT), win.Right, Y(win, WIN_LIMIT), limit);
        canvas.DrawText("the strongest bot must win more", win.Right - 6, Y(win, WIN_LIMIT) - 8, SKTextAlign.Right, font, ink);
        DrawLegend(canvas, bots, font, ink);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath lets a bare file name resolve to the current folder; the folder must exist
        // before File.Create.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>
    /// Level 1 sits on the left edge and the last level on the right: with 11 levels, level 2 is at
    /// 100 + 1070 / 10 = 207. Max keeps a single-level table from dividing by zero.
    /// </summary>
    private static float X(SKRect area, int level, int lastLevel) =>
        area.Left + (level - 1) * area.Width / Math.Max(1, lastLevel - 1);

    /// <summary>
    /// Canvas y grows downwards, so the rate is subtracted from the bottom: 0.75 in the top panel
    /// gives 470 - 300 = 170.
    /// </summary>
    private static float Y(SKRect area, double rate) => area.Bottom - (float)rate * area.Height;

    private static void DrawAxes(SKCanvas canvas, SKRect area, string label, int lastLevel, SKFont font, SKPaint ink)
    {
        using var grid = new SKPaint { Color = new SKColor(0xE0, 0xE0, 0xE0), StrokeWidth = 1, IsStroke = true };
        using var axis = new SKPaint { Color = SKColors.Black, StrokeWidth = 2, IsStroke = true };
        for (var tick = 0; tick <= 4; tick++)
        {
            var y = Y(area, tick / 4.0);
            canvas.DrawLine(area.Left, y, area.Right, y, grid);
            canvas.DrawText((tick / 4.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), area.Left - 10, y + 6, SKTextAlign.Right, font, ink);
        }
        for (var level = 1; level <= lastLevel; level++)
        {
            var x = X(area, level, lastLevel);
            canvas.DrawLine(x, area.Top, x, area.Bottom, grid);
            // Every level gets a grid line, but only 1, 5, 10 and so on get a number, which keeps
            // the labels from crowding.
            if (level == 1 || level % 5 == 0)
                canvas.DrawText(level.ToString(System.Globalization.CultureInfo.InvariantCulture), x, area.Bottom + 22, SKTextAlign.Center, font, ink);
        }
        // The frame follows the grid so that it covers the pale lines along the edges.
        canvas.DrawRect(area, axis);
        canvas.DrawText("level", area.MidX, area.Bottom + 46, SKTextAlign.Center, font, ink);
        // The turn is about the label's own anchor, so the text reads upwards there; Restore
        // undoes it, or all later drawing would be rotated too.
        canvas.Save();
        canvas.RotateDegrees(-90, area.Left - 62, area.MidY);
        canvas.DrawText(label, area.Left - 62, area.MidY, SKTextAlign.Center, font, ink);
        canvas.Restore();
    }

    private static void DrawLine(SKCanvas canvas, SKPoint[] points, SKColor colour)
    {
        using var stroke = new SKPaint { Color = colour, StrokeWidth = 3, IsStroke = true, IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
        using var dot = new SKPaint { Color = colour, IsAntialias = true };
        // Starts at the second point, so a bot with a single row shows only its dot.
        for (var i = 1; i < points.Length; i++)
            canvas.DrawLine(points[i - 1], points[i], stroke);
        foreach (var point in points)
            canvas.DrawCircle(point, 4.5f, dot);
    }

    private static void DrawLegend(SKCanvas canvas, string[] bots, SKFont font, SKPaint ink)
    {
        var x = RIGHT + 30;
        var y = 90f;
        canvas.DrawText("bots", x, y, SKTextAlign.Left, font, ink);
        for (var b = 0; b < bots.Length; b++)
        {
            // The first bot's baseline is at 122, 32 below the heading; the swatch sits 6 higher
            // to line up with the middle of the text.
            y += 32;
            using var swatch = new SKPaint { Color = _botColours[b % _botColours.Length], StrokeWidth = 4, IsStroke = true, IsAntialias = true };
            canvas.DrawLine(x, y - 6, x + 34, y - 6, swatch);
            canvas.DrawText(bots[b], x + 44, y, SKTextAlign.Left, font, ink);
        }
    }
}
