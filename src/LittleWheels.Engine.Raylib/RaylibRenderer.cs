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
    /// <summary>
    /// Owned here rather than by the texture cache, so they are outside TextureBytes and are never
    /// swept; Dispose unloads them.
    /// </summary>
    private readonly Texture2D _bar, _disc;

    /// <summary>
    /// Used only while there is no main camera; otherwise the camera's backgroundColor wins.
    /// </summary>
    public EColor ClearColor { get; set; } = new(0.92f, 0.96f, 0.98f, 1f);

    /// <summary>Clear pixels around every picture's texture.</summary>
    public const int TexturePad = TextureCache.Pad;

    /// <summary>A picture's texture as the renderer makes it (premultiplied, padded, clamped), for the benchmark's bare loop.</summary>
    public static Texture2D UploadPicture(ref Raylib_cs.Image img) => TextureCache.Upload(ref img);

    /// <summary>Bytes of sprite textures held now.</summary>
    public long TextureBytes => _textures.Bytes;

    /// <summary>Pictures made so far in the frame that first showed them, and ahead on a worker.</summary>
    public (int inFrame, int ahead) PicturesMade => (_textures.MadeInFrame, _textures.MadeAhead);

    /// <summary>Sprite textures held now with mipmaps.</summary>
    public int MipmappedCount => _textures.Mipmapped;

    /// <summary>Sprite textures held now.</summary>
    public int TextureCount => _textures.Loaded;

    /// <summary>Sprites drawn in the last frame (for the benchmark).</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Pictures of the last frame left out because opaque ones above hid them (for the benchmark).</summary>
    public int Hidden { get; private set; }

    /// <summary>Screen area the last frame drew over, in screens (for the benchmark).</summary>
    public float FillScreens => _covers.Fill;

    private readonly CoverPass _covers = new();

    public RaylibRenderer(SvgRasterizer raster, string? fontFile, IReadOnlyList<int>? glyphs = null)
    {
        _textures = new TextureCache(raster);
        _shaders = new Shaders();
        _ui = new UiDrawer(_textures, fontFile, glyphs);
        (_bar, _disc) = MakeShapes();
    }

    /// <summary>Milliseconds the last frame's drawing commands took to give, before the rasteriser runs them (for the benchmark).</summary>
    public double LastCommandsMs { get; private set; }

    public void Render(Runtime runtime)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            RenderFrame(runtime);
        }
        finally
        {
            LastCommandsMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private void RenderFrame(Runtime runtime)
    {
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        Camera? cam = Camera.Main;
        SpritesDrawn = 0;
        Hidden = 0;
        _textures.BeginFrame(RlRaylib.GetTime());
        runtime.UI.Layout();

        // First where everything lands and what paints solid, so nothing hidden under an opaque picture is drawn.
        // Pictures missing from it are noted and made together, and then it is placed again with them.
        IReadOnlyList<Renderer> list = runtime.Rendering.InDrawOrder();
        var view = cam is null ? default : new WorldView(cam.Transform.Position.X, cam.Transform.Position.Y, h / (2f * Math.Max(0.01f, cam.orthographicSize)), w, h);
        int world = cam is null ? 0 : list.Count;
        _textures.Deferring = true;
        int firstUi;
        try
        {
            firstUi = Place(runtime, list, world, view, w, h);
            if (_textures.MakeDeferred()) firstUi = Place(runtime, list, world, view, w, h);
        }
        finally
        {
            _textures.Deferring = false;
        }

        // A screen painted whole by opaque pictures needs no clearing first.
        if (!_covers.ScreenCovered) RlRaylib.ClearBackground(ToR(cam?.backgroundColor ?? ClearColor));
        // Textures hold premultiplied colour; so do the tints and flat colours drawn over them.
        RlRaylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < world; i++)
        {
            if (_covers.IsHidden(i))
            {
                Hidden++;
                continue;
            }
            switch (list[i])
            {
                case SpriteRenderer sr:
                    // Placed once per frame, in the cover pass.
                    if (_placed[i]) DrawSprite(sr, _places[i], (float)runtime.Time.Elapsed);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps, view);
                    break;
                case LineRenderer lr:
                    DrawLine(lr, view);
                    break;
            }
        }
        Hidden += _ui.Draw(_covers, firstUi, h);
        RlRaylib.EndBlendMode();
    }

    private SpritePlace[] _places = new SpritePlace[256];
    private bool[] _placed = new bool[256];

    // The cover pass over the world and the UI; the index of the UI's first entry in it.
    private int Place(Runtime runtime, IReadOnlyList<Renderer> list, int world, in WorldView view, int w, int h)
    {
        _covers.Begin(w, h);
        if (_places.Length < world)
        {
            _places = new SpritePlace[Math.Max(world, 2 * _places.Length)];
            _placed = new bool[_places.Length];
        }
        for (int i = 0; i < world; i++)
        {
            switch (list[i])
            {
                case SpriteRenderer sr:
                    _placed[i] = PlaceSprite(sr, view, out SpritePlace sp);
                    _places[i] = sp;
                    if (_placed[i]) AddSprite(sr, sp);
                    else
                    {
                        // Near the screen (driving in): its picture is made ahead, off this thread.
                        if (sp.Density > 0) _textures.Ahead(sr.sprite!, sp.Density);
                        _covers.Add(default);
                    }
                    break;
                case ParticleSystem ps:
                    if (ps.sprite is not null && ps.Particles.Length > 0) _textures.Get(ps.sprite, view.Ppu * ps.startSize / Math.Max(1f, ps.sprite.Rect.Width));
                    _covers.Add(ParticleBounds(ps, view));
                    break;
                case LineRenderer lr:
                    _covers.Add(LineBounds(lr, view));
                    break;
                default:
                    _covers.Add(default);
                    break;
            }
        }
        int firstUi = _covers.Count;
        _ui.Collect(runtime.UI, h, _covers);
        _covers.Resolve();
        return firstUi;
    }

    private readonly record struct WorldView(float CamX, float CamY, float Ppu, int W, int H)
    {
        /// <summary>
        /// The camera's position lands in the middle of the window, and y is turned over because
        /// world y runs up and screen y down. At 108 pixels per unit, a point one unit above the
        /// camera is drawn 108 pixels above the middle.
        /// </summary>
        public Vector2 ToScreen(Vector3 p) => new((p.X - CamX) * Ppu + W * 0.5f, H * 0.5f - (p.Y - CamY) * Ppu);
    }

    /// <summary>Where a sprite lands: the picture's size and its pivot on screen, the pivot inside it (flips applied), its turn.</summary>
    private readonly record struct SpritePlace(Vector2 Pos, float WPx, float HPx, float Px, float Py, float Angle, bool FlipX, bool FlipY, float Density, bool Large);

    // Pictures covering at least this share of the screen are drawn at exactly the window's density.
    private const float LargeShare = 0.25f;

    private static bool PlaceSprite(SpriteRenderer sr, in WorldView view, out SpritePlace place)
    {
        place = default;
        Sprite? sprite = sr.sprite;
        if (sprite is null) return false;
        if (sr.Color.A <= 0.001f) return false;
        Transform t = sr.Transform;
        Vector3 scale = t.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx < 1e-5f || sy < 1e-5f) return false;
        float wPx = sprite.Size.X * sx * view.Ppu, hPx = sprite.Size.Y * sy * view.Ppu;
        Vector2 pos = view.ToScreen(t.Position);
        // Pivot offset inside the picture, in screen pixels (picture y runs down like the screen).
        float px = (sprite.Pivot.X - sprite.Rect.X) / sprite.Rect.Width;
        float py = (sprite.Pivot.Y - sprite.Rect.Y) / sprite.Rect.Height;
        // Off screen whatever its turn: neither drawn nor given a texture; beside the screen within its width (where
        // vehicles drive in from), its density is given for a picture made ahead. Other stages above are not.
        float reach = MathF.Sqrt(Sq(Math.Max(px, 1f - px) * wPx) + Sq(Math.Max(py, 1f - py) * hPx)) + 2f * TextureCache.Pad;
        float density = view.Ppu * Math.Max(sx, sy) / sprite.PixelsPerUnit;
        if (pos.X + reach < 0 || pos.X - reach > view.W || pos.Y + reach < 0 || pos.Y - reach > view.H)
        {
            if (pos.X + reach >= -view.W && pos.X - reach <= 2 * view.W && pos.Y + reach >= 0 && pos.Y - reach <= view.H)
                place = new SpritePlace(pos, wPx, hPx, px, py, 0f, false, false, density, false);
            return false;
        }
        bool flipX = sr.flipX ^ (scale.X < 0), flipY = sr.flipY ^ (scale.Y < 0);
        if (flipX) px = 1f - px;
        if (flipY) py = 1f - py;
        float angle = -t.EulerAngles.Z;
        bool large = Upright(angle) && wPx * hPx >= LargeShare * view.W * view.H;
        place = new SpritePlace(pos, wPx, hPx, px, py, angle, flipX, flipY, density, large);
        return true;
    }

    private static bool Upright(float angle) => MathF.Abs(MathF.IEEERemainder(angle, 360f)) < 0.01f;

    // Shown texel for pixel: unturned, and the texture's picture the size it lands on screen.
    private static bool TexelForPixel(in SpritePlace p, Texture2D tex) =>
        p.Large && MathF.Abs(tex.Width - 2 * TextureCache.Pad - p.WPx) < 1f && MathF.Abs(tex.Height - 2 * TextureCache.Pad - p.HPx) < 1f;

    // The picture's own pixels (without the clear border) on screen, snapped to whole pixels when shown texel for pixel.
    private static CoverPass.Box PictureBox(in SpritePlace p, Texture2D tex, bool exact)
    {
        if (exact)
        {
            float x0 = MathF.Round(p.Pos.X - p.Px * p.WPx), y0 = MathF.Round(p.Pos.Y - p.Py * p.HPx);
            return new CoverPass.Box(x0, y0, x0 + tex.Width - 2 * TextureCache.Pad, y0 + tex.Height - 2 * TextureCache.Pad);
        }
        float l = p.Pos.X - p.Px * p.WPx, top = p.Pos.Y - p.Py * p.HPx;
        return new CoverPass.Box(l, top, l + p.WPx, top + p.HPx);
    }

    private void AddSprite(SpriteRenderer sr, in SpritePlace p)
    {
        // What it may touch: its turned box with the clear border (filtering spreads into it).
        float cx = p.Pos.X + (0.5f - p.Px) * p.WPx, cy = p.Pos.Y + (0.5f - p.Py) * p.HPx;
        var bounds = Upright(p.Angle)
            ? new CoverPass.Box(cx - 0.5f * p.WPx - 2 * TextureCache.Pad, cy - 0.5f * p.HPx - 2 * TextureCache.Pad, cx + 0.5f * p.WPx + 2 * TextureCache.Pad, cy + 0.5f * p.HPx + 2 * TextureCache.Pad)
            : RotatedBounds(p);
        // What it paints solid: an unturned, untinted-alpha, plain-material picture whose texture is opaque, inside
        // its filtered edge. Only worth asking (it fetches the texture) for pictures big enough to hide anything.
        Material? m = sr.sharedMaterial;
        float alpha = sr.Color.A * (m?.Color.A ?? 1f);
        Texture2D? fetched = _textures.Get(sr.sprite!, p.Density, p.Large);
        if (!Upright(p.Angle) || alpha < 0.999f || m?.Shader is not null || p.WPx < 32f || p.HPx < 32f)
        {
            _covers.Add(bounds);
            return;
        }
        if (fetched is not { } tex)
        {
            _covers.Add(default);
            return;
        }
        TextureCache.Traits traits = TextureCache.TraitsOf(sr.sprite!);
        if (traits.Core.IsEmpty || traits.Mipmapped)
        {
            _covers.Add(bounds);
            return;
        }
        bool exact = TexelForPixel(p, tex);
        float texel = p.WPx / Math.Max(1, tex.Width - 2 * TextureCache.Pad);
        if (traits.Flat is not null)
        {
            // Drawn as a flat rectangle: every pixel whose centre it holds.
            _covers.Add(bounds, PictureBox(p, tex, false).Inner(0.5f));
            return;
        }
        CoverPass.Box core = traits.Core;
        if (p.FlipX) core = new CoverPass.Box(1f - core.X1, core.Y0, 1f - core.X0, core.Y1);
        if (p.FlipY) core = new CoverPass.Box(core.X0, 1f - core.Y1, core.X1, 1f - core.Y0);
        _covers.Add(bounds, Part(PictureBox(p, tex, exact), core).Inner(exact && traits.Opaque ? 0f : 1f + Math.Max(1f, texel)));
    }

    /// <summary>The part of a box given as fractions of it.</summary>
    internal static CoverPass.Box Part(in CoverPass.Box b, in CoverPass.Box f)
    {
        float w = b.X1 - b.X0, h = b.Y1 - b.Y0;
        return new CoverPass.Box(b.X0 + f.X0 * w, b.Y0 + f.Y0 * h, b.X0 + f.X1 * w, b.Y0 + f.Y1 * h);
    }

    private static CoverPass.Box RotatedBounds(in SpritePlace p)
    {
        // Turned about the pivot: the centre of the picture turns with it.
        float r = p.Angle * (MathF.PI / 180f);
        float ox = (0.5f - p.Px) * p.WPx, oy = (0.5f - p.Py) * p.HPx;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float cx = p.Pos.X + ox * c - oy * s, cy = p.Pos.Y + ox * s + oy * c;
        CoverPass.Box b = CoverPass.Box.Around(cx, cy, p.WPx, p.HPx, p.Angle);
        float pad = 2 * TextureCache.Pad + 1;
        return new CoverPass.Box(b.X0 - pad, b.Y0 - pad, b.X1 + pad, b.Y1 + pad);
    }

    private void DrawSprite(SpriteRenderer sr, in SpritePlace p, float time)
    {
        Sprite sprite = sr.sprite!;
        Texture2D? maybe = _textures.Get(sprite, p.Density, p.Large);
        if (maybe is not { } tex) return;
        EColor c = sr.Color;
        Material? m = sr.sharedMaterial;
        RColor tint = Premul(m is null ? c : c * m.Color);
        if (m?.Shader is null && TextureCache.TraitsOf(sprite).Flat is { } flat)
        {
            RlRaylib.DrawRectanglePro(new Rectangle(p.Pos.X, p.Pos.Y, p.WPx, p.HPx), new Vector2(p.Px * p.WPx, p.Py * p.HPx), p.Angle, Times(flat, tint));
            SpritesDrawn++;
            return;
        }

        if (TexelForPixel(p, tex))
        {
            // Texel for pixel at a whole-pixel place: nearest sampling shows the same picture for less, and an
            // opaque one overwrites what is under it without blending.
            if (TextureCache.SetPoint(sprite, true)) Rlgl.DrawRenderBatchActive();
            CoverPass.Box b = PictureBox(p, tex, true);
            int iw = tex.Width - 2 * TextureCache.Pad, ih = tex.Height - 2 * TextureCache.Pad;
            var inner = new Rectangle(TextureCache.Pad, TextureCache.Pad, p.FlipX ? -iw : iw, p.FlipY ? -ih : ih);
            bool solid = tint.A == 255 && m?.Shader is null && TextureCache.TraitsOf(sprite).Opaque;
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            bool sh = BeginMaterial(m, tex, time);
            RlRaylib.DrawTexturePro(tex, inner, new Rectangle(b.X0, b.Y0, iw, ih), Vector2.Zero, 0f, tint);
            if (sh) RlRaylib.EndShaderMode();
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            SpritesDrawn++;
            return;
        }
        if (TextureCache.SetPoint(sprite, false)) Rlgl.DrawRenderBatchActive();

        var src = new Rectangle(0, 0, p.FlipX ? -tex.Width : tex.Width, p.FlipY ? -tex.Height : tex.Height);
        // The clear border is drawn too, at the picture's scale, so the picture itself lands where it did.
        float padX = TextureCache.Pad * p.WPx / Math.Max(1, tex.Width - 2 * TextureCache.Pad);
        float padY = TextureCache.Pad * p.HPx / Math.Max(1, tex.Height - 2 * TextureCache.Pad);
        var origin = new Vector2(p.Px * p.WPx + padX, p.Py * p.HPx + padY);
        var dest = new Rectangle(p.Pos.X, p.Pos.Y, p.WPx + 2 * padX, p.HPx + 2 * padY);

        bool shader = BeginMaterial(m, tex, time);
        RlRaylib.DrawTexturePro(tex, src, dest, origin, p.Angle, tint);
        if (shader) RlRaylib.EndShaderMode();
        SpritesDrawn++;
    }

    private CoverPass.Box ParticleBounds(ParticleSystem ps, in WorldView view)
    {
        ReadOnlySpan<Particle> parts = ps.Particles;
        if (parts.Length == 0) return default;
        float aspect = 1f;
        if (ps.sprite is { } spr && spr.Rect.Width > 0) aspect = Math.Max(1f, spr.Rect.Height / spr.Rect.Width);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly Particle p = ref parts[i];
            // Half the diagonal of its (turned) square or picture, with the clear border.
            float r = ps.SizeAt(p) * view.Ppu * 0.5f * MathF.Sqrt(1f + aspect * aspect) + 2 * TextureCache.Pad + 1;
            Vector2 s = view.ToScreen(p.position);
            x0 = Math.Min(x0, s.X - r);
            y0 = Math.Min(y0, s.Y - r);
            x1 = Math.Max(x1, s.X + r);
            y1 = Math.Max(y1, s.Y + r);
        }
        return new CoverPass.Box(x0, y0, x1, y1);
    }

    private static CoverPass.Box LineBounds(LineRenderer lr, in WorldView view)
    {
        int n = lr.PositionCount;
        if (n < 2) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, wMax = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 s = view.ToScreen(lr.WorldPoint(i));
            x0 = Math.Min(x0, s.X);
            y0 = Math.Min(y0, s.Y);
            x1 = Math.Max(x1, s.X);
            y1 = Math.Max(y1, s.Y);
            // The widths drawn: between points, and the first cap.
            wMax = Math.Max(wMax, lr.WidthAt(i == 0 ? 0f : (i - 0.5f) / (n - 1)));
        }
        float r = wMax * view.Ppu + 2f;
        return new CoverPass.Box(x0 - r, y0 - r, x1 + r, y1 + r);
    }

    private static float Sq(float v) => v * v;

    private bool BeginMaterial(Material? m, Texture2D tex, float time)
    {
        switch (m?.Shader)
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
        ReadOnlySpan<Particle> parts = ps.Particles;
        if (parts.Length == 0) return;
        Texture2D? tex = ps.sprite is null ? null : _textures.Get(ps.sprite, view.Ppu * ps.startSize / Math.Max(1f, ps.sprite.Rect.Width));
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly Particle p = ref parts[i];
            EColor c = ps.ColorAt(p);
            float size = ps.SizeAt(p) * view.Ppu;
            if (c.A <= 0.002f || size < 0.5f) continue;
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
        int n = lr.PositionCount;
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
        // The visible disc stops one texel short of the image on each side, so the quad is
        // enlarged by 64/62: a radius of 31 is drawn with 32.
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
            // Bilinear filtering blends these clear rows with the white ones beside them, which
            // gives the line its soft edge. The columns are all alike, so stretching the bar along
            // a line shows no seams.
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
                // Coverage falls from 1 to 0 over one texel around the radius of 31: a distance of
                // 30.5 or less is solid, 31 gives one half, stored as 128, and 31.5 or more is
                // clear.
                byte a = (byte)(Math.Clamp(radius + 0.5f - d, 0f, 1f) * 255f + 0.5f);
                RlRaylib.ImageDrawPixel(ref disc, x, y, new RColor(a, a, a, a));
            }
        }
        Texture2D tb = RlRaylib.LoadTextureFromImage(bar), td = RlRaylib.LoadTextureFromImage(disc);
        // The pixels were copied to the graphics card when the textures were loaded, so the images
        // in main memory can go.
        RlRaylib.UnloadImage(bar);
        RlRaylib.UnloadImage(disc);
        foreach (Texture2D t in new[] { tb, td })
        {
            RlRaylib.SetTextureWrap(t, TextureWrap.Clamp);
            RlRaylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        return (tb, td);
    }

    /// <summary>Two premultiplied colours multiplied (a flat picture's colour under a tint).</summary>
    public static RColor Times(RColor a, RColor b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>A colour for premultiplied drawing.</summary>
    public static RColor Premul(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return ToR(new EColor(c.R * a, c.G * a, c.B * a, a));
    }

    public static RColor ToR(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// The UI drawer borrows the texture cache and does not release it, so the cache is disposed
    /// here.
    /// </summary>
    public void Dispose()
    {
        _ui.Dispose();
        _shaders.Dispose();
        RlRaylib.UnloadTexture(_bar);
        RlRaylib.UnloadTexture(_disc);
        _textures.Dispose();
    }
}

