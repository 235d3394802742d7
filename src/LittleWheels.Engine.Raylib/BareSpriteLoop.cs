/*
 * Draws a frozen copy of the runtime's sprites straight through Raylib, to compare with the
 * engine's own drawing. Prepare works out a texture for each sprite and a screen rectangle for
 * each renderer, DrawFrame replays that list and times it, and Dispose frees the textures. Later
 * changes to the scene, camera or window size do not show until Prepare is called again. All three
 * need the window open, because the textures live in its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using LittleWheels.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The yardstick of the sprites bench: the sprites the engine draws, in the same order and rasterised to the same
/// pixels, drawn by a plain Raylib loop with nothing of the engine in between.
/// </summary>
public sealed class BareSpriteLoop : IDisposable
{
    private sealed record BareSprite(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Angle, RColor Tint);

    private readonly BareSprite[] _items;
    private readonly RColor _clear;

    private BareSpriteLoop(BareSprite[] items, RColor clear)
    {
        _items = items;
        _clear = clear;
    }

    /// <summary>Sprites in the loop.</summary>
    public int Count => _items.Length;

    /// <summary>The loop for what the runtime shows now; none without a main camera.</summary>
    public static BareSpriteLoop? Prepare(Runtime rt, DesktopWindow window)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return null;
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        // Pixels per world unit; orthographicSize is half the visible height, so 720 pixels at
        // size 5 give 72.
        float ppu = h / (2f * cam.orthographicSize);
        var renderers = rt.Rendering.InDrawOrder().OfType<SpriteRenderer>().Where(s => s.sprite is not null).ToArray();

        var levels = new Dictionary<Sprite, float>();
        var smallest = new Dictionary<Sprite, float>();
        foreach (SpriteRenderer sr in renderers)
        {
            Vector3 sc = sr.Transform.LossyScale;
            // Texture pixels wanted per unit of the sprite's rect: 72 ppu at scale 2 with 100
            // PixelsPerUnit gives 1.44. Copies share one texture, so the largest density sets its
            // size and the smallest decides on mipmaps.
            float density = ppu * Math.Max(MathF.Abs(sc.X), MathF.Abs(sc.Y)) / sr.sprite!.PixelsPerUnit;
            levels[sr.sprite] = Math.Max(levels.GetValueOrDefault(sr.sprite), density);
            smallest[sr.sprite] = Math.Min(smallest.GetValueOrDefault(sr.sprite, float.MaxValue), density);
        }
        var textures = new Dictionary<Sprite, Texture2D>();
        foreach ((Sprite s, float density) in levels)
        {
            // Rounds up to a power of two, so 1.44 becomes 2. The floor of 1/64 keeps a sprite
            // scaled to zero away from the logarithm of zero.
            float level = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Max(density, 1f / 64f))));
            level = Math.Min(level, 4096 / Math.Max(s.Rect.Width, s.Rect.Height));
            int tw = Math.Max(1, (int)MathF.Ceiling(s.Rect.Width * level)), th = Math.Max(1, (int)MathF.Ceiling(s.Rect.Height * level));
            byte[]? png = window.Rasterizer.RasterizePng(s.File!, s.Rect, tw, th);
            // A sprite without a picture gets no texture, and the second loop then leaves out all
            // its copies, so Count can be below the number of renderers.
            if (png is null) continue;
            Raylib_cs.Image img = RlRaylib.LoadImageFromMemory(".png", png);
            Texture2D tex = RaylibRenderer.UploadPicture(ref img);
            RlRaylib.UnloadImage(img);
            // Sampled as the engine samples it: with mipmaps where some copy is shown below half the texture's size.
            if (level > smallest[s] * 2.01f)
            {
                // At level 2 a copy shown at 0.5 gets mipmaps, while one at exactly 1 does not.
                // They must exist before the trilinear filter can use them.
                RlRaylib.GenTextureMipmaps(ref tex);
                RlRaylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            textures[s] = tex;
        }
        var list = new List<BareSprite>();
        int pad = RaylibRenderer.TexturePad;
        foreach (SpriteRenderer sr in renderers)
        {
            if (!textures.TryGetValue(sr.sprite!, out Texture2D tex)) continue;
            Sprite s = sr.sprite!;
            Vector3 p = sr.Transform.Position, sc = sr.Transform.LossyScale;
            float wPx = s.Size.X * MathF.Abs(sc.X) * ppu, hPx = s.Size.Y * MathF.Abs(sc.Y) * ppu;
            // The texture has a border of pad pixels on each side, scaled here like the picture.
            // With a 132-pixel texture, pad 2 and wPx 64, padX is 2 * 64 / 128 = 1, so the picture
            // itself still covers 64 pixels.
            float padX = pad * wPx / (tex.Width - 2 * pad), padY = pad * hPx / (tex.Height - 2 * pad);
            float px = (s.Pivot.X - s.Rect.X) / s.Rect.Width, py = (s.Pivot.Y - s.Rect.Y) / s.Rect.Height;
            // The camera's position lands mid-screen, and y is subtracted because world y points
            // up and screen y down.
            var dest = new Rectangle((p.X - cam.Transform.Position.X) * ppu + w * 0.5f, h * 0.5f - (p.Y - cam.Transform.Position.Y) * ppu, wPx + 2 * padX, hPx + 2 * padY);
            // The origin includes the border so the pivot stays in place, and the angle is negated
            // because flipping y reverses the turn.
            list.Add(new BareSprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(px * wPx + padX, py * hPx + padY), -sr.Transform.EulerAngles.Z,
                RaylibRenderer.Premul(sr.Color)));
        }
        return new BareSpriteLoop(list.ToArray(), RaylibRenderer.ToR(cam.backgroundColor));
    }

    /// <summary>Draws one frame of the loop; its milliseconds.</summary>
    public double DrawFrame()
    {
        // The time includes EndDrawing, which also waits for the frame limiter; lift it with
        // DesktopWindow.LimitFrameRate(0) to measure the drawing alone.
        long t1 = Stopwatch.GetTimestamp();
        RlRaylib.BeginDrawing();
        RlRaylib.ClearBackground(_clear);
        RlRaylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int j = 0; j < _items.Length; j++)
        {
            BareSprite b = _items[j];
            RlRaylib.DrawTexturePro(b.Texture, b.Source, b.Dest, b.Origin, b.Angle, b.Tint);
        }
        RlRaylib.EndBlendMode();
        RlRaylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    public void Dispose()
    {
        // Copies of a sprite share a texture, so each id is unloaded once.
        foreach (BareSprite b in _items.DistinctBy(b => b.Texture.Id)) RlRaylib.UnloadTexture(b.Texture);
    }
}
