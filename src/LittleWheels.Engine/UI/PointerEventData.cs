using System.Numerics;

namespace LittleWheels.Engine.UI;

/// <summary>What a UI pointer event carries (positions in screen pixels, origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public SceneObject? pointerPress { get; set; }
    public SceneObject? pointerDrag { get; set; }
    public SceneObject? pointerCurrentRaycast { get; set; }
    public bool dragging { get; set; }
}
