/*
 * Selects the axis along which the carousel lays out and moves items.
 */
namespace LittleWheels.Game.Visuals;

public enum SCROLL_TYPE
{
    Horizontal = 0,
    Vertical = 1,
}
