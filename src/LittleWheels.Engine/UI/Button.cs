namespace LittleWheels.Engine.UI;

/// <summary>Raises <see cref="onClick"/> on a tap that starts and ends on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public Image? Image
    {
        get => targetGraphic as Image ?? GetComponent<Image>();
        set => targetGraphic = value;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
