using LittleWheels.Engine;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>Marks a vehicle part that may become a puzzle piece, with its scale on the holder and while dragged.</summary>
public class DraggablePartSize : Component
{
    public float Size = 1f;
    public float OnDragSize = 0.75f;
}
