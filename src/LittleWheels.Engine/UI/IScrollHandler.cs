/*
 * Receives scroll input; the handler can read the amount from the event's ScrollDelta.
 */
namespace LittleWheels.Engine.UI;

public interface IScrollHandler { void OnScroll(PointerEventData e); }
