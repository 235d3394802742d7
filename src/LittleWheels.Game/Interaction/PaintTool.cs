using LittleWheels.Engine;

namespace LittleWheels.Game.Interaction;

/// <summary>A paint gun: a tool with its place in the paint shop's list and the colour it sprays.</summary>
public class PaintTool : CarTool
{
    public int Id;
    public Color ToolColor = Color.white;
}
