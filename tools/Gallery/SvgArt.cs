/*
 * Reads an SVG twice: as XML, to take the viewBox from its root, and through SKSvg, to get a
 * drawable picture. TryLoad is the only way to an instance, and it rejects pictures without area,
 * so Draw can divide by the picture's size. The caller owns the result and must dispose it only
 * after the last Draw.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace LittleWheels.Gallery;

/// <summary>An SVG file turned into a picture, placed at its viewBox (the frame its coordinates live in).</summary>
internal sealed class SvgArt : IDisposable
{
    private readonly SKSvg _svg;
    /// <summary>
    /// Comes from _svg.Load and is usable only while _svg is alive, so Dispose releases _svg alone.
    /// </summary>
    private readonly SKPicture _picture;

    private SvgArt(SKSvg svg, SKPicture picture, SKRect viewBox)
    {
        _svg = svg;
        _picture = picture;
        ViewBox = viewBox;
    }

    public SKRect ViewBox { get; }

    /// <summary>Loads a file; on any failure returns null and says why in <paramref name="error"/>.</summary>
    public static SvgArt? TryLoad(string path, out string error)
    {
        error = "";
        if (!File.Exists(path))
        {
            error = "missing file";
            return null;
        }
        SKRect? viewBox;
        try
        {
            var root = XDocument.Load(path).Root;
            if (root is null || root.Name.LocalName != "svg")
            {
                error = "not an SVG document";
                return null;
            }
            // A null viewBox is not a failure; the picture's own size, placed at 0,0, stands in
            // for it further down.
            viewBox = ParseViewBox(root.Attribute("viewBox")?.Value);
        }
        catch (Exception e) when (e is System.Xml.XmlException or IOException or UnauthorizedAccessException)
        {
            error = "unreadable XML: " + e.Message;
            return null;
        }

        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e)
        {
            // No SvgArt owns svg yet, so each failing exit from here on has to dispose it.
            svg.Dispose();
            error = "renderer failed: " + e.Message;
            return null;
        }
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            error = "renderer produced nothing";
            return null;
        }
        var box = viewBox ?? new SKRect(0, 0, picture.CullRect.Width, picture.CullRect.Height);
        return new SvgArt(svg, picture, box);
    }

    /// <summary>Draws the art in its own viewBox coordinates on the canvas's current transform.</summary>
    public void Draw(SKCanvas canvas, SKPaint? paint = null)
    {
        canvas.Save();
        canvas.Translate(ViewBox.Left, ViewBox.Top);
        // Canvas calls apply to points in reverse order: shift the picture to 0,0, scale, then
        // move to the viewBox. With viewBox "10 20 100 50" and a 200 by 100 picture at 0,0 the
        // scale is 0.5, and picture point (200,100) lands on (110,70).
        canvas.Scale(ViewBox.Width / _picture.CullRect.Width, ViewBox.Height / _picture.CullRect.Height);
        canvas.Translate(-_picture.CullRect.Left, -_picture.CullRect.Top);
        canvas.DrawPicture(_picture, paint);
        canvas.Restore();
    }

    private static SKRect? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }
        var v = new float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }
        // A zero or negative size counts as no viewBox, which keeps the scale in Draw positive.
        return v[2] > 0 && v[3] > 0 ? SKRect.Create(v[0], v[1], v[2], v[3]) : null;
    }

    public void Dispose()
    {
        _svg.Dispose();
    }
}
