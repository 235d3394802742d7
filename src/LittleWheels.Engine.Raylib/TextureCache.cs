using LittleWheels.Engine.Rendering;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// GPU textures of sprites at the density the window needs (pixels per source unit, in powers of two), drawn
/// again when a sprite is shown larger than its texture allows.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxSide = 4096;

    private sealed class Entry
    {
        public TextureCache? Owner;
        public Texture2D Texture;
        public float Density;
        public bool Failed;
    }

    private readonly SvgRasterizer _raster;
    private readonly Dictionary<(string file, Rect rect), Entry> _entries = new();

    public TextureCache(SvgRasterizer raster) => _raster = raster;

    public int Count => _entries.Count;

    /// <summary>The texture for a sprite at (at least) the given density, or none when it cannot be drawn.</summary>
    public Texture2D? Get(Sprite sprite, float density)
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
        if (e.Density >= density * 0.999f && e.Texture.Id != 0) return e.Texture;

        float level = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Max(density, 1f / 64f))));
        float maxLevel = MaxSide / Math.Max(sprite.rect.width, sprite.rect.height);
        level = Math.Min(level, maxLevel);
        if (e.Texture.Id != 0 && e.Density >= level) return e.Texture;
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.rect.width * level));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.rect.height * level));
        byte[]? png = _raster.RasterizePng(file, sprite.rect, w, h);
        if (png is null)
        {
            if (e.Texture.Id == 0)
            {
                e.Failed = true;
                Log.Warning($"Picture '{sprite.file}' could not be drawn; it is left out");
            }
            return e.Texture.Id != 0 ? e.Texture : null;
        }
        RlImage img = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        if (img.Width == 0)
        {
            if (e.Texture.Id == 0) Log.Warning($"Picture '{sprite.file}' was drawn but could not be decoded; it is left out");
            e.Failed = e.Texture.Id == 0;
            return e.Texture.Id != 0 ? e.Texture : null;
        }
        Texture2D tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        e.Texture = tex;
        e.Density = level;
        return tex;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
    }
}
