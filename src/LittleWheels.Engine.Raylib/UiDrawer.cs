/*
 * Walks each canvas's tree of transforms and draws its images and labels in window pixels. Draw
 * starts at the canvas roots, DrawTree passes the combined opacity down to the children, and
 * DrawImage and DrawText ask Place for the position on screen. Pictures come from the texture
 * cache shared with the world renderer. The caller must have premultiplied blending switched on;
 * labels change the mode for themselves and put it back.
 */
using System.Numerics;
using LittleWheels.Engine.UI;
using Raylib_cs;
using EColor = LittleWheels.Engine.Color;
using Image = LittleWheels.Engine.UI.Image;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>Draws the UI canvases: images stretched over their rectangles and labels in the game's font.</summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>
    /// Height in pixels at which glyphs are drawn into the atlas; labels of other sizes are scaled
    /// from it.
    /// </summary>
    private const int FontBaseSize = 96;
    private readonly TextureCache _textures;
    private Font _font;
    /// <summary>
    /// True only when the font was loaded here. The built-in font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private bool _hasFont;
    /// <summary>
    /// Raw label text to its plainText, so the conversion is not repeated every frame.
    /// </summary>
    private readonly Dictionary<string, string> _plainCache = new(StringComparer.Ordinal);

    public UiDrawer(TextureCache textures, string? fontFile, IReadOnlyList<int>? glyphs = null)
    {
        _textures = textures;
        if (fontFile is null || !File.Exists(fontFile))
        {
            Log.Warning($"Font '{fontFile}' not found; labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        if (FontCheck.Problem(fontFile) is { } problem)
        {
            Log.Warning($"Font '{fontFile}' is not a usable font ({problem}); labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        // The characters of the game's texts; without them, Latin, Cyrillic and a few signs.
        int[] codepoints = glyphs is { Count: > 0 }
            ? glyphs.ToArray()
            : Enumerable.Range(32, 95).Concat(Enumerable.Range(0x400, 0x60)).Concat(new[] { 0x2116, 0x2014, 0x2019, 0xAB, 0xBB, 0xD7 }).ToArray();
        // Only the listed characters get glyphs in the atlas. The fallback list covers 32 to 126,
        // 0x400 to 0x45F and six single signs.
        _font = RlRaylib.LoadFontEx(fontFile, FontBaseSize, codepoints, codepoints.Length);
        if (_font.Texture.Id == 0)
        {
            Log.Warning($"Font '{fontFile}' could not be loaded; labels are drawn with the built-in font");
            _font = RlRaylib.GetFontDefault();
            return;
        }
        _hasFont = true;
        // Passed by reference because raylib records the number of mipmap levels in the struct.
        // The levels keep labels much smaller than the atlas size smooth.
        RlRaylib.GenTextureMipmaps(ref _font.Texture);
        RlRaylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    public void Draw(UISystem ui, int screenHeight)
    {
        // Index loops: a foreach over a read-only list boxes its enumerator every frame.
        IReadOnlyList<Canvas> canvases = ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++) DrawTree(canvases[i].transform, 1f, screenHeight);
    }

    /// <summary>
    /// Draws a node before its children and siblings in list order, so later ones cover earlier
    /// ones. Opacity multiplies on the way down: a group at 0.5 inside another at 0.5 shows its
    /// content at 0.25. A node faded to nothing ends its whole branch.
    /// </summary>
    private void DrawTree(Transform t, float alpha, int h)
    {
        CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
        if (g is not null && g.enabled) alpha *= Mathf.Clamp01(g.alpha);
        if (alpha <= 0.001f) return;
        IReadOnlyList<Component> comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            // Skips just this component; the node's children are still visited.
            if (!comp.isActiveAndEnabled) continue;
            if (comp is Image img) DrawImage(img, alpha, h);
            else if (comp is Text txt) DrawText(txt, alpha, h);
        }
        IReadOnlyList<Transform> kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].gameObject.activeInHierarchy) DrawTree(kids[i], alpha, h);
        }
    }

    private void DrawImage(Image img, float alpha, int h)
    {
        RectTransform? rt = img.rectTransform;
        if (rt is null) return;
        EColor c = img.color;
        c = c.WithAlpha(c.a * alpha);
        if (c.a <= 0.001f) return;
        (Vector2 center, Vector2 size, float angle) = Place(rt, h);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        if (img.sprite is null)
        {
            // No sprite means a flat rectangle in the image's colour, turned about its centre.
            RlRaylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, angle, RaylibRenderer.Premul(c));
            return;
        }
        Vector2 drawSize = size;
        if (img.preserveAspect)
        {
            float aspect = img.sprite.rect.width / img.sprite.rect.height;
            // Fits the picture inside the rectangle, limited by the height if the rectangle is the
            // wider shape and by the width otherwise. A square picture in a box of 200 by 100 is
            // drawn 100 by 100.
            drawSize = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        // Window pixels per source unit on the more stretched axis, so the texture is sharp enough
        // for both.
        float density = Math.Max(drawSize.X / img.sprite.rect.width, drawSize.Y / img.sprite.rect.height);
        if (_textures.Get(img.sprite, density) is not { } tex) return;
        // The texture's clear border is drawn too, so the picture itself fills the rectangle.
        int p = TextureCache.Pad;
        float iw = Math.Max(1, tex.Width - 2 * p), ih = Math.Max(1, tex.Height - 2 * p);
        var pad = new Vector2(p * drawSize.X / iw, p * drawSize.Y / ih);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dest = new Rectangle(center.X, center.Y, drawSize.X + 2 * pad.X, drawSize.Y + 2 * pad.Y);
        var origin = drawSize * 0.5f + pad;
        // A partly filled image keeps its left edge in place and shows only the left share of the
        // picture, cropped rather than squeezed. For a width of 200 centred at 300 and an amount
        // of 0.25, it starts at 200 and is 50 wide. The border is left out of the source here, so
        // no padding is added to the destination.
        if (img.fillMethod == ImageFill.Horizontal && img.fillAmount < 1f)
        {
            float f = Mathf.Clamp01(img.fillAmount);
            src = new Rectangle(p, p, iw * f, ih);
            dest = new Rectangle(center.X - drawSize.X * 0.5f, center.Y, drawSize.X * f, drawSize.Y);
            origin = new Vector2(0, drawSize.Y * 0.5f);
        }
        RlRaylib.DrawTexturePro(tex, src, dest, origin, angle, RaylibRenderer.Premul(c));
    }

    private void DrawText(Text txt, float alpha, int h)
    {
        RectTransform? rt = txt.rectTransform;
        if (rt is null || string.IsNullOrEmpty(txt.text)) return;
        EColor c = txt.color;
        c = c.WithAlpha(c.a * alpha);
        if (c.a <= 0.001f) return;
        if (!_plainCache.TryGetValue(txt.text, out string? plain))
        {
            plain = txt.plainText;
            // Labels with ever-changing text, such as counters, would otherwise make the cache
            // grow without end; emptying it costs only a new conversion of the labels still in
            // use.
            if (_plainCache.Count > 512) _plainCache.Clear();
            _plainCache[txt.text] = plain;
        }
        (Vector2 center, Vector2 size, _) = Place(rt, h);
        float scale = rt.transform.lossyScale.X;
        float fontPx = txt.fontSize * scale;
        float spacing = fontPx * 0.02f;
        // Measured with the same size and spacing as the drawing below, which the alignment
        // depends on.
        Vector2 measured = RlRaylib.MeasureTextEx(_font, plain, fontPx, spacing);
        // Shrink a label that would not fit its box rather than spill over.
        if (measured.X > size.X && measured.X > 0)
        {
            // Font size and spacing shrink together, so the width shrinks by the same factor: 300
            // pixels of text in a box of 200 gives 2/3, and a 48-pixel font becomes 32.
            float k = size.X / measured.X;
            fontPx *= k;
            spacing *= k;
            measured *= k;
        }
        // The alignment's number is read as a cell in a grid of three columns, row by row from the
        // top left: 5 is column 2, row 1, which means right and middle.
        int col = (int)txt.alignment % 3, row = (int)txt.alignment / 3;
        // The font's atlas holds straight alpha.
        RlRaylib.BeginBlendMode(BlendMode.Alpha);
        float x = col switch { 0 => center.X - size.X * 0.5f, 1 => center.X - measured.X * 0.5f, _ => center.X + size.X * 0.5f - measured.X };
        float y = row switch { 0 => center.Y - size.Y * 0.5f, 1 => center.Y - measured.Y * 0.5f, _ => center.Y + size.Y * 0.5f - measured.Y };
        if (txt.outlineColor.a > 0)
        {
            var oc = RaylibRenderer.ToR(txt.outlineColor.WithAlpha(txt.outlineColor.a * alpha));
            // The outline is eight copies of the label set 45 degrees apart around it, drawn first
            // so the label covers their middle. The distance is 5% of the font size but at least
            // one pixel: 2.4 pixels at size 48.
            float o = Math.Max(1f, fontPx * 0.05f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                RlRaylib.DrawTextEx(_font, plain, new Vector2(x + MathF.Cos(a) * o, y + MathF.Sin(a) * o), fontPx, spacing, oc);
            }
        }
        // ToR and not Premul, because this blend mode multiplies by alpha itself.
        RlRaylib.DrawTextEx(_font, plain, new Vector2(x, y), fontPx, spacing, RaylibRenderer.ToR(c));
        // Images drawn after this label rely on premultiplied blending, so the mode must be set
        // back.
        RlRaylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Centre and size in window pixels (y down) and the rotation of a rectangle.</summary>
    private static (Vector2 center, Vector2 size, float angle) Place(RectTransform rt, int h)
    {
        Rect r = rt.rect;
        Transform t = rt.transform;
        Vector3 s = t.lossyScale;
        Vector3 c = t.TransformPoint(new Vector3(r.center, 0));
        // UI coordinates have y running up from the bottom, so it is subtracted from the window
        // height: 1000 in a window of 1080 becomes 80. The angle changes sign for the same reason,
        // and mirrored scales still give positive sizes.
        return (new Vector2(c.X, h - c.Y), new Vector2(r.width * MathF.Abs(s.X), r.height * MathF.Abs(s.Y)), -t.eulerAngles.Z);
    }

    public void Dispose()
    {
        if (_hasFont) RlRaylib.UnloadFont(_font);
    }
}
