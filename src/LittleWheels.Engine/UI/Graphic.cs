/*
 * Gives UI elements a tint and decides, from their own flag and the groups above them, whether
 * they stop the pointer.
 */
namespace LittleWheels.Engine.UI;

/// <summary>A visible UI element that can also catch the pointer.</summary>
public abstract class Graphic : Component, IColorable
{
    public Color Color { get; set; } = Color.white;
    public bool raycastTarget = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal bool BlocksPointer()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            // One enabled group with blocksRaycasts off, here or on any ancestor, overrides
            // raycastTarget; disabled groups are skipped.
            if (g is not null && g.Enabled && !g.blocksRaycasts) return false;
        }
        return raycastTarget;
    }
}
