/*
 * Collects labelled drawing callbacks and lays them out in a grid of equal tiles, split over PNG
 * pages. Add and AddBroken only store a callback; Save works out the layout, runs the callbacks
 * and writes the files. Whatever a callback captures must therefore stay alive until Save returns.
 * The static DrawAtSize and DrawFitted are for use inside callbacks, to place a picture in the
 * tile rectangle they receive.
 */
using SkiaSharp;

namespace LittleWheels.Gallery;

/// <summary>A labelled grid of tiles written as one or more PNG pages about 2000 px wide.</summary>
internal sealed class ContactSheet(string title, int columns, float tileAspect, string? legend = null)
{
    public const int Width = 2000;
    private const int Margin = 24;
    private const int Gap = 16;
    private const int LabelHeight = 58;
    private const int MaxPageHeight = 6000;

    /// <summary>
    /// Tiles appear in the order they were added. Broken only selects the pink panel, so a flagged
    /// tile still runs its own drawing.
    /// </summary>
    private readonly List<(string Label, bool Broken, Action<SKCanvas, SKRect> Draw)> _tiles = [];

    public int Count => _tiles.Count;

    public void Add(string label, Action<SKCanvas, SKRect> draw, bool flagged = false) => _tiles.Add((label, flagged, draw));

    /// <summary>A red cross where a picture should be.</summary>
    public void AddBroken(string label) => _tiles.Add((label, true, DrawCross));

    /// <summary>Writes <paramref name="baseName"/>.png, or -1, -2, ... when the grid needs several pages.</summary>
    public IReadOnlyList<string> Save(string outDir, string baseName, SKTypeface font)
    {
        // Takes the margins and gaps off first and shares the rest. Four columns give (2000 - 48 -
        // 48) / 4 = 476 px, and the division drops any remainder.
        int tileW = (Width - 2 * Margin - (columns - 1) * Gap) / columns;
        int artH = (int)(tileW * tileAspect);
        int tileH = artH + LabelHeight;
        var legendLines = legend?.Split('\n') ?? [];
        int header = 80 + legendLines.Length * 30 + (legendLines.Length > 0 ? 12 : 0);
        // At least one row, even if a tile is taller than a page, because zero would make the page
        // count below divide by zero. Eight columns at aspect 1.45 without a legend give 5896 /
        // 407, so 14 rows.
        int rowsPerPage = Math.Max(1, (MaxPageHeight - header - Margin) / (tileH + Gap));
        int perPage = rowsPerPage * columns;
        // Rounds up, so 113 tiles at 112 a page need two pages. An empty sheet still writes one
        // page with its title.
        int pages = Math.Max(1, (_tiles.Count + perPage - 1) / perPage);
        var written = new List<string>();

        using var titleFont = new SKFont(font, 40);
        using var labelFont = new SKFont(font, 19);
        using var legendFont = new SKFont(font, 22);
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2D, 0x42), IsAntialias = true };
        using var panel = new SKPaint { Color = new SKColor(0xF1, 0xF3, 0xF7), IsAntialias = true };
        using var brokenPanel = new SKPaint { Color = new SKColor(0xFF, 0xE3, 0xE3), IsAntialias = true };
        using var check = new SKPaint { Color = new SKColor(0xE4, 0xE8, 0xEF) };

        for (int page = 0; page < pages; page++)
        {
            var slice = _tiles.Skip(page * perPage).Take(perPage).ToList();
            int rows = Math.Max(1, (slice.Count + columns - 1) / columns);
            // A page is only as tall as its own rows, so the last one may be shorter than the
            // others.
            int height = header + rows * (tileH + Gap) + Margin;
            using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.White);
            string pageTitle = pages > 1 ? $"{title}  ({page + 1}/{pages})" : title;
            canvas.DrawText(pageTitle, Margin, 56, SKTextAlign.Left, titleFont, ink);
            for (int l = 0; l < legendLines.Length; l++)
            {
                canvas.DrawText(legendLines[l], Margin, 100 + l * 30, SKTextAlign.Left, legendFont, ink);
            }

            for (int i = 0; i < slice.Count; i++)
            {
                var (label, broken, draw) = slice[i];
                float x = Margin + i % columns * (tileW + Gap);
                float y = header + i / columns * (tileH + Gap);
                var tile = SKRect.Create(x, y, tileW, tileH);
                canvas.DrawRoundRect(tile, 12, 12, broken ? brokenPanel : panel);
                // Inset by 8 px at the sides and top. The bottom edge falls at y + artH, where the
                // label strip begins.
                var art = SKRect.Create(x + 8, y + 8, tileW - 16, artH - 8);
                DrawChecker(canvas, art, check);
                // The clip and the save and restore pair keep a callback's overflow and transforms
                // away from the label and the tiles that follow.
                canvas.Save();
                canvas.ClipRect(art);
                draw(canvas, art);
                canvas.Restore();
                DrawLabel(canvas, label, x + tileW / 2f, y + artH + 24, tileW - 12, labelFont, ink);
            }

            string name = pages > 1 ? $"{baseName}-{page + 1}.png" : baseName + ".png";
            string path = Path.Combine(outDir, name);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // The folder must already exist, while a file of the same name is overwritten. The
            // block closes the file before its path is reported.
            using (var file = File.Create(path))
            {
                data.SaveTo(file);
            }
            written.Add(path);
        }
        return written;
    }

    /// <summary>Draws a source rectangle at a fixed pixel size (its longer side), centred in the tile.</summary>
    public static void DrawAtSize(SKCanvas canvas, SKRect tile, SKRect source, float pixels, Action<SKCanvas> draw)
    {
        float scale = pixels / Math.Max(source.Width, source.Height);
        canvas.Save();
        // Moves the source's centre onto the tile's centre. The offset uses the scaled centre
        // because the scaling applies to the points before this shift. A 128 x 64 source at 64 px
        // gets scale 0.5 and covers 64 x 32.
        canvas.Translate(tile.MidX - source.MidX * scale, tile.MidY - source.MidY * scale);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Restore();
    }

    /// <summary>Fits a source rectangle into a tile, centred, with a little air, and draws in source coordinates.</summary>
    public static void DrawFitted(SKCanvas canvas, SKRect tile, SKRect source, Action<SKCanvas> draw)
    {
        // A source without area has no usable scale, so the tile shows only its background.
        if (source.Width <= 0 || source.Height <= 0)
        {
            return;
        }
        // The smaller ratio makes both sides fit, and the 16 leaves 8 px of air at each edge. A
        // square of 1000 in a 460 x 334 tile is scaled by 0.318.
        float scale = Math.Min((tile.Width - 16) / source.Width, (tile.Height - 16) / source.Height);
        canvas.Save();
        canvas.Translate(tile.MidX - source.MidX * scale, tile.MidY - source.MidY * scale);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Restore();
    }

    private static void DrawCross(SKCanvas canvas, SKRect r)
    {
        using var red = new SKPaint
        {
            Color = new SKColor(0xE6, 0x39, 0x46), StrokeWidth = 10, IsAntialias = true,
            Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round,
        };
        // Each stroke reaches 0.3 of the shorter side from the centre, so the cross spans 60
        // percent of it.
        float s = Math.Min(r.Width, r.Height) * 0.3f;
        canvas.DrawLine(r.MidX - s, r.MidY - s, r.MidX + s, r.MidY + s, red);
        canvas.DrawLine(r.MidX - s, r.MidY + s, r.MidX + s, r.MidY - s, red);
    }

    // A faint checker shows where a picture is transparent and keeps white art visible.
    private static void DrawChecker(SKCanvas canvas, SKRect r, SKPaint paint)
    {
        const int cell = 16;
        canvas.Save();
        // The last cells of a row or column may reach past the rectangle, so they are cut off
        // here.
        canvas.ClipRect(r);
        for (float yy = r.Top, row = 0; yy < r.Bottom; yy += cell, row++)
        {
            // Odd rows start one cell further right, and the step of two cells leaves the gaps
            // that form the pattern.
            for (float xx = r.Left + (row % 2) * cell; xx < r.Right; xx += 2 * cell)
            {
                canvas.DrawRect(xx, yy, cell, cell, paint);
            }
        }
        canvas.Restore();
    }

    private static void DrawLabel(SKCanvas canvas, string label, float cx, float y, float maxWidth, SKFont font, SKPaint ink)
    {
        var lines = label.Split('\n');
        // Draws two lines at most, which is what the label strip has room for. Further lines are
        // dropped.
        for (int i = 0; i < lines.Length && i < 2; i++)
        {
            string line = lines[i];
            while (line.Length > 3 && font.MeasureText(line) > maxWidth)
            {
                // Takes off four characters and adds one, so a round shortens the text by three,
                // and the next round removes the old ellipsis with the rest. The length check
                // keeps at least four characters to cut.
                line = line[..^4] + "…";
            }
            canvas.DrawText(line, cx, y + i * 23, SKTextAlign.Center, font, ink);
        }
    }
}
