/*
 * Finds the repository, draws the vehicles, drivers and sprite folders as contact sheets and
 * prints the path of each page written. Loaded pictures go into one shared list and are disposed
 * at the end, because the sheets draw them only while saving. SpriteSheet handles one folder of
 * SVG files, choosing the grid from the sizes of its pictures, and FindRepoRoot supplies the
 * folder that the assets are read from.
 */
using System.Globalization;
using LittleWheels.Gallery;
using SkiaSharp;

// Contact sheets of every authored picture: dotnet run --project tools/Gallery -- [outdir]
string root = FindRepoRoot();
// A relative argument is resolved against the working folder, not the repository root.
string outDir = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(root, "out", "gallery"));
Directory.CreateDirectory(outDir);
string assets = Path.Combine(root, "assets");

string fontPath = Path.Combine(assets, "Fonts", "Comfortaa-Bold.ttf");
// FromFile gives null if it cannot load the font, and the labels then fall back to the default
// face.
using var font = SKTypeface.FromFile(fontPath) ?? SKTypeface.Default;
if (!File.Exists(fontPath))
{
    Console.WriteLine($"font missing at {fontPath}, labels use the default face");
}

var keep = new List<IDisposable>();
var written = new List<string>();
try
{
    var vehicles = new ContactSheet("Vehicles", 4, 0.72f, VehicleSheets.Legend);
    var drivers = new ContactSheet("Drivers", 8, 1.45f);
    // Fills both sheets in one pass, so it must come before either is saved.
    VehicleSheets.Build(Path.Combine(assets, "Vehicles"), vehicles, drivers, keep);
    written.AddRange(vehicles.Save(outDir, "vehicles", font));
    written.AddRange(drivers.Save(outDir, "drivers", font));

    string sprites = Path.Combine(assets, "Sprites");
    if (Directory.Exists(sprites))
    {
        // Groups files by the folder that directly holds them, so a subfolder gets a sheet of its
        // own. Keys are relative to the assets with forward slashes, such as Sprites/UI, and the
        // ordinal order does not depend on the machine's culture.
        var groups = Directory.GetFiles(sprites, "*.svg", SearchOption.AllDirectories)
            .GroupBy(f => Path.GetRelativePath(assets, Path.GetDirectoryName(f)!).Replace('\\', '/'))
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            written.AddRange(SpriteSheet(group.Key, [.. group.OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal)],
                assets, outDir, font, keep));
        }
    }
    else
    {
        Console.WriteLine($"no sprite folder at {sprites}");
    }
}
finally
{
    // Runs even if a sheet fails, so the pictures loaded up to then are still released.
    foreach (var d in keep)
    {
        d.Dispose();
    }
}

foreach (var path in written)
{
    Console.WriteLine("wrote " + path);
}
return 0;

static IReadOnlyList<string> SpriteSheet(string folder, string[] files, string assets, string outDir, SKTypeface font,
    List<IDisposable> keep)
{
    var arts = new List<(string Resource, SvgArt? Art)>();
    foreach (var file in files)
    {
        // The name is the path below the assets without its extension: Sprites/UI/Back.svg becomes
        // Sprites/UI/Back.
        string resource = Path.ChangeExtension(Path.GetRelativePath(assets, file), null).Replace('\\', '/');
        var art = SvgArt.TryLoad(file, out string error);
        if (art is null)
        {
            Console.WriteLine($"{resource}: {error}");
        }
        else
        {
            keep.Add(art);
        }
        // A picture that failed to load stays in the list with null, so it shows as a cross on the
        // sheet and does not silently vanish.
        arts.Add((resource, art));
    }
    var sizes = arts.Where(a => a.Art is not null).Select(a => a.Art!.ViewBox).ToList();
    // Columns follow the typical picture in the folder; a few big ones are simply drawn smaller.
    var widths = sizes.Select(v => v.Width).Order().ToList();
    // Takes the median width, which one huge picture cannot shift much. With no readable picture,
    // 100 leads to six columns.
    float typical = widths.Count > 0 ? widths[widths.Count / 2] : 100;
    int columns = typical > 1500 ? 2 : typical > 600 ? 4 : 6;
    var aspects = sizes.Select(v => v.Height / v.Width).Order().ToList();
    // Takes the height-to-width ratio three quarters up the sorted list, so most pictures fill the
    // width of their tile. With eight pictures that is index 6. The clamp keeps one folder's
    // extreme shapes from making very flat or tall tiles.
    float aspect = aspects.Count > 0 ? Math.Clamp(aspects[aspects.Count * 3 / 4], 0.5f, 1.1f) : 1;

    var sheet = new ContactSheet(folder, columns, aspect);
    foreach (var (resource, art) in arts)
    {
        // Drops the folder and the slash after it, so Sprites/UI/Back in Sprites/UI is labelled
        // Back.
        string shortName = resource[(folder.Length + 1)..];
        if (art is null)
        {
            sheet.AddBroken(shortName + "\nbroken or missing");
            continue;
        }
        // A hundred view box units count as one unit, so 250 x 130 reads "2.5 x 1.3 units". The
        // invariant culture keeps the decimal point on any machine.
        string size = string.Create(CultureInfo.InvariantCulture, $"{art.ViewBox.Width / 100:0.##} x {art.ViewBox.Height / 100:0.##} units");
        sheet.Add(shortName + "\n" + size, (c, r) => ContactSheet.DrawFitted(c, r, art.ViewBox, cc => art.Draw(cc)));
    }
    var extra = new List<string>();
    if (folder == "Sprites/UI")
    {
        // Interface icons as they appear on a small phone: 64 px, on light and on dark ground.
        var small = new ContactSheet("Sprites/UI at 64 px", 12, 0.9f);
        // The pattern also rejects null, so pictures that failed to load are left out here and
        // appear only on the main sheet.
        foreach (var (resource, art) in arts.Where(a => a.Art is { ViewBox.Width: <= 130 }))
        {
            small.Add(resource["Sprites/UI/".Length..], (c, r) =>
            {
                using var darkGround = new SKPaint { Color = new SKColor(0x4A, 0x4E, 0x69) };
                // Only the right half is darkened. Twelve columns leave an art area 132 px wide,
                // so each half has 66 px for a 64 px icon.
                c.DrawRect(SKRect.Create(r.MidX, r.Top, r.Width / 2, r.Height), darkGround);
                ContactSheet.DrawAtSize(c, SKRect.Create(r.Left, r.Top, r.Width / 2, r.Height), art!.ViewBox, 64, cc => art.Draw(cc));
                ContactSheet.DrawAtSize(c, SKRect.Create(r.MidX, r.Top, r.Width / 2, r.Height), art.ViewBox, 64, cc => art.Draw(cc));
            });
        }
        extra.AddRange(small.Save(outDir, "sprites-UI-64px", font));
    }
    // The top folder needs its own case because it is shorter than the prefix that is cut off.
    // Sprites/UI/Minigames becomes sprites-UI-Minigames, which is a single file name and not a
    // path.
    string sheetName = folder == "Sprites" ? "sprites" : "sprites-" + folder["Sprites/".Length..].Replace('/', '-');
    return [.. sheet.Save(outDir, sheetName, font), .. extra];
}

// The working folder first, then the build output, then where this file was compiled from.
static string FindRepoRoot([System.Runtime.CompilerServices.CallerFilePath] string sourceFile = "")
{
    // The compiler fills in the path of this source file when the caller passes nothing, which
    // gives a third place to start if the first two lie outside the repository.
    string[] starts = [Directory.GetCurrentDirectory(), AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? ""];
    foreach (var start in starts.Where(s => s.Length > 0))
    {
        // Climbs towards the drive root, where Parent is null. The nearest folder with both the
        // solution file and an assets folder wins.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LittleWheels.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }
        }
    }
    Console.WriteLine("repository root not found, reading assets from the working folder");
    return Directory.GetCurrentDirectory();
}
