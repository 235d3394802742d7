using LittleWheels.Engine.Rendering;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// GPU textures of sprites at the density the window needs (pixels per source unit, in powers of two), drawn
/// again when a sprite is shown larger than its texture allows. Textures hold premultiplied colour inside a
/// transparent border and clamp at their edges, so filtering never pulls in black from clear pixels or the
/// opposite edge. Textures not drawn for a while, or the oldest ones past a memory budget, are released and
/// come back from the picture cache when next drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxSide = 4096;

    /// <summary>Clear pixels around every picture, so the edge of a turned sprite is filtered like its inside.</summary>
    public const int Pad = 2;

    /// <summary>Unused this long (seconds of real time), a texture is let go.</summary>
    public const double ReleaseAfter = 30.0;

    /// <summary>Above this many bytes of textures, the least recently drawn go first.</summary>
    public const long Budget = 160L * 1024 * 1024;

    private sealed class Entry
    {
        public TextureCache? Owner;
        public Texture2D Texture;
        public float Density;
        public bool Failed;
        public bool Mipmapped;
        public bool Opaque;
        public CoverPass.Box Core;
        public Raylib_cs.Color? Flat;
        public bool Point;
        public long Bytes;
        public double LastUsed;
        public float Wanted;
        public double WantedSince;
    }

    /// <summary>
    /// What the renderer needs to know about a texture besides its pixels: whether every pixel is opaque, and the
    /// largest opaque rectangle found about its middle (as fractions of the picture, y down; empty for none); for a
    /// picture of one colour throughout, that colour (premultiplied), to be drawn as a flat rectangle.
    /// </summary>
    public readonly record struct Traits(bool Opaque, CoverPass.Box Core, bool Mipmapped, Raylib_cs.Color? Flat);

    private readonly SvgRasterizer _raster;
    private readonly Dictionary<(string file, Rect rect), Entry> _entries = new();
    private readonly List<Entry> _sweep = new();
    private readonly HeapTrimSchedule _trim = new();

    // One buffer for every PNG read back from the picture cache: a vehicle's pictures come back each time it
    // returns after being let go, and a new array for each would be most of the garbage of play.
    private byte[]? _png;
    private const int KeptPngBytes = 8 << 20;
    private static readonly sbyte[] PngType = { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
    private double _now;
    private double _nextSweep;

    public TextureCache(SvgRasterizer raster) => _raster = raster;

    public int Count => _entries.Count;

    /// <summary>Textures held now.</summary>
    public int Loaded { get; private set; }

    /// <summary>Bytes of texture memory held now (mipmaps included).</summary>
    public long Bytes { get; private set; }

    /// <summary>Textures let go so far (for the benchmark).</summary>
    public int Released { get; private set; }

    /// <summary>Once a frame: the clock for "last drawn", and now and then a sweep of what is unused or over budget.</summary>
    public void BeginFrame(double now)
    {
        _now = now;
        _mipSpent = 0;
        if (now < _nextSweep && Bytes <= Budget) return;
        // A software renderer keeps pixels in the C heap, which holds on to freed pages until trimmed.
        if (_trim.Due(now)) NativeHeap.TrimSoon();
        _nextSweep = now + 1.0;
        _sweep.Clear();
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0) _sweep.Add(e);
        }
        _sweep.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        long bytes = Bytes;
        foreach (Entry e in _sweep)
        {
            // Never what the last frame drew: that would be fetched again at once.
            if (now - e.LastUsed < 0.5) break;
            if (now - e.LastUsed < ReleaseAfter && bytes <= Budget) break;
            bytes -= e.Bytes;
            _trim.Released(e.Bytes);
            Unload(e);
            Released++;
        }
        _sweep.Clear();
    }

    /// <summary>
    /// The texture for a sprite at (at least) the given density, or none when it cannot be drawn. With
    /// <paramref name="exact"/>, a large picture is drawn at exactly that density, so it can be shown texel for
    /// pixel, once it has kept that size for a moment: a picture that keeps changing size uses the steps.
    /// </summary>
    public Texture2D? Get(Sprite sprite, float density, bool exact = false)
    {
        if (sprite.file is not { } file) return null;
        if (sprite.BackendData is not Entry e || e.Owner != this)
        {
            var key = (file, sprite.rect);
            if (!_entries.TryGetValue(key, out Entry? found))
            {
                found = new Entry { Owner = this };
                _entries[key] = found;
            }
            e = found;
            sprite.BackendData = e;
        }
        if (e.Failed) return null;
        e.LastUsed = _now;
        float maxLevel = MaxSide / Math.Max(sprite.rect.width, sprite.rect.height);
        if (exact && MathF.Abs(e.Wanted - density) > density * 0.002f)
        {
            e.Wanted = density;
            e.WantedSince = _now;
        }
        bool exactNow = exact && density <= maxLevel && density >= 1f / 64f && (e.Texture.Id == 0 || _now - e.WantedSince >= 0.5);
        if (e.Texture.Id != 0 && (MathF.Abs(e.Density - density) <= density * 0.002f || (e.Density >= density * 0.999f && !exactNow)))
            return Sampled(e, density);

        float level = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Max(density, 1f / 64f))));
        level = exactNow ? density : Math.Min(level, maxLevel);
        if (e.Texture.Id != 0 && e.Density >= level && !exactNow) return Sampled(e, density);
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.rect.width * level));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.rect.height * level));
        int pngLength = _raster.ReadPng(file, sprite.rect, w, h, ref _png);
        if (pngLength == 0)
        {
            if (e.Texture.Id == 0)
            {
                e.Failed = true;
                Log.Warning(_raster.LastProblem is { } why
                    ? $"Picture '{sprite.file}' could not be drawn ({why}); it is left out"
                    : $"Picture '{sprite.file}' could not be drawn; it is left out");
            }
            return e.Texture.Id != 0 ? e.Texture : null;
        }
        RlImage img = Decode(_png!, pngLength);
        if (_png!.Length > KeptPngBytes) _png = null;
        if (img.Width == 0)
        {
            if (e.Texture.Id == 0) Log.Warning($"Picture '{sprite.file}' was drawn but could not be decoded; it is left out");
            e.Failed = e.Texture.Id == 0;
            return e.Texture.Id != 0 ? e.Texture : null;
        }
        Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        bool opaque = IsOpaque(img);
        CoverPass.Box core = opaque ? new CoverPass.Box(0, 0, 1, 1) : OpaqueCore(img);
        // One colour throughout (a veil, a plain panel): a texture of a pixel keeps it, drawn as a flat rectangle.
        Raylib_cs.Color? flat = Uniform(img);
        if (flat is not null) Raylib_cs.Raylib.ImageCrop(ref img, new Rectangle(0, 0, 1, 1));
        Texture2D tex = Upload(ref img);
        Raylib_cs.Raylib.UnloadImage(img);
        if (e.Texture.Id != 0) Unload(e);
        e.Texture = tex;
        e.Opaque = opaque;
        e.Core = core;
        e.Flat = flat;
        e.Density = level;
        e.Bytes = 4L * tex.Width * tex.Height;
        Bytes += e.Bytes;
        Loaded++;
        _trim.Uploaded(e.Bytes, _now);
        return Sampled(e, density);
    }

    private static unsafe RlImage Decode(byte[] png, int length)
    {
        fixed (sbyte* type = PngType)
        fixed (byte* data = png)
        {
            return Raylib_cs.Raylib.LoadImageFromMemory(type, data, length);
        }
    }

    /// <summary>What is known of the sprite's texture as last fetched (nothing before it is).</summary>
    public static Traits TraitsOf(Sprite sprite) =>
        sprite.BackendData is Entry { Texture.Id: not 0 } e ? new Traits(e.Opaque, e.Core, e.Mipmapped, e.Flat) : default;

    /// <summary>
    /// Nearest-texel sampling for a texture shown texel for pixel (cheaper per pixel, and the same picture), or
    /// back to filtering. True when it changed: what is batched with the old sampling must be drawn first.
    /// </summary>
    public static bool SetPoint(Sprite sprite, bool point)
    {
        if (sprite.BackendData is not Entry { Texture.Id: not 0 } e || e.Point == point) return false;
        e.Point = point;
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, point ? TextureFilter.Point : e.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return true;
    }

    // Every pixel fully opaque (RGBA8: alpha is the top byte of each little-endian word).
    private static unsafe bool IsOpaque(RlImage img)
    {
        var px = new ReadOnlySpan<uint>((void*)img.Data, img.Width * img.Height);
        var all = new System.Numerics.Vector<uint>(uint.MaxValue);
        int i = 0;
        int step = System.Numerics.Vector<uint>.Count;
        for (; i + step <= px.Length; i += step) all &= new System.Numerics.Vector<uint>(px.Slice(i, step));
        uint acc = uint.MaxValue;
        for (int k = 0; k < step; k++) acc &= all[k];
        for (; i < px.Length; i++) acc &= px[i];
        return (acc >> 24) == 0xFF;
    }

    // The colour of a picture of one colour throughout (premultiplied), or none.
    private static unsafe Raylib_cs.Color? Uniform(RlImage img)
    {
        var px = new ReadOnlySpan<uint>((void*)img.Data, img.Width * img.Height);
        if (px.Length < 2 || px.IndexOfAnyExcept(px[0]) >= 0) return null;
        uint v = px[0];
        int a = (int)(v >> 24);
        return new Raylib_cs.Color((byte)((v & 0xFF) * a / 255), (byte)(((v >> 8) & 0xFF) * a / 255), (byte)(((v >> 16) & 0xFF) * a / 255), (byte)a);
    }

    private static unsafe CoverPass.Box OpaqueCore(RlImage img) =>
        CoverPass.OpaqueCore(new ReadOnlySpan<uint>((void*)img.Data, img.Width * img.Height), img.Width, img.Height);

    /// <summary>A premultiplied, padded, clamped texture from a decoded picture.</summary>
    public static Texture2D Upload(ref RlImage img)
    {
        Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref img);
        Raylib_cs.Raylib.ImageResizeCanvas(ref img, img.Width + 2 * Pad, img.Height + 2 * Pad, Pad, Pad, new Raylib_cs.Color(0, 0, 0, 0));
        Texture2D tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // Plain filtering is enough down to half size; mipmaps only for a picture shown well below its texture.
    // They are made in software here, a few milliseconds each, and a new vehicle can ask for a dozen in one frame:
    // past a budget they wait for the next frames, and the picture is drawn with plain filtering meanwhile.
    private Texture2D Sampled(Entry e, float density)
    {
        if (!e.Mipmapped && e.Density > density * 2.01f && _mipSpent < MipBudget)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            e.Mipmapped = true;
            Raylib_cs.Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib_cs.Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
            e.Point = false;
            long more = e.Bytes / 3;
            e.Bytes += more;
            Bytes += more;
            _trim.Uploaded(more, _now);
            _mipSpent += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        return e.Texture;
    }

    /// <summary>Seconds of mipmap making a frame may take; the first of a frame always goes ahead.</summary>
    private const double MipBudget = 0.003;
    private double _mipSpent;

    private void Unload(Entry e)
    {
        Raylib_cs.Raylib.UnloadTexture(e.Texture);
        Bytes -= e.Bytes;
        Loaded--;
        e.Texture = default;
        e.Density = 0;
        e.Bytes = 0;
        e.Mipmapped = false;
        e.Point = false;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
        Bytes = 0;
    }
}
