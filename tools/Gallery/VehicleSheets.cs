/*
 * Walks the vehicle folders, reads each one's JSON template and adds cells to two contact sheets:
 * vehicles gets the assembled parts, the same parts with markers and any animation, while drivers
 * gets the driver art. Cells are added as callbacks that capture the loaded art and, for markers,
 * the JSON itself. Those objects therefore go into the caller's keep list, which must not be
 * disposed until the sheets have finished drawing. Bad input mostly turns into a console line and
 * a broken cell, so one faulty template does not stop the rest.
 */
using System.Text.Json;
using SkiaSharp;

namespace LittleWheels.Gallery;

/// <summary>Assembles each vehicle template from its part SVGs, once plain and once with its authored points.</summary>
internal static class VehicleSheets
{
    /// <summary>
    /// Has to agree with the colours and shapes in DrawMarkers; changing a marker there means
    /// changing this text too.
    /// </summary>
    public const string Legend =
        "markers:  red ring = wheel pivot   blue dot = foam   pink dot = paint   orange diamond = fuel inlet\n" +
        "green square = sticker place   yellow star = sparkle   purple triangle = driver seat   black cross = origin";

    /// <summary>
    /// Order is the authored layer and Index the position in the source list, used to break ties.
    /// Art is null when nothing could be loaded, and such pieces are filtered out before drawing.
    /// </summary>
    private sealed record Piece(string Name, SvgArt? Art, int Order, int Index);

    public static void Build(string vehiclesDir, ContactSheet vehicles, ContactSheet drivers, List<IDisposable> keep)
    {
        if (!Directory.Exists(vehiclesDir))
        {
            Console.WriteLine($"no vehicle folder at {vehiclesDir}");
            return;
        }
        // Ordinal sorting gives the same cell order whatever the file system or culture.
        foreach (var dir in Directory.GetDirectories(vehiclesDir).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(dir);
            // The template must carry its folder's name: folder "bus" is read from bus/bus.json. A
            // missing file raises an IOException and ends up as a broken cell.
            string jsonPath = Path.Combine(dir, name + ".json");
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Console.WriteLine($"{name}: cannot read {name}.json: {e.Message}");
                vehicles.AddBroken(name + "\nno readable template");
                continue;
            }
            // The JsonElements taken from doc are read again when the marker cell is drawn, so doc
            // must outlive this loop and is handed to keep instead of being disposed here.
            keep.Add(doc);
            AddVehicle(name, dir, doc.RootElement, vehicles, drivers, keep);
        }
    }

    private static void AddVehicle(string name, string dir, JsonElement t, ContactSheet vehicles, ContactSheet drivers,
        List<IDisposable> keep)
    {
        var pieces = new List<Piece>();
        var missing = new List<string>();
        int index = 0;
        // The index runs on across both lists, so at equal Order a window is drawn over the parts.
        // With three parts and one window, all of Order 0, the window has index 3 and comes last.
        foreach (var part in Array(t, "Parts").Concat(Array(t, "WindowPlaces")))
        {
            string svg = Str(part, "Svg");
            var art = Load(name, dir, svg, missing, keep);
            pieces.Add(new Piece(Str(part, "Name", svg), art, Int(part, "Order"), index++));
        }
        var sorted = pieces.Where(p => p.Art is not null).OrderBy(p => p.Order).ThenBy(p => p.Index).ToList();
        if (sorted.Count == 0)
        {
            vehicles.AddBroken(name + "\nno drawable parts");
            // The second broken cell stands in for the points view, so a vehicle takes two cells
            // here whether or not its parts load.
            vehicles.AddBroken(name + "\nno drawable parts");
        }
        else
        {
            // One frame around all parts is shared by both cells, so the plain and the marked view
            // have the same scale and position.
            var frame = Union(sorted.Select(p => p.Art!.ViewBox));
            string category = Str(t, "CarType", "?");
            // Built before the animation and driver art load, so it names only files missing from
            // Parts and WindowPlaces; later failures reach the console alone.
            string note = missing.Count > 0 ? "  MISSING " + string.Join(", ", missing) : "";
            vehicles.Add($"{name}\n{category}, Id {Int(t, "Id")}{note}",
                (c, r) => ContactSheet.DrawFitted(c, r, frame, cc => DrawParts(cc, sorted, null)), missing.Count > 0);
            vehicles.Add($"{name}: points\n{Array(t, "FoamPositions").Count()} foam, {Array(t, "PaintPositions").Count()} paint",
                (c, r) => ContactSheet.DrawFitted(c, r, frame, cc => DrawMarkers(cc, t, sorted)));
        }

        if (t.TryGetProperty("Animation", out var anim) && anim.ValueKind == JsonValueKind.Object)
        {
            // ToList makes the loads run once, here. Left lazy, each pass over the query would
            // load the files again and add more entries to keep.
            var animPieces = Array(anim, "Parts")
                .Select((p, i) => new Piece(Str(p, "Name"), Load(name, dir, Str(p, "Svg"), missing, keep), Int(p, "Order"), i))
                .Where(p => p.Art is not null).OrderBy(p => p.Order).ThenBy(p => p.Index).ToList();
            var names = anim.TryGetProperty("Animations", out var a) && a.ValueKind == JsonValueKind.Object
                ? string.Join(", ", a.EnumerateObject().Select(o => o.Name)) : "";
            if (animPieces.Count > 0)
            {
                var frame = Union(animPieces.Select(p => p.Art!.ViewBox));
                vehicles.Add($"{name}: animation\n{names}",
                    (c, r) => ContactSheet.DrawFitted(c, r, frame, cc => DrawParts(cc, animPieces, null)));
            }
            else
            {
                vehicles.AddBroken($"{name}: animation\nno drawable parts");
            }
        }

        if (t.TryGetProperty("Driver", out var driver) && driver.ValueKind == JsonValueKind.Object)
        {
            var art = Load(name, dir, Str(driver, "Svg"), missing, keep);
            string label = $"{Str(driver, "Profession", "?")}\n({name})";
            if (art is null)
            {
                drivers.AddBroken(label);
            }
            else
            {
                drivers.Add(label, (c, r) => ContactSheet.DrawFitted(c, r, art.ViewBox, cc => art.Draw(cc)));
            }
        }
    }

    private static void DrawParts(SKCanvas canvas, List<Piece> pieces, SKPaint? paint)
    {
        foreach (var p in pieces)
        {
            p.Art!.Draw(canvas, paint);
        }
    }

    /// <summary>
    /// Draws in the template's coordinates, on the faded parts. Later markers cover earlier ones,
    /// so the origin cross stays on top. The fill paint is shared, and its colour must be set
    /// before each group.
    /// </summary>
    private static void DrawMarkers(SKCanvas canvas, JsonElement t, List<Piece> pieces)
    {
        // Alpha 90 of 255 leaves the art at about a third of its strength, so the markers stand
        // out.
        using (var faded = new SKPaint { Color = SKColors.White.WithAlpha(90) })
        {
            DrawParts(canvas, pieces, faded);
        }
        using var fill = new SKPaint { IsAntialias = true };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x2B, 0x2D, 0x42) };

        fill.Color = new SKColor(0x11, 0x8A, 0xB2);
        foreach (var p in Points(t, "FoamPositions"))
        {
            canvas.DrawCircle(p, 3.5f, fill);
        }
        fill.Color = new SKColor(0xF1, 0x5B, 0xB5);
        foreach (var p in Points(t, "PaintPositions"))
        {
            canvas.DrawCircle(p, 7, fill);
            canvas.DrawCircle(p, 7, stroke);
        }
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xE6, 0x39, 0x46) };
        foreach (var part in Array(t, "Parts"))
        {
            // Only parts whose Role is exactly "Wheel" and that have a readable Pivot get a ring.
            if (Str(part, "Role") == "Wheel" && TryPoint(part, "Pivot", out var hub))
            {
                canvas.DrawCircle(hub, 45, ring);
                canvas.DrawLine(hub.X - 12, hub.Y, hub.X + 12, hub.Y, ring);
                canvas.DrawLine(hub.X, hub.Y - 12, hub.X, hub.Y + 12, ring);
            }
        }
        fill.Color = new SKColor(0x06, 0xD6, 0xA0);
        foreach (var p in Points(t, "StickerPlaces"))
        {
            var r = SKRect.Create(p.X - 14, p.Y - 14, 28, 28);
            canvas.DrawRect(r, fill);
            canvas.DrawRect(r, stroke);
        }
        if (TryPoint(t, "FuelInlet", out var fuel))
        {
            using var path = Polygon(new(fuel.X, fuel.Y - 16), new(fuel.X + 16, fuel.Y), new(fuel.X, fuel.Y + 16), new(fuel.X - 16, fuel.Y));
            fill.Color = new SKColor(0xF4, 0xA2, 0x61);
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, stroke);
        }
        if (TryPoint(t, "SparkleAt", out var sparkle))
        {
            using var star = Star(sparkle, 20, 8);
            fill.Color = new SKColor(0xFF, 0xD1, 0x66);
            canvas.DrawPath(star, fill);
            canvas.DrawPath(star, stroke);
        }
        if (t.TryGetProperty("Driver", out var driver) && TryPoint(driver, "Seat", out var seat))
        {
            using var tri = Polygon(new(seat.X, seat.Y - 16), new(seat.X + 14, seat.Y + 10), new(seat.X - 14, seat.Y + 10));
            fill.Color = new SKColor(0x9B, 0x5D, 0xE5);
            canvas.DrawPath(tri, fill);
            canvas.DrawPath(tri, stroke);
        }
        if (TryPoint(t, "Origin", out var origin))
        {
            using var cross = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.Black };
            canvas.DrawLine(origin.X - 14, origin.Y, origin.X + 14, origin.Y, cross);
            canvas.DrawLine(origin.X, origin.Y - 14, origin.X, origin.Y + 14, cross);
        }
    }

    /// <summary>
    /// Eight corners, 45 degrees apart, alternate between the outer and inner radius, giving four
    /// tips. The -PI/2 turns the first one upwards, as y grows downwards: with radii 20 and 8,
    /// corner 0 is at (0,-20) from the centre and corner 1 at about (5.7,-5.7).
    /// </summary>
    private static SKPath Star(SKPoint c, float outer, float inner) =>
        Polygon([.. Enumerable.Range(0, 8).Select(i =>
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = Math.PI / 4 * i - Math.PI / 2;
            return new SKPoint(c.X + r * (float)Math.Cos(a), c.Y + r * (float)Math.Sin(a));
        })]);

    /// <summary>
    /// Needs at least one point. Detach hands the finished path to the caller, who must dispose it.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0]);
        foreach (var p in points.Skip(1))
        {
            builder.LineTo(p);
        }
        builder.Close();
        return builder.Detach();
    }

    /// <summary>
    /// Null has two meanings: an empty file name means no art was asked for and is passed over
    /// silently, while a failed load is printed and added to missing. Loaded art goes into keep, so
    /// callers do not dispose it.
    /// </summary>
    private static SvgArt? Load(string vehicle, string dir, string file, List<string> missing, List<IDisposable> keep)
    {
        if (file.Length == 0)
        {
            return null;
        }
        var art = SvgArt.TryLoad(Path.Combine(dir, file), out string error);
        if (art is null)
        {
            Console.WriteLine($"{vehicle}: {file}: {error}");
            missing.Add(file);
            return null;
        }
        keep.Add(art);
        return art;
    }

    /// <summary>
    /// Min and Max throw on an empty list, so callers check that there are pieces first. The list
    /// is stored because it is walked four times.
    /// </summary>
    private static SKRect Union(IEnumerable<SKRect> rects)
    {
        var all = rects.ToList();
        return new SKRect(all.Min(r => r.Left), all.Min(r => r.Top), all.Max(r => r.Right), all.Max(r => r.Bottom));
    }

    /// <summary>
    /// A missing property or one of another kind gives an empty sequence, so callers can loop
    /// without checking.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray() : [];

    private static IEnumerable<SKPoint> Points(JsonElement e, string name)
    {
        foreach (var item in Array(e, name))
        {
            if (ToPoint(item, out var p))
            {
                yield return p;
            }
        }
    }

    private static bool TryPoint(JsonElement e, string name, out SKPoint p)
    {
        p = default;
        return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && ToPoint(v, out p);
    }

    /// <summary>
    /// Needs an array of at least two elements and ignores extra ones: [3, 4, 9] gives (3,4).
    /// </summary>
    private static bool ToPoint(JsonElement v, out SKPoint p)
    {
        p = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2 ||
            !v[0].TryGetSingle(out float x) || !v[1].TryGetSingle(out float y))
        {
            return false;
        }
        p = new SKPoint(x, y);
        return true;
    }

    /// <summary>
    /// The fallback covers a missing or non-string property; an empty string that is present is
    /// returned as it is.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback = "") =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// A missing property or a number that is not a whole Int32, such as 2.5, gives 0, so parts
    /// without an Order sort as layer 0.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.TryGetInt32(out int i) ? i : 0;
}
