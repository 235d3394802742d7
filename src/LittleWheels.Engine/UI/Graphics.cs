/*
 * Holds the UI elements that draw (Graphic, Image, Text) and the controls that react (Selectable,
 * Button, Slider). State set by canvas groups is not cached: alpha, pointer blocking and
 * interactability are each found by walking from the element up through its parents. A click
 * reaches Button.OnPointerClick, which passes it to onClick only if that walk allows it.
 * Slider.value clamps, updates the fill image, then raises its event.
 */
using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.UI;

/// <summary>A visible UI element that can also catch the pointer.</summary>
public abstract class Graphic : Component, IColorable
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>Product of the canvas-group alphas above and at this element.</summary>
    public float groupAlpha
    {
        get
        {
            float a = 1f;
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
                // Disabled groups count as absent. Nested alphas multiply, so two enabled groups
                // at 0.5 give 0.25, and the clamp keeps the result within 0 to 1.
                if (g is not null && g.enabled) a *= Mathf.Clamp01(g.alpha);
            }
            return a;
        }
    }

    internal bool BlocksPointer()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            // One enabled group that lets raycasts through decides for everything below it,
            // whatever raycastTarget says.
            if (g is not null && g.enabled && !g.blocksRaycasts) return false;
        }
        return raycastTarget;
    }
}

public enum ImageFill { None, Horizontal, Vertical, Radial }

/// <summary>A sprite stretched over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    public ImageFill fillMethod;
    public float fillAmount = 1f;
    public Material? material;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label drawn with the game's font. Rich-text tags (&lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;) are honoured when enabled.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool bold;
    public Color outlineColor = Color.clear;

    /// <summary>
    /// Runs after the base field initializer has set true, so a new label lets the pointer through
    /// until raycastTarget is switched on.
    /// </summary>
    public Text() => raycastTarget = false;

    /// <summary>The text without rich-text tags.</summary>
    public string plainText => richText ? StripTags(text) : text;

    public static string StripTags(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                // IndexOf gives -1 when no '>' follows, so a lone '<' is kept as text. With
                // "<b>Hi</b>" both tags are skipped and "Hi" remains.
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        // Dropping leading slashes lets closing tags match the same names. Only the start is
        // compared, case-sensitively, so "color=#FF0000" passes with its value attached.
        ReadOnlySpan<char> t = inner.TrimStart('/');
        return t.StartsWith("b") || t.StartsWith("i") || t.StartsWith("color") || t.StartsWith("size");
    }
}

/// <summary>Base of interactive controls.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            // A single enabled group with interactable off, here or higher up, vetoes the control;
            // a group nearer to it cannot switch it back on.
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }
}

/// <summary>Raises <see cref="onClick"/> on a tap that starts and ends on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public Image? image
    {
        // Falls back to an Image on the same object when targetGraphic is null or another kind of
        // Graphic.
        get => targetGraphic as Image ?? GetComponent<Image>();
        set => targetGraphic = value;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>A value between two bounds, shown by a fill image.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    public float minValue;
    public float maxValue = 1f;
    public Image? fillImage;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            // Math.Clamp throws if minValue is greater than maxValue, so keep the bounds ordered.
            float v = Math.Clamp(value, minValue, maxValue);
            // An unchanged value raises nothing, which also stops a listener that writes the same
            // value back from looping.
            if (v == _value) return;
            _value = v;
            // Must follow the store to _value, which normalizedValue reads; listeners then see the
            // value and fill already updated.
            if (fillImage is not null) fillImage.fillAmount = normalizedValue;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Equal bounds give 0 instead of dividing by zero. Bounds 10 and 20 with value 15 give 0.5.
    /// </summary>
    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}
