/*
 * Receives the start of a drag, with pointer positions in screen pixels.
 */
namespace LittleWheels.Engine.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
