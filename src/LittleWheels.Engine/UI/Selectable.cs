namespace LittleWheels.Engine.UI;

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
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }
}
