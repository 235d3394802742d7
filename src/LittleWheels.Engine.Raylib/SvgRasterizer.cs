using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using LittleWheels.Engine.Rendering;
using Microsoft.Win32.SafeHandles;
using SkiaSharp;
using Svg.Skia;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Vector pictures to pixels with Svg.Skia, cached on disk as PNG keyed by the file's content, the region and the
/// pixel size, so a warm start rasterises nothing.
/// </summary>
public sealed class SvgRasterizer : IRasterizer
{
    private readonly string? _cacheDir;
    /// <summary>
    /// Maps path, length and write time to the hash of the content, so an unchanged file is read
    /// for hashing once per run. An edited file gets a new stamp and is hashed again.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> _hashes = new(StringComparer.Ordinal);

    public int CacheHits { get; private set; }

    /// <summary>Why the last picture that gave nothing gave nothing, in a few words for the caller's one line.</summary>
    public string? LastProblem { get; private set; }
    public int Rendered { get; private set; }

    public SvgRasterizer(string? cacheDir)
    {
        _cacheDir = cacheDir;
        // A null directory turns the disk cache off, and each call then renders.
        if (cacheDir is not null) Directory.CreateDirectory(cacheDir);
    }

    public RasterImage? Rasterize(string file, Rect region, int widthPx, int heightPx)
    {
        byte[]? png = RasterizePng(file, region, widthPx, heightPx);
        if (png is null) return null;
        using SKBitmap? bmp = SKBitmap.Decode(png);
        if (bmp is null) return null;
        using SKBitmap rgba = bmp.Copy(SKColorType.Rgba8888);
        return new RasterImage(rgba.Width, rgba.Height, rgba.Bytes);
    }

    /// <summary>PNG bytes of the region, from the cache when it is there.</summary>
    public byte[]? RasterizePng(string file, Rect region, int widthPx, int heightPx)
    {
        byte[]? buffer = null;
        int n = ReadPng(file, region, widthPx, heightPx, ref buffer);
        if (n == 0) return null;
        return buffer!.Length == n ? buffer : buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// As <see cref="RasterizePng"/>, into <paramref name="buffer"/> (replaced by a larger one when it is too small),
    /// for a caller that loads pictures again and again: one read back from the cache then costs no new array.
    /// Returns the PNG's length in the buffer, 0 for none.
    /// </summary>
    public int ReadPng(string file, Rect region, int widthPx, int heightPx, ref byte[]? buffer)
    {
        widthPx = Math.Clamp(widthPx, 1, 8192);
        heightPx = Math.Clamp(heightPx, 1, 8192);
        string? cachePath = null;
        if (_cacheDir is not null)
        {
            string? hash = Hash(file, out string? unreadable);
            if (hash is null)
            {
                LastProblem = unreadable;
                return 0;
            }
            FormattableString key = $"{hash}-{region.X:0.###}_{region.Y:0.###}_{region.Width:0.###}_{region.Height:0.###}-{widthPx}x{heightPx}";
            cachePath = Path.Combine(_cacheDir, Convert.ToHexString(SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant(key)))) + ".png");
            if (File.Exists(cachePath))
            {
                try
                {
                    int n = ReadInto(cachePath, ref buffer);
                    if (PngCheck.IsWhole(buffer.AsSpan(0, n), widthPx, heightPx))
                    {
                        CacheHits++;
                        return n;
                    }
                    // Cut short by a full disk or a crash, or damaged: drawn again from the picture and replaced.
                    Log.Warning($"Cached picture '{cachePath}' of '{file}' is damaged ({n} bytes); drawing it again");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // fall through and render again
                }
            }
        }
        byte[]? png = Render(file, region, widthPx, heightPx, out string? problem);
        LastProblem = problem;
        if (png is null) return 0;
        Rendered++;
        // Written by the cache's own thread: its flush to disk took longer than drawing many a picture.
        if (cachePath is not null) WriteLater(cachePath, png);
        if (buffer is not null && buffer.Length >= png.Length) png.CopyTo(buffer, 0);
        else buffer = cachePath is null ? png : (byte[])png.Clone(); // the writer keeps its own
        return png.Length;
    }

    private readonly System.Collections.Concurrent.BlockingCollection<(string path, byte[] png)> _writes = new();
    private Thread? _writer;

    private void WriteLater(string path, byte[] png)
    {
        lock (_writes)
        {
            if (_writer is null && !_writes.IsAddingCompleted)
            {
                _writer = new Thread(() =>
                {
                    foreach ((string p, byte[] data) in _writes.GetConsumingEnumerable()) WriteNow(p, data);
                })
                { IsBackground = true, Name = "Picture cache writer" };
                _writer.Start();
            }
            if (!_writes.IsAddingCompleted)
            {
                _writes.Add((path, png));
                return;
            }
        }
        WriteNow(path, png);
    }

    private static void WriteNow(string cachePath, byte[] png)
    {
        try
        {
            string tmp = cachePath + "." + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write the picture cache: {Log.Outside(e.Message)}");
        }
    }

    /// <summary>Writes what is still waiting for the picture cache (at exit); later pictures are written at once.</summary>
    public void FlushWrites(TimeSpan wait)
    {
        Thread? writer;
        lock (_writes)
        {
            _writes.CompleteAdding();
            writer = _writer;
        }
        writer?.Join(wait);
    }

    /// <summary>The whole file into <paramref name="buffer"/>, grown when it is too small; the bytes read.</summary>
    private static int ReadInto(string path, [NotNull] ref byte[]? buffer)
    {
        using SafeFileHandle h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(h);
        if (length > MaxPngBytes) throw new IOException($"{length} bytes is more than a picture can be");
        if (buffer is null || buffer.Length < length) buffer = new byte[length];
        int total = 0;
        while (total < length)
        {
            int read = RandomAccess.Read(h, buffer.AsSpan(total, (int)length - total), total);
            if (read == 0) break;
            total += read;
        }
        return total;
    }

    /// <summary>An 8192-pixel square of RGBA with no compression at all, with room for the PNG's own framing.</summary>
    private const long MaxPngBytes = 8192L * 8192 * 4 + (1 << 20);

    private string? Hash(string file, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(file);
            string stamp = file + "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks;
            if (_hashes.TryGetValue(stamp, out string? known)) return known;
            // Unreadable now (it was read when its sprite was made): the caller's one line says it is left out.
            byte[]? data = SafeFile.TryReadBytes(file, SafeFile.MaxPictureBytes, out problem);
            if (data is null) return null;
            return _hashes.GetOrAdd(stamp, Convert.ToHexString(SHA1.HashData(data)));
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static byte[]? Render(string file, Rect region, int widthPx, int heightPx, out string? problem)
    {
        byte[]? source = SafeFile.TryReadBytes(file, SafeFile.MaxPictureBytes, out problem);
        if (source is null) return null;
        try
        {
            using var svg = new SKSvg();
            SKPicture? picture;
            using (var stream = new MemoryStream(source, writable: false)) picture = svg.Load(stream);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                problem = "nothing to draw in it";
                return null;
            }
            Rect? vb = ResourceDb.ViewBoxOf(source);
            SKRect box = vb is { } v ? SKRect.Create(v.X, v.Y, v.Width, v.Height) : picture.CullRect;
            var info = new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var surface = SKSurface.Create(info);
            if (surface is null)
            {
                problem = "no surface of that size";
                return null;
            }
            SKCanvas canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(widthPx / region.Width, heightPx / region.Height);
            canvas.Translate(-region.X, -region.Y);
            // The picture's own frame maps onto the file's viewBox.
            canvas.Translate(box.Left, box.Top);
            canvas.Scale(box.Width / picture.CullRect.Width, box.Height / picture.CullRect.Height);
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            using SKImage image = surface.Snapshot();
            using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {Log.Outside(e.Message)}";
            return null;
        }
    }
}
