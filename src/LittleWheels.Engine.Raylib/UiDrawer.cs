/*
 * Draws the UI in two passes over one shared list. Collect walks the canvas trees, stores the
 * images and labels with their group alpha, and adds one entry per item to the cover pass, even
 * for an item that draws nothing. Draw then walks the same list and skips what the pass reports as
 * hidden, so it must follow Collect, and item i must sit at entry first + i. Both passes get their
 * geometry from Place. Images are drawn with premultiplied alpha; DrawText switches the blend mode
 * for itself and sets premultiplied again afterwards.
 */
using System.Numerics;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using Raylib_cs;
using EColor = LittleWheels.Engine.Color;
using Image = LittleWheels.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>Draws the UI canvases: images stretched over their rectangles and labels in the game's font.</summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at; labels are scaled from it to their own size when
    /// drawn.
    /// </summary>
    private const int FontBaseSize = 96;
    private readonly TextureCache _textures;
    private Font _font;
    /// <summary>
    /// True only for a font loaded here from file data. The built-in font belongs to raylib, so
    /// Dispose must not unload it.
    /// </summary>
    private bool _hasFont;
    private readonly Dictionary<string, string> _plainCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Refilled by each Collect. An item's index is also its offset in the cover pass, so nothing
    /// may reorder or filter the list in between.
    /// </summary>
    private readonly List<(Component comp, float alpha)> _items = new();

    public UiDrawer(TextureCache textures, string? fontFile, IReadOnlyList<int>? glyphs = null)
    {
        _textures = textures;
        if (fontFile is null || !File.Exists(fontFile))
        {
            Log.Warning($"Font '{fontFile}' not found; labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        // A null problem means the font passed the check; only then is fontData used below.
        if (FontCheck.Problem(fontFile, out byte[]? fontData) is { } problem)
        {
            Log.Warning($"Font '{fontFile}' is not a usable font ({problem}); labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        // The characters of the game's texts; without them, Latin, Cyrillic and a few signs.
        int[] codepoints = glyphs is { Count: > 0 }
            ? glyphs.ToArray()
            : Enumerable.Range(32, 95).Concat(Enumerable.Range(0x400, 0x60)).Concat(new[] { 0x2116, 0x2014, 0x2019, 0xAB, 0xBB, 0xD7 }).ToArray();
        // From the bytes that were checked: the file is not opened a second time.
        _font = RlRaylib.LoadFontFromMemory(".ttf", fontData!, FontBaseSize, codepoints, codepoints.Length);
        // Texture id 0 means there is no glyph atlas on the GPU, so nothing could be drawn with
        // this font.
        if (_font.Texture.Id == 0)
        {
            Log.Warning($"Font '{fontFile}' could not be loaded; labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        _hasFont = true;
        // Passed by ref because raylib writes the mipmap count back into the texture. This comes
        // before the filter is set, since trilinear filtering blends between mipmap levels.
        RlRaylib.GenTextureMipmaps(ref _font.Texture);
        RlRaylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>The images and labels to draw, in order, each added to the cover pass with what it may touch and paints solid.</summary>
    public void Collect(UISystem ui, int screenHeight, CoverPass covers)
    {
        _items.Clear();
        // Index loops: a foreach over a read-only list boxes its enumerator every frame.
        IReadOnlyList<Canvas> canvases = ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++) CollectTree(canvases[i].Transform, 1f);
        for (int i = 0; i < _items.Count; i++)
        {
            (Component comp, float alpha) = _items[i];
            if (comp is Image img) AddImage(img, alpha, screenHeight, covers);
            else AddText((Text)comp, screenHeight, covers);
        }
    }

    /// <summary>Draws what <see cref="Collect"/> found (the first of it at index <paramref name="first"/> of the pass) and is not hidden; how many were hidden.</summary>
    public int Draw(CoverPass covers, int first, int screenHeight)
    {
        int hidden = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            if (covers.IsHidden(first + i))
            {
                hidden++;
                continue;
            }
            (Component comp, float alpha) = _items[i];
            if (comp is Image img) DrawImage(img, alpha, screenHeight);
            else DrawText((Text)comp, alpha, screenHeight);
        }
        return hidden;
    }

    /// <summary>
    /// Goes depth first with a parent's components before its children, so children are painted on
    /// top. Group alphas multiply on the way down: a 0.5 group inside a 0.5 group gives 0.25. At
    /// 0.001 or less the whole subtree is left out, and gets no cover entries either.
    /// </summary>
    private void CollectTree(Transform t, float alpha)
    {
        CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
        if (g is not null && g.Enabled) alpha *= Mathf.Clamp01(g.alpha);
        if (alpha <= 0.001f) return;
        IReadOnlyList<Component> comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            // The stored alpha comes from the groups alone; the component's own colour alpha is
            // multiplied in later.
            if (comp is Image or Text) _items.Add((comp, alpha));
        }
        IReadOnlyList<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].GameObject.ActiveInHierarchy) CollectTree(kids[i], alpha);
        }
    }

    /// <summary>
    /// Reports two areas: the outer box the image may touch and, when certain, an inner box it
    /// paints solid. The solid box must err on the small side, because items beneath it can be
    /// skipped on its word. Every path adds exactly one entry, which keeps the indices in step with
    /// Draw.
    /// </summary>
    private void AddImage(Image img, float alpha, int h, CoverPass covers)
    {
        RectTransform? rt = img.RectTransform;
        if (rt is null)
        {
            covers.Add(default);
            return;
        }
        (Vector2 center, Vector2 size, float angle) = Place(rt, h);
        float a = img.Color.A * alpha;
        // The remainder folds full turns away, so 359.995 becomes -0.005 and counts as upright. A
        // half turn does not.
        bool upright = MathF.Abs(MathF.IEEERemainder(angle, 360f)) < 0.01f;
        if (img.sprite is null)
        {
            var box = CoverPass.Box.Around(center.X, center.Y, size.X, size.Y, angle);
            // A flat rectangle paints every pixel whose centre it holds.
            if (upright && a >= 0.999f) covers.Add(new CoverPass.Box(box.X0 - 1, box.Y0 - 1, box.X1 + 1, box.Y1 + 1), box.Inner(0.5f));
            else covers.Add(new CoverPass.Box(box.X0 - 1, box.Y0 - 1, box.X1 + 1, box.Y1 + 1));
            return;
        }
        Vector2 drawSize = DrawSize(img, size);
        // Room for the texture's clear border, which DrawImage draws too: Pad texels at two pixels
        // each, plus one pixel.
        float pad = 2 * TextureCache.Pad + 1;
        CoverPass.Box pic = CoverPass.Box.Around(center.X, center.Y, drawSize.X, drawSize.Y, angle);
        var bounds = new CoverPass.Box(pic.X0 - pad, pic.Y0 - pad, pic.X1 + pad, pic.Y1 + pad);
        // A partial horizontal fill leaves the right part unpainted, so it cannot count as solid.
        bool whole = img.fillMethod != ImageFill.Horizontal || img.fillAmount >= 1f;
        // Pixels per sprite unit on the more stretched axis: a 200x100 sprite drawn at 300x200
        // gives max(1.5, 2) = 2. DrawImage uses the same formula, so both passes ask the cache for
        // the same density.
        float density = Math.Max(drawSize.X / img.sprite.Rect.Width, drawSize.Y / img.sprite.Rect.Height);
        // Fetched while placing, so a missing picture is made with the frame's others.
        Texture2D? fetched = a > 0.001f && drawSize.X >= 0.5f && drawSize.Y >= 0.5f ? _textures.Get(img.sprite, density) : null;
        if (!upright || a < 0.999f || !whole || drawSize.X < 32f || drawSize.Y < 32f)
        {
            covers.Add(bounds);
            return;
        }
        if (fetched is not { } tex || TextureCache.TraitsOf(img.sprite) is not { Core.IsEmpty: false, Mipmapped: false } traits)
        {
            covers.Add(bounds);
            return;
        }
        // DrawImage paints a flat sprite as a plain rectangle, without sampling the texture, so
        // there is no filtered edge to allow for.
        if (traits.Flat is not null)
        {
            covers.Add(bounds, pic.Inner(0.5f));
            return;
        }
        // Solid inside its filtered edge.
        float texel = drawSize.X / Math.Max(1, tex.Width - 2 * TextureCache.Pad);
        // The inset grows with magnification: 100 texels drawn 300 pixels wide make a texel 3
        // pixels, so the solid core shrinks by 4 on each side.
        covers.Add(bounds, RaylibRenderer.Part(pic, traits.Core).Inner(1f + Math.Max(1f, texel)));
    }

    /// <summary>
    /// A label never reports a solid area, since the background shows between its glyphs.
    /// </summary>
    private void AddText(Text txt, int h, CoverPass covers)
    {
        RectTransform? rt = txt.RectTransform;
        // DrawText returns on the same conditions; the empty entry only holds the item's place.
        if (rt is null || string.IsNullOrEmpty(txt.text))
        {
            covers.Add(default);
            return;
        }
        (Vector2 center, Vector2 size, _) = Place(rt, h);
        // A label is drawn inside its box's width but may stand out of its height by up to its size, outline included.
        float fontPx = txt.fontSize * rt.Transform.LossyScale.X;
        float m = fontPx * 1.2f + 2f;
        covers.Add(new CoverPass.Box(center.X - size.X * 0.5f - m, center.Y - size.Y * 0.5f - m, center.X + size.X * 0.5f + m, center.Y + size.Y * 0.5f + m));
    }

    /// <summary>
    /// Fits the sprite's proportions inside the rectangle. A square sprite becomes 100x100 in both
    /// a 200x100 and a 100x200 box. A zero height makes the ratio infinite or NaN rather than
    /// throwing, and either branch then returns a zero size.
    /// </summary>
    private static Vector2 DrawSize(Image img, Vector2 size)
    {
        if (!img.preserveAspect || img.sprite is null) return size;
        float aspect = img.sprite.Rect.Width / img.sprite.Rect.Height;
        return size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
    }

    private void DrawImage(Image img, float alpha, int h)
    {
        RectTransform? rt = img.RectTransform;
        if (rt is null) return;
        EColor c = img.Color;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.001f) return;
        (Vector2 center, Vector2 size, float angle) = Place(rt, h);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        if (img.sprite is null)
        {
            // raylib puts the origin point at the rectangle's position and rotates around it, so
            // half the size as origin centres the shape.
            RlRaylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, angle, RaylibRenderer.Premul(c));
            return;
        }
        Vector2 drawSize = DrawSize(img, size);
        float density = Math.Max(drawSize.X / img.sprite.Rect.Width, drawSize.Y / img.sprite.Rect.Height);
        if (_textures.Get(img.sprite, density) is not { } tex) return;
        if (TextureCache.TraitsOf(img.sprite).Flat is { } flat)
        {
            RColor fc = RaylibRenderer.Times(flat, RaylibRenderer.Premul(c));
            if (img.fillMethod == ImageFill.Horizontal && img.fillAmount < 1f)
            {
                float f = Mathf.Clamp01(img.fillAmount);
                // The origin is the middle of the left edge, so the bar grows to the right: 200
                // pixels wide at a fill of 0.25 draws 50.
                RlRaylib.DrawRectanglePro(new Rectangle(center.X - drawSize.X * 0.5f, center.Y, drawSize.X * f, drawSize.Y), new Vector2(0, drawSize.Y * 0.5f), angle, fc);
            }
            else
            {
                RlRaylib.DrawRectanglePro(new Rectangle(center.X, center.Y, drawSize.X, drawSize.Y), drawSize * 0.5f, angle, fc);
            }
            return;
        }
        // The texture's clear border is drawn too, so the picture itself fills the rectangle.
        int p = TextureCache.Pad;
        float iw = Math.Max(1, tex.Width - 2 * p), ih = Math.Max(1, tex.Height - 2 * p);
        // The border converted to screen pixels: when 100 inner texels cover 300 pixels, each
        // border texel takes 3.
        var pad = new Vector2(p * drawSize.X / iw, p * drawSize.Y / ih);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dest = new Rectangle(center.X, center.Y, drawSize.X + 2 * pad.X, drawSize.Y + 2 * pad.Y);
        var origin = drawSize * 0.5f + pad;
        if (img.fillMethod == ImageFill.Horizontal && img.fillAmount < 1f)
        {
            float f = Mathf.Clamp01(img.fillAmount);
            // Source and target are cut by the same fraction, so the picture is cropped and not
            // squeezed. This source starts inside the clear border, so the target needs no
            // padding.
            src = new Rectangle(p, p, iw * f, ih);
            dest = new Rectangle(center.X - drawSize.X * 0.5f, center.Y, drawSize.X * f, drawSize.Y);
            origin = new Vector2(0, drawSize.Y * 0.5f);
        }
        RlRaylib.DrawTexturePro(tex, src, dest, origin, angle, RaylibRenderer.Premul(c));
    }

    private void DrawText(Text txt, float alpha, int h)
    {
        RectTransform? rt = txt.RectTransform;
        if (rt is null || string.IsNullOrEmpty(txt.text)) return;
        EColor c = txt.Color;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.001f) return;
        if (!_plainCache.TryGetValue(txt.text, out string? plain))
        {
            plain = txt.PlainText;
            // Emptied as a whole once it holds more than 512 texts, so labels whose text keeps
            // changing cannot grow it without limit.
            if (_plainCache.Count > 512) _plainCache.Clear();
            _plainCache[txt.text] = plain;
        }
        (Vector2 center, Vector2 size, _) = Place(rt, h);
        float scale = rt.Transform.LossyScale.X;
        float fontPx = txt.fontSize * scale;
        float spacing = fontPx * 0.02f;
        Vector2 measured = RlRaylib.MeasureTextEx(_font, plain, fontPx, spacing);
        // Shrink a label that would not fit its box rather than spill over.
        if (measured.X > size.X && measured.X > 0)
        {
            // Font size, spacing and measured size shrink by one factor: a 60 pixel label
            // measuring 300 in a 200 wide box is drawn at 40. Only the width is checked, not the
            // height.
            float k = size.X / measured.X;
            fontPx *= k;
            spacing *= k;
            measured *= k;
        }
        // The alignment value is read as a cell of a 3x3 grid, row by row: 5 gives column 2 and
        // row 1, which is right and vertically centred. Reordering that enum would move labels.
        int col = (int)txt.alignment % 3, row = (int)txt.alignment / 3;
        // The font's atlas holds straight alpha.
        RlRaylib.BeginBlendMode(BlendMode.Alpha);
        float x = col switch { 0 => center.X - size.X * 0.5f, 1 => center.X - measured.X * 0.5f, _ => center.X + size.X * 0.5f - measured.X };
        float y = row switch { 0 => center.Y - size.Y * 0.5f, 1 => center.Y - measured.Y * 0.5f, _ => center.Y + size.Y * 0.5f - measured.Y };
        // The outline is eight copies of the text, 45 degrees apart, at 5% of the final font size
        // but at least one pixel. They go first so that the label itself covers their middle.
        if (txt.outlineColor.A > 0)
        {
            var oc = RaylibRenderer.ToR(txt.outlineColor.WithAlpha(txt.outlineColor.A * alpha));
            float o = Math.Max(1f, fontPx * 0.05f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                RlRaylib.DrawTextEx(_font, plain, new Vector2(x + MathF.Cos(a) * o, y + MathF.Sin(a) * o), fontPx, spacing, oc);
            }
        }
        RlRaylib.DrawTextEx(_font, plain, new Vector2(x, y), fontPx, spacing, RaylibRenderer.ToR(c));
        // Images drawn next pass premultiplied colours and rely on this mode. All early returns
        // come before the switch to straight alpha, so none can leave the wrong mode set.
        RlRaylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Centre and size in window pixels (y down) and the rotation of a rectangle.</summary>
    private static (Vector2 center, Vector2 size, float angle) Place(RectTransform rt, int h)
    {
        Rect r = rt.Rect;
        Transform t = rt.Transform;
        Vector3 s = t.LossyScale;
        Vector3 c = t.TransformPoint(new Vector3(r.Center, 0));
        // World y points up and window y down: at height 1080 a centre at 1000 lands at 80. The
        // flip also reverses the sense of rotation, hence the negated angle. Absolute scales keep
        // the sizes positive for mirrored transforms.
        return (new Vector2(c.X, h - c.Y), new Vector2(r.Width * MathF.Abs(s.X), r.Height * MathF.Abs(s.Y)), -t.EulerAngles.Z);
    }

    public void Dispose()
    {
        // The texture cache was handed in by the caller and is not disposed here.
        if (_hasFont) RlRaylib.UnloadFont(_font);
    }
}
