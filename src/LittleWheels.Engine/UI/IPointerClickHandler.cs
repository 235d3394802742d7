/*
 * Receives pointer clicks; Button implements it and checks its own interactable state before
 * raising onClick.
 */
namespace LittleWheels.Engine.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
