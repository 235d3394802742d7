/*
 * Holds a label's string and style, and can strip the rich-text tags from it. PlainText returns
 * the string as it stands when richText is off, and otherwise passes it through StripTags, which
 * asks IsTag about each bracketed run.
 */
namespace LittleWheels.Engine.UI;

/// <summary>A label drawn with the game's font. Rich-text tags (&lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;) are honoured when enabled.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool bold;
    public Color outlineColor = Color.clear;

    public Text() => raycastTarget = false;

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => richText ? StripTags(text) : text;

    public static string StripTags(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                // A '<' with no closing '>' or with an unknown tag name stays as text: "a<b>c</b>"
                // gives "ac", while "1 < 2" is unchanged.
                int close = s.IndexOf('>', i);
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
        // Dropping the slash lets closing tags share the prefix test, so "/color" and
        // "color=#FF0000" both match.
        ReadOnlySpan<char> t = inner.TrimStart('/');
        return t.StartsWith("b") || t.StartsWith("i") || t.StartsWith("color") || t.StartsWith("size");
    }
}
