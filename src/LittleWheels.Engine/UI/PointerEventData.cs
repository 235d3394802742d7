using System.Numerics;

namespace LittleWheels.Engine.UI;

/// <summary>What a UI pointer event carries (positions in screen pixels, origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerCurrentRaycast { get; set; }
    public bool Dragging { get; set; }
}
