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
        // Densities asked of a worker (ahead) and of this frame's batch (deferred); 0 for none.
        public float Ahead;
        public float DeferredLevel;
        // Made ahead and not shown since: let go unshown, it is not made ahead again (it lies near the screen for good).
        public bool AheadUnshown;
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

    public TextureCache(SvgRasterizer raster)
    {
        _raster = raster;
        // The first frames make many pictures: the pool's loop is compiled meanwhile, not in the first of them.
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.MakeAll(Array.Empty<Job>()), this, preferLocal: false);
    }

    public int Count => _entries.Count;

    /// <summary>Textures held now.</summary>
    public int Loaded { get; private set; }

    /// <summary>Bytes of texture memory held now (mipmaps included).</summary>
    public long Bytes { get; private set; }

    /// <summary>Pictures made on the game thread (in the frame that first showed them), and on a worker ahead of it (for the benchmark).</summary>
    public int MadeInFrame { get; private set; }

    /// <inheritdoc cref="MadeInFrame"/>
    public int MadeAhead { get; private set; }

    /// <summary>Textures held now with mipmaps (for the benchmark).</summary>
    public int Mipmapped
    {
        get
        {
            int n = 0;
            foreach (Entry e in _entries.Values)
            {
                if (e.Texture.Id != 0 && e.Mipmapped) n++;
            }
            return n;
        }
    }

    /// <summary>Textures let go so far (for the benchmark).</summary>
    public int Released { get; private set; }

    /// <summary>Once a frame: the clock for "last drawn", and now and then a sweep of what is unused or over budget.</summary>
    public void BeginFrame(double now)
    {
        _now = now;
        _mipSpent = 0;
        if (!_aheadDone.IsEmpty) InstallAhead();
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
        if (sprite.File is not { } file) return null;
        Entry e = EntryOf(sprite, file);
        if (e.Failed) return null;
        e.LastUsed = _now;
        e.AheadUnshown = false;
        float maxLevel = MaxSide / Math.Max(sprite.Rect.Width, sprite.Rect.Height);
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
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.Rect.Width * level));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.Rect.Height * level));
        if (Deferring)
        {
            // Made with the frame's other missing pictures, side by side, before the frame is placed again.
            if (e.DeferredLevel < level)
            {
                if (e.DeferredLevel == 0) _deferred.Add(new Job(e, file, sprite.Rect, w, h, level));
                else Replace(new Job(e, file, sprite.Rect, w, h, level));
                e.DeferredLevel = level;
            }
            return e.Texture.Id != 0 ? Sampled(e, density) : null;
        }
        Prepared made = Prepare(new Job(e, file, sprite.Rect, w, h, level), ref _png);
        MadeInFrame++;
        if (_png is { Length: > KeptPngBytes }) _png = null;
        Install(made);
        return e.Texture.Id != 0 ? Sampled(e, density) : null;
    }

    /// <summary>A picture to make: its entry, where it comes from, its size in pixels and its density.</summary>
    private sealed record Job(Entry E, string File, Rect Rect, int W, int H, float Level);

    /// <summary>A picture made ready to upload (decoded, measured, premultiplied, padded), or why it is not.</summary>
    private struct Prepared
    {
        public Job Job;
        public RlImage Image;
        public string? Problem;
        public bool Drawn, Decoded, Opaque;
        public CoverPass.Box Core;
        public Raylib_cs.Color? Flat;
    }

    // Everything but the upload: no GL, so any thread may do it, each with its own buffer.
    private Prepared Prepare(Job job, ref byte[]? png)
    {
        var made = new Prepared { Job = job };
        int pngLength = _raster.ReadPng(job.File, job.Rect, job.W, job.H, ref png);
        if (pngLength == 0)
        {
            made.Problem = _raster.LastProblem;
            return made;
        }
        made.Drawn = true;
        RlImage img = Decode(png!, pngLength);
        if (img.Width == 0) return made;
        made.Decoded = true;
        Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        made.Opaque = IsOpaque(img);
        made.Core = made.Opaque ? new CoverPass.Box(0, 0, 1, 1) : OpaqueCore(img);
        // One colour throughout (a veil, a plain panel): a texture of a pixel keeps it, drawn as a flat rectangle.
        made.Flat = Uniform(img);
        if (made.Flat is not null) Raylib_cs.Raylib.ImageCrop(ref img, new Rectangle(0, 0, 1, 1));
        PadPicture(ref img);
        made.Image = img;
        return made;
    }

    // Off the game thread a failure is the picture's alone: it is left out with a line, like one that cannot be decoded.
    private Prepared PrepareSafely(Job job, ref byte[]? buffer)
    {
        try
        {
            return Prepare(job, ref buffer);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Making the picture '{job.File}'");
            buffer = null;
            return new Prepared { Job = job, Drawn = true };
        }
    }

    // On the game thread: the made picture becomes its entry's texture, unless a sharper one came first.
    private void Install(in Prepared made, bool ahead = false)
    {
        Entry e = made.Job.E;
        if (e.Ahead <= made.Job.Level) e.Ahead = 0;
        if (!made.Decoded)
        {
            if (e.Texture.Id == 0)
            {
                e.Failed = true;
                Log.Warning(made.Drawn
                    ? $"Picture '{made.Job.File}' was drawn but could not be decoded; it is left out"
                    : made.Problem is { } why
                        ? $"Picture '{made.Job.File}' could not be drawn ({why}); it is left out"
                        : $"Picture '{made.Job.File}' could not be drawn; it is left out");
            }
            return;
        }
        RlImage img = made.Image;
        if (e.Owner != this || (ahead && e.Texture.Id != 0))
        {
            Raylib_cs.Raylib.UnloadImage(img);
            return;
        }
        Texture2D tex = LoadPadded(img);
        Raylib_cs.Raylib.UnloadImage(img);
        if (e.Texture.Id != 0) Unload(e);
        // Kept for its arrival as long as a shown picture would be.
        if (ahead) e.LastUsed = _now;
        e.Texture = tex;
        e.Opaque = made.Opaque;
        e.Core = made.Core;
        e.Flat = made.Flat;
        e.Density = made.Job.Level;
        e.Bytes = 4L * tex.Width * tex.Height;
        Bytes += e.Bytes;
        Loaded++;
        _trim.Uploaded(e.Bytes, _now);
    }

    private readonly List<Job> _deferred = new();

    /// <summary>
    /// While set (the renderer's placing pass), a picture that would be made is noted instead, and
    /// <see cref="MakeDeferred"/> makes them all at once, side by side: a new screen's dozens of pictures take a
    /// fraction of the time one after another would.
    /// </summary>
    public bool Deferring { get; set; }

    // A sharper size of a picture already noted in this frame (no lambda: a capture here would cost every fetch).
    private void Replace(Job job)
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            if (_deferred[i].E == job.E) _deferred[i] = job;
        }
    }

    /// <summary>Makes the pictures noted while deferring; whether there were any.</summary>
    public bool MakeDeferred()
    {
        if (_deferred.Count == 0) return false;
        Prepared[] made = MakeAll(_deferred.ToArray());
        MadeInFrame += made.Length;
        foreach (Job j in _deferred) j.E.DeferredLevel = 0;
        _deferred.Clear();
        for (int i = 0; i < made.Length; i++) Install(made[i]);
        return true;
    }

    // On the pool's threads only: the game thread waits, and what making a picture allocates is theirs.
    private Prepared[] MakeAll(Job[] jobs)
    {
        var made = new Prepared[jobs.Length];
        // A few threads: each that makes pictures keeps a C heap arena of its own.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Task.Run(() => Parallel.For(0, jobs.Length, options, TakeBuffer, (i, _, buffer) =>
        {
            made[i] = PrepareSafely(jobs[i], ref buffer);
            return buffer;
        }, GiveBuffer)).Wait();
        return made;
    }

    // The pool's PNG buffers are kept between frames: a new one each time was garbage of the large object heap,
    // which only a full collection gives back.
    private readonly System.Collections.Concurrent.ConcurrentBag<byte[]> _buffers = new();

    private byte[]? TakeBuffer() => _buffers.TryTake(out byte[]? b) ? b : null;

    private void GiveBuffer(byte[]? b)
    {
        if (b is { Length: <= KeptPngBytes } && _buffers.Count < 4) _buffers.Add(b);
    }

    // Pictures asked for ahead (not yet on screen), made by workers, waiting to be uploaded on the game thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Job> _aheadTodo = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Prepared> _aheadDone = new();
    private readonly SemaphoreSlim _aheadSignal = new(0);
    private Thread[]? _workers;
    private volatile bool _closing;

    /// <summary>Workers making pictures ahead: one, so the software renderer's threads keep their cores.</summary>
    public const int AheadWorkers = 1;

    /// <summary>
    /// A picture that is about to be shown (a vehicle driving in from off screen): made on a worker at the density
    /// it will need, and uploaded at the start of a later frame, so the frame it arrives in makes nothing.
    /// </summary>
    public void Ahead(Sprite sprite, float density)
    {
        if (sprite.File is not { } file) return;
        Entry e = EntryOf(sprite, file);
        if (e.Failed) return;
        float level = LevelFor(sprite, density);
        // Only a picture not held at all: one held (shown elsewhere, maybe at its exact size) is the frame's to change.
        if (e.Texture.Id != 0 || e.Ahead >= level || e.AheadUnshown) return;
        e.Ahead = level;
        e.AheadUnshown = true;
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.Rect.Width * level));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.Rect.Height * level));
        _aheadTodo.Enqueue(new Job(e, file, sprite.Rect, w, h, level));
        if (_workers is null)
        {
            _workers = new Thread[AheadWorkers];
            for (int i = 0; i < _workers.Length; i++)
            {
                _workers[i] = new Thread(WorkAhead) { IsBackground = true, Name = "Pictures ahead", Priority = ThreadPriority.BelowNormal };
                _workers[i].Start();
            }
        }
        _aheadSignal.Release();
    }

    private void WorkAhead()
    {
        byte[]? buffer = null;
        while (!_closing)
        {
            _aheadSignal.Wait();
            if (_closing || !_aheadTodo.TryDequeue(out Job? job)) continue;
            _aheadDone.Enqueue(PrepareSafely(job, ref buffer));
            if (buffer is { Length: > KeptPngBytes }) buffer = null;
        }
    }

    // Uploads what the workers made, for at most a couple of milliseconds a frame (the first always).
    private void InstallAhead()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_aheadDone.TryDequeue(out Prepared made))
        {
            Install(made, ahead: true);
            MadeAhead++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > AheadUploadBudget) break;
        }
    }

    private const double AheadUploadBudget = 0.002;

    private Entry EntryOf(Sprite sprite, string file)
    {
        if (sprite.BackendData is Entry e && e.Owner == this) return e;
        var key = (file, sprite.Rect);
        if (!_entries.TryGetValue(key, out Entry? found))
        {
            found = new Entry { Owner = this };
            _entries[key] = found;
        }
        sprite.BackendData = found;
        return found;
    }

    // The power-of-two density a picture is made at, within the largest texture side.
    private static float LevelFor(Sprite sprite, float density)
    {
        float maxLevel = MaxSide / Math.Max(sprite.Rect.Width, sprite.Rect.Height);
        return Math.Min(MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Max(density, 1f / 64f)))), maxLevel);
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
        PadPicture(ref img);
        return LoadPadded(img);
    }

    // Premultiplied colour inside the clear border (no GL: any thread).
    private static void PadPicture(ref RlImage img)
    {
        Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref img);
        Raylib_cs.Raylib.ImageResizeCanvas(ref img, img.Width + 2 * Pad, img.Height + 2 * Pad, Pad, Pad, new Raylib_cs.Color(0, 0, 0, 0));
    }

    private static Texture2D LoadPadded(RlImage img)
    {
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
        _closing = true;
        if (_workers is not null)
        {
            _aheadSignal.Release(_workers.Length);
            foreach (Thread t in _workers) t.Join(2000);
        }
        while (_aheadDone.TryDequeue(out Prepared made))
        {
            if (made.Decoded) Raylib_cs.Raylib.UnloadImage(made.Image);
        }
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
        Bytes = 0;
    }
}
