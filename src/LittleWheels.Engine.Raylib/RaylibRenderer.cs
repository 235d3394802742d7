using System.Numerics;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using Raylib_cs;
using EColor = LittleWheels.Engine.Color;
using Material = LittleWheels.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Draws a runtime's frame: world renderers in sorting order through the orthographic camera, then the UI canvases
/// on top in screen pixels. Nothing is letterboxed: the camera's size decides what is seen.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures;
    private readonly Shaders _shaders;
    private readonly UiDrawer _ui;
    private readonly Texture2D _bar, _disc;

    public EColor ClearColor { get; set; } = new(0.92f, 0.96f, 0.98f, 1f);

    /// <summary>Clear pixels around every picture's texture.</summary>
    public const int TexturePad = TextureCache.Pad;

    /// <summary>A picture's texture as the renderer makes it (premultiplied, padded, clamped), for the benchmark's bare loop.</summary>
    public static Texture2D UploadPicture(ref Raylib_cs.Image img) => TextureCache.Upload(ref img);

    /// <summary>Bytes of sprite textures held now.</summary>
    public long TextureBytes => _textures.Bytes;

    /// <summary>Sprite textures held now.</summary>
    public int TextureCount => _textures.Loaded;

    /// <summary>Sprites drawn in the last frame (for the benchmark).</summary>
    public int SpritesDrawn { get; private set; }

    public RaylibRenderer(SvgRasterizer raster, string? fontFile, IReadOnlyList<int>? glyphs = null)
    {
        _textures = new TextureCache(raster);
        _shaders = new Shaders();
        _ui = new UiDrawer(_textures, fontFile, glyphs);
        (_bar, _disc) = MakeShapes();
    }

    public void Render(Runtime runtime)
    {
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        Camera? cam = Camera.main;
        RlRaylib.ClearBackground(ToR(cam?.backgroundColor ?? ClearColor));
        SpritesDrawn = 0;
        _textures.BeginFrame(RlRaylib.GetTime());
        // Textures hold premultiplied colour; so do the tints and flat colours drawn over them.
        RlRaylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (cam is not null)
        {
            float ppu = h / (2f * Math.Max(0.01f, cam.orthographicSize));
            Vector3 cp = cam.transform.position;
            var view = new WorldView(cp.X, cp.Y, ppu, w, h);
            IReadOnlyList<Renderer> list = runtime.Rendering.InDrawOrder();
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case SpriteRenderer sr:
                        DrawSprite(sr, view, (float)runtime.Time.time);
                        break;
                    case ParticleSystem ps:
                        DrawParticles(ps, view);
                        break;
                    case LineRenderer lr:
                        DrawLine(lr, view);
                        break;
                }
            }
        }
        runtime.UI.Layout();
        _ui.Draw(runtime.UI, h);
        RlRaylib.EndBlendMode();
    }

    private readonly record struct WorldView(float CamX, float CamY, float Ppu, int W, int H)
    {
        public Vector2 ToScreen(Vector3 p) => new((p.X - CamX) * Ppu + W * 0.5f, H * 0.5f - (p.Y - CamY) * Ppu);
    }

    private void DrawSprite(SpriteRenderer sr, in WorldView view, float time)
    {
        Sprite? sprite = sr.sprite;
        if (sprite is null) return;
        EColor c = sr.color;
        if (c.a <= 0.001f) return;
        Transform t = sr.transform;
        Vector3 scale = t.lossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx < 1e-5f || sy < 1e-5f) return;
        float wPx = sprite.size.X * sx * view.Ppu, hPx = sprite.size.Y * sy * view.Ppu;
        Vector2 pos = view.ToScreen(t.position);
        // Pivot offset inside the picture, in screen pixels (picture y runs down like the screen).
        float px = (sprite.pivot.X - sprite.rect.x) / sprite.rect.width;
        float py = (sprite.pivot.Y - sprite.rect.y) / sprite.rect.height;
        // Off screen whatever its turn: neither drawn nor given a texture.
        float reach = MathF.Sqrt(Sq(Math.Max(px, 1f - px) * wPx) + Sq(Math.Max(py, 1f - py) * hPx)) + 2f * TextureCache.Pad;
        if (pos.X + reach < 0 || pos.X - reach > view.W || pos.Y + reach < 0 || pos.Y - reach > view.H) return;
        float density = view.Ppu * Math.Max(sx, sy) / sprite.pixelsPerUnit;
        Texture2D? maybe = _textures.Get(sprite, density);
        if (maybe is not { } tex) return;

        bool flipX = sr.flipX ^ (scale.X < 0), flipY = sr.flipY ^ (scale.Y < 0);
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        if (flipX) px = 1f - px;
        if (flipY) py = 1f - py;
        // The clear border is drawn too, at the picture's scale, so the picture itself lands where it did.
        float padX = TextureCache.Pad * wPx / Math.Max(1, tex.Width - 2 * TextureCache.Pad);
        float padY = TextureCache.Pad * hPx / Math.Max(1, tex.Height - 2 * TextureCache.Pad);
        var origin = new Vector2(px * wPx + padX, py * hPx + padY);
        float angle = -t.eulerAngles.Z;
        var dest = new Rectangle(pos.X, pos.Y, wPx + 2 * padX, hPx + 2 * padY);

        Material? m = sr.sharedMaterial;
        bool shader = BeginMaterial(m, tex, time);
        RlRaylib.DrawTexturePro(tex, src, dest, origin, angle, Premul(m is null ? c : c * m.color));
        if (shader) RlRaylib.EndShaderMode();
        SpritesDrawn++;
    }

    private static float Sq(float v) => v * v;

    private bool BeginMaterial(Material? m, Texture2D tex, float time)
    {
        switch (m?.shader)
        {
            case "OutlinedSpriteFlat":
                RlRaylib.BeginShaderMode(_shaders.Outline);
                RlRaylib.SetShaderValue(_shaders.Outline, _shaders.OutlineTexel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
                RlRaylib.SetShaderValue(_shaders.Outline, _shaders.OutlineColor, new Vector4(0.17f, 0.18f, 0.26f, 1f), ShaderUniformDataType.Vec4);
                return true;
            case "Glitter":
                RlRaylib.BeginShaderMode(_shaders.Glitter);
                RlRaylib.SetShaderValue(_shaders.Glitter, _shaders.GlitterTime, time, ShaderUniformDataType.Float);
                return true;
            case "Fill":
                RlRaylib.BeginShaderMode(_shaders.Fill);
                RlRaylib.SetShaderValue(_shaders.Fill, _shaders.FillProgress, m.GetFloat("_FillProgress"), ShaderUniformDataType.Float);
                return true;
            default:
                return false;
        }
    }

    private void DrawParticles(ParticleSystem ps, in WorldView view)
    {
        ReadOnlySpan<Particle> parts = ps.particles;
        if (parts.Length == 0) return;
        Texture2D? tex = ps.sprite is null ? null : _textures.Get(ps.sprite, view.Ppu * ps.startSize / Math.Max(1f, ps.sprite.rect.width));
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly Particle p = ref parts[i];
            EColor c = ps.ColorAt(p);
            float size = ps.SizeAt(p) * view.Ppu;
            if (c.a <= 0.002f || size < 0.5f) continue;
            Vector2 s = view.ToScreen(p.position);
            if (s.X + size < 0 || s.X - size > view.W || s.Y + size < 0 || s.Y - size > view.H) continue;
            if (tex is { } t)
            {
                float aspect = (t.Height - 2f * TextureCache.Pad) / Math.Max(1f, t.Width - 2f * TextureCache.Pad);
                float pad = TextureCache.Pad * size / Math.Max(1f, t.Width - 2f * TextureCache.Pad);
                var dest = new Rectangle(s.X, s.Y, size + 2 * pad, size * aspect + 2 * pad);
                RlRaylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), -p.rotation, Premul(c));
            }
            else
            {
                DrawDisc(s, size * 0.5f, Premul(c));
            }
        }
    }

    // Polylines as soft-edged quads and discs: without multisampling, plain geometry would show stairs.
    private void DrawLine(LineRenderer lr, in WorldView view)
    {
        int n = lr.positionCount;
        if (n < 2) return;
        Vector2 prev = view.ToScreen(lr.WorldPoint(0));
        for (int i = 1; i < n; i++)
        {
            float t = (i - 0.5f) / (n - 1);
            float width = lr.WidthAt(t) * view.Ppu;
            if (width < 0.25f) continue;
            Vector2 cur = view.ToScreen(lr.WorldPoint(i));
            RColor c = Premul(lr.colorGradient.Evaluate(t));
            Vector2 d = cur - prev;
            float len = d.Length();
            if (len > 1e-3f)
            {
                float hq = width * BarTexels / (BarTexels - 2f);
                RlRaylib.DrawTexturePro(_bar, new Rectangle(0, 0, _bar.Width, _bar.Height), new Rectangle(prev.X, prev.Y, len, hq),
                    new Vector2(0, hq * 0.5f), MathF.Atan2(d.Y, d.X) * (180f / MathF.PI), c);
            }
            if (lr.roundCaps) DrawDisc(cur, width * 0.5f, c);
            prev = cur;
        }
        if (lr.roundCaps)
        {
            float w0 = lr.WidthAt(0f) * view.Ppu;
            if (w0 >= 0.25f) DrawDisc(view.ToScreen(lr.WorldPoint(0)), w0 * 0.5f, Premul(lr.colorGradient.Evaluate(0f)));
        }
    }

    private void DrawDisc(Vector2 centre, float radius, RColor c)
    {
        float r = radius * DiscTexels / (DiscTexels - 2f);
        RlRaylib.DrawTexturePro(_disc, new Rectangle(0, 0, _disc.Width, _disc.Height), new Rectangle(centre.X, centre.Y, 2 * r, 2 * r), new Vector2(r, r), 0f, c);
    }

    private const int BarTexels = 32;
    private const int DiscTexels = 64;

    // A white bar with one clear row at top and bottom, and a white disc with a one-texel soft rim (premultiplied).
    private static (Texture2D bar, Texture2D disc) MakeShapes()
    {
        Raylib_cs.Image bar = RlRaylib.GenImageColor(4, BarTexels, new RColor(255, 255, 255, 255));
        for (int x = 0; x < 4; x++)
        {
            RlRaylib.ImageDrawPixel(ref bar, x, 0, new RColor(0, 0, 0, 0));
            RlRaylib.ImageDrawPixel(ref bar, x, BarTexels - 1, new RColor(0, 0, 0, 0));
        }
        Raylib_cs.Image disc = RlRaylib.GenImageColor(DiscTexels, DiscTexels, new RColor(0, 0, 0, 0));
        float mid = (DiscTexels - 1) * 0.5f, radius = DiscTexels * 0.5f - 1f;
        for (int y = 0; y < DiscTexels; y++)
        {
            for (int x = 0; x < DiscTexels; x++)
            {
                float d = MathF.Sqrt((x - mid) * (x - mid) + (y - mid) * (y - mid));
                byte a = (byte)(Math.Clamp(radius + 0.5f - d, 0f, 1f) * 255f + 0.5f);
                RlRaylib.ImageDrawPixel(ref disc, x, y, new RColor(a, a, a, a));
            }
        }
        Texture2D tb = RlRaylib.LoadTextureFromImage(bar), td = RlRaylib.LoadTextureFromImage(disc);
        RlRaylib.UnloadImage(bar);
        RlRaylib.UnloadImage(disc);
        foreach (Texture2D t in new[] { tb, td })
        {
            RlRaylib.SetTextureWrap(t, TextureWrap.Clamp);
            RlRaylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        return (tb, td);
    }

    /// <summary>A colour for premultiplied drawing.</summary>
    public static RColor Premul(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return ToR(new EColor(c.r * a, c.g * a, c.b * a, a));
    }

    public static RColor ToR(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _ui.Dispose();
        _shaders.Dispose();
        RlRaylib.UnloadTexture(_bar);
        RlRaylib.UnloadTexture(_disc);
        _textures.Dispose();
    }
}

