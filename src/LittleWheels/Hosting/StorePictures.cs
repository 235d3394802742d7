using LittleWheels.Engine;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Hosting;

/// <summary>
/// F12 in the window: the scene's <see cref="ScreenshotBuild"/> hides the interface for one drawn frame, that frame
/// is written as a PNG into <paramref name="folder"/>, and the interface comes back on the next frame.
/// </summary>
internal sealed class StorePictures(string folder)
{
    private ScreenshotBuild? _hidden;

    public string Folder => folder;

    /// <summary>Hides the interface (when the scene has a switch for it) and returns the file to write this frame.</summary>
    public string Begin(Runtime rt)
    {
        rt.MakeCurrent();
        ScreenshotBuild? build = SceneObject.FindFirstObjectByType<ScreenshotBuild>();
        if (build is not null && build.GUIShown)
        {
            build.ToggeGUI();
            _hidden = build;
        }
        return Path.Combine(folder, $"littlewheels-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Shows again what <see cref="Begin"/> hid.</summary>
    public void End(Runtime rt)
    {
        if (_hidden is null) return;
        rt.MakeCurrent();
        if (_hidden.Alive() && !_hidden.GUIShown) _hidden.ToggeGUI();
        _hidden = null;
    }
}
