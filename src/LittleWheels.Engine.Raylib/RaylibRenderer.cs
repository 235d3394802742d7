using System.Numerics;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using Raylib_cs;
using EColor = LittleWheels.Engine.Color;
using RColor = Raylib_cs.Color;
using Material = LittleWheels.Engine.Rendering.Material;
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

    public EColor ClearColor { get; set; } = new(0.92f, 0.96f, 0.98f, 1f);

    /// <summary>Sprites drawn in the last frame (for the benchmark).</summary>
    public int SpritesDrawn { get; private set; }

    public RaylibRenderer(SvgRasterizer raster, string? fontFile, IReadOnlyList<int>? glyphs = null)
    {
        _textures = new TextureCache(raster);
        _shaders = new Shaders();
        _ui = new UiDrawer(_textures, fontFile, glyphs);
    }

    public void Render(Runtime runtime)
    {
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        Camera? cam = Camera.main;
        RlRaylib.ClearBackground(ToR(cam?.backgroundColor ?? ClearColor));
        SpritesDrawn = 0;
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
        float density = view.Ppu * Math.Max(sx, sy) / sprite.pixelsPerUnit;
        Texture2D? maybe = _textures.Get(sprite, density);
        if (maybe is not { } tex) return;

        bool flipX = sr.flipX ^ (scale.X < 0), flipY = sr.flipY ^ (scale.Y < 0);
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        float wPx = sprite.size.X * sx * view.Ppu, hPx = sprite.size.Y * sy * view.Ppu;
        Vector2 pos = view.ToScreen(t.position);
        // Pivot offset inside the picture, in screen pixels (picture y runs down like the screen).
        float px = (sprite.pivot.X - sprite.rect.x) / sprite.rect.width;
        float py = (sprite.pivot.Y - sprite.rect.y) / sprite.rect.height;
        if (flipX) px = 1f - px;
        if (flipY) py = 1f - py;
        var origin = new Vector2(px * wPx, py * hPx);
        float angle = -t.eulerAngles.Z;
        var dest = new Rectangle(pos.X, pos.Y, wPx, hPx);

        Material? m = sr.sharedMaterial;
        bool shader = BeginMaterial(m, tex, time);
        RlRaylib.DrawTexturePro(tex, src, dest, origin, angle, ToR(m is null ? c : c * m.color));
        if (shader) RlRaylib.EndShaderMode();
        SpritesDrawn++;
    }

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
            if (tex is { } t)
            {
                var dest = new Rectangle(s.X, s.Y, size, size * t.Height / t.Width);
                RlRaylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), -p.rotation, ToR(c));
            }
            else
            {
                RlRaylib.DrawCircleV(s, size * 0.5f, ToR(c));
            }
        }
    }

    private static void DrawLine(LineRenderer lr, in WorldView view)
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
            RColor c = ToR(lr.colorGradient.Evaluate(t));
            RlRaylib.DrawLineEx(prev, cur, width, c);
            if (lr.roundCaps) RlRaylib.DrawCircleV(cur, width * 0.5f, c);
            prev = cur;
        }
        if (lr.roundCaps)
        {
            float w0 = lr.WidthAt(0f) * view.Ppu;
            if (w0 >= 0.25f) RlRaylib.DrawCircleV(view.ToScreen(lr.WorldPoint(0)), w0 * 0.5f, ToR(lr.colorGradient.Evaluate(0f)));
        }
    }

    internal static RColor ToR(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _ui.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
    }
}

