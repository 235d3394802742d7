namespace LittleWheels.Engine.UI;

/// <summary>A visible UI element that can also catch the pointer.</summary>
public abstract class Graphic : Component, IColorable
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    internal bool BlocksPointer()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.blocksRaycasts) return false;
        }
        return raycastTarget;
    }
}
