namespace LittleWheels.Engine.UI;

/// <summary>Called by the layout pass when an element's rectangle changed or a rebuild was asked for.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
