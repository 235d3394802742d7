using System.Globalization;
using System.Text.Json;
using System.Xml;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine;

/// <summary>
/// Resources by the game's paths ("Voice/eng/Let's wash the", "Sprites/WorkTechnics", "Prefabs/Effects/Highlight").
/// Registered objects and factories come first; then files under the assets folder, through the manifests
/// (assets/manifest*.json, for names a file system cannot hold) or by the path plus a known extension.
/// A missing resource gives none and one warning.
/// </summary>
public sealed class ResourceDb
{
    private static readonly string[] Extensions = { ".svg", ".png", ".ogg", ".wav", ".json", ".txt", ".ttf" };

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _manifest = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public string? Root { get; }

    public ResourceDb(string? root)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        if (Root is not null) LoadManifests();
    }

    private void LoadManifests()
    {
        if (!Directory.Exists(Root))
        {
            Log.Warning($"Assets folder '{Root}' does not exist; every resource will be missing");
            return;
        }
        foreach (string file in Directory.GetFiles(Root!, "manifest*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                string? text = SafeFile.TryReadText(file, SafeFile.MaxDataBytes, out string? problem);
                if (text is null)
                {
                    Log.Warning($"Resource manifest '{file}' is unreadable ({problem}); its entries are skipped");
                    continue;
                }
                var map = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (map is null) continue;
                foreach (var kv in map) _manifest[kv.Key] = kv.Value;
            }
            catch (JsonException e)
            {
                Log.Warning($"Resource manifest '{file}' is broken ({Log.Outside(e.Message)}); its entries are skipped");
            }
        }
    }

    /// <summary>Registers a ready object (a template built by content code, a material).</summary>
    public void Register(string path, object value)
    {
        _registered[path] = value;
        _cache.Remove(path);
    }

    /// <summary>Registers an object made on first load.</summary>
    public void RegisterFactory(string path, Func<object?> factory)
    {
        _factories[path] = factory;
        _cache.Remove(path);
    }

    public IEnumerable<string> RegisteredPaths => _registered.Keys.Concat(_factories.Keys);

    /// <summary>Paths the manifest maps to files (names a file system cannot hold, such as spoken phrases).</summary>
    public IEnumerable<string> ManifestPaths => _manifest.Keys;

    /// <summary>The file a path maps to, or none.</summary>
    public string? ResolveFile(string path)
    {
        if (Root is null) return null;
        if (_manifest.TryGetValue(path, out string? rel))
        {
            string f = Path.Combine(Root, rel);
            return File.Exists(f) ? f : null;
        }
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        string baseName = Path.Combine(Root, path);
        foreach (string ext in Extensions)
        {
            string f = baseName + ext;
            if (File.Exists(f)) return f;
        }
        return File.Exists(baseName) && Path.HasExtension(baseName) ? baseName : null;
    }

    public T? Load<T>(string path) where T : class
    {
        object? o = LoadAny(path, typeof(T));
        if (o is T t) return t;
        if (o is not null) Warn(path, $"Resource '{path}' is a {o.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Loads ahead of use, so that a later load is instant (scene loading drives its progress with this).</summary>
    public void Preload(string path) => LoadAny(path, null);

    /// <summary>Told every path asked for, cached or not; content checks use it to see what a builder loads.</summary>
    public event Action<string>? Loading;

    private object? LoadAny(string path, Type? wanted)
    {
        Loading?.Invoke(path);
        if (_registered.TryGetValue(path, out object? reg)) return reg;
        if (_cache.TryGetValue(path, out object? cached)) return cached;
        object? made = null;
        if (_factories.TryGetValue(path, out Func<object?>? factory))
        {
            try
            {
                made = factory();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Making resource '{path}'");
            }
        }
        else
        {
            string? file = ResolveFile(path);
            if (file is null)
            {
                Warn(path, $"Resource '{path}' not found");
            }
            else
            {
                try
                {
                    made = LoadFile(file, path, wanted);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A file no reader expected (cut short, garbage) costs only this resource.
                    Warn(path, $"Resource '{path}' could not be read from '{file}' ({e.GetType().Name}: {Log.Outside(e.Message)}); it is left out");
                }
            }
        }
        _cache[path] = made;
        return made;
    }

    private object? LoadFile(string file, string path, Type? wanted)
    {
        string ext = Path.GetExtension(file).ToLowerInvariant();
        string name = Path.GetFileName(path);
        switch (ext)
        {
            case ".svg":
                Sprite? s = SvgSprite(file, name, path, out string? problem);
                if (s is null) Warn(path, problem is null ? $"Picture '{file}' is broken or has no size; drawn as nothing" : $"Picture '{file}' is unreadable ({problem}); drawn as nothing");
                return s;
            case ".ogg":
            case ".wav":
                AudioClip? clip = AudioClip.FromFile(file, name, out problem);
                if (clip is null) Warn(path, problem is null ? $"Sound '{file}' is broken; plays as nothing" : $"Sound '{file}' is unreadable ({problem}); plays as nothing");
                else clip.ResourcePath = path;
                return clip;
            default:
                if (wanted == typeof(Sprite)) return null;
                string? text = SafeFile.TryReadText(file, SafeFile.MaxDataBytes, out problem);
                if (text is null) Warn(path, $"Resource file '{file}' is unreadable ({problem}); read as empty");
                return new TextAsset { name = name, File = file, Text = text ?? "", ResourcePath = path };
        }
    }

    // The assets' data files (templates, strings, whole pictures read for their size): game code reaches the assets
    // folder only through these, so every read keeps to regular files of bounded size and never blocks.

    /// <summary>A path under the assets folder ("Vehicles", "Vehicles/Bus/Bus.json"); none without one.</summary>
    public string? AssetPath(params string[] parts) => Root is null ? null : Path.Combine([Root, .. parts]);

    /// <summary>The files of a folder that match a pattern, in ordinal order; none when the folder is missing.</summary>
    public static IReadOnlyList<string> FilesIn(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>The subfolders of a folder, in ordinal order; none when it is missing.</summary>
    public static IReadOnlyList<string> FoldersIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetDirectories(folder).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    public static bool FolderExists(string folder) => Directory.Exists(folder);

    public static bool FileExists(string file) => File.Exists(file);

    /// <summary>A data file's text (JSON, strings); none, with why (<see cref="Missing"/> when it is not there).</summary>
    public static string? ReadText(string file, out string? problem) => SafeFile.TryReadText(file, SafeFile.MaxDataBytes, out problem);

    /// <summary>Why <see cref="ReadText"/> gave none for a file that is not there.</summary>
    public const string Missing = SafeFile.Missing;

    /// <summary>A sprite covering an SVG's viewBox (or width and height), pivot at the centre.</summary>
    public static Sprite? SvgSprite(string file, string name, string? path = null) => SvgSprite(file, name, path, out _);

    /// <summary>As <see cref="SvgSprite(string, string, string?)"/>, with why the file could not be read, if it
    /// could not (none when it was read but has no size).</summary>
    public static Sprite? SvgSprite(string file, string name, string? path, out string? problem)
    {
        Rect? box = ReadViewBox(file, out problem);
        if (box is null) return null;
        Sprite s = Sprite.Create(name, file, box.Value);
        s.ResourcePath = path;
        return s;
    }

    /// <summary>The viewBox of an SVG file, or its width and height; none when unreadable.</summary>
    public static Rect? ReadViewBox(string file) => ReadViewBox(file, out _);

    /// <summary>As <see cref="ReadViewBox(string)"/>, with why the file could not be read, if it could not.</summary>
    public static Rect? ReadViewBox(string file, out string? problem)
    {
        byte[]? data = SafeFile.TryReadBytes(file, SafeFile.MaxPictureBytes, out problem);
        return data is null ? null : ViewBoxOf(data);
    }

    /// <summary>The viewBox of SVG text, or its width and height; none when there is none.</summary>
    public static Rect? ViewBoxOf(byte[] svg)
    {
        try
        {
            using XmlReader r = XmlReader.Create(new MemoryStream(svg, writable: false), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (r.Read())
            {
                if (r.NodeType != XmlNodeType.Element) continue;
                if (r.LocalName != "svg") return null;
                string? vb = r.GetAttribute("viewBox");
                if (vb is not null)
                {
                    string[] p = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                    if (p.Length == 4 &&
                        float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) &&
                        float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) &&
                        float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float w) &&
                        float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && w > 0 && h > 0)
                    {
                        return new Rect(x, y, w, h);
                    }
                }
                if (float.TryParse(TrimUnits(r.GetAttribute("width")), NumberStyles.Float, CultureInfo.InvariantCulture, out float ww) &&
                    float.TryParse(TrimUnits(r.GetAttribute("height")), NumberStyles.Float, CultureInfo.InvariantCulture, out float hh) && ww > 0 && hh > 0)
                {
                    return new Rect(0, 0, ww, hh);
                }
                return null;
            }
        }
        catch (Exception e) when (e is XmlException or IOException)
        {
            return null;
        }
        return null;
    }

    private static string? TrimUnits(string? v) => v?.Replace("px", "", StringComparison.Ordinal).Trim();

    private void Warn(string path, string message)
    {
        if (_warned.Add(path)) Log.Warning(message);
    }
}
