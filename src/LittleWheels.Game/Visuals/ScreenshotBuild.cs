/*
 * Flips GUIShown on each ToggeGUI call and applies it to the listed objects that are still alive.
 */
using LittleWheels.Engine;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Visuals;

/// <summary>Hides chosen interface elements so that clean store pictures can be taken.</summary>
public class ScreenshotBuild : Component
{
    public MainCanvas? Canvas;
    public bool GUIShown;
    public SceneObject[] GUIToHide = Array.Empty<SceneObject>();
    public SceneObject? BackButton;

    public void ToggeGUI()
    {
        GUIShown = !GUIShown;
        foreach (SceneObject o in GUIToHide)
        {
            if (o.Alive()) o.SetActive(GUIShown);
        }
        // Comes after the loop, so that without a live minigame the back button ends hidden even
        // if the loop has just shown it.
        if (Canvas is not null && !Canvas.CurrentMinigame.Alive()) BackButton?.SetActive(false);
    }
}
