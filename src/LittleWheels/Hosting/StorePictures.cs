using LittleWheels.Engine;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Hosting;

/// <summary>
/// F12 in the window: the scene's <see cref="ScreenshotBuild"/> hides the interface (and a shown banner is put away)
/// for one drawn frame, that frame is written as a PNG into <paramref name="folder"/>, and the interface comes back
/// on the next frame.
/// </summary>
internal sealed class StorePictures(string folder)
{
    private ScreenshotBuild? _hidden;
    private readonly List<SceneObject> _banners = new();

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
        foreach (HouseAdScreen ad in SceneObject.FindObjectsByType<HouseAdScreen>())
        {
            if (ad.Kind != HouseAdKind.Banner || !ad.IsShown) continue;
            ad.GameObject.SetActive(false);
            _banners.Add(ad.GameObject);
        }
        return Path.Combine(folder, $"littlewheels-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    // The window library's own capture also answers F12 and writes screenshot000.png, 001, ... into the working
    // folder (it cannot be switched off at run time). The store picture is ours, so its fresh copy is removed.
    private int _presses;

    /// <summary>Removes the window library's copy of this press from the working folder, if it has just been written.</summary>
    public void RemoveLibraryCopy(string workingFolder, DateTime now)
    {
        string copy = Path.Combine(workingFolder, $"screenshot{_presses++:000}.png");
        try
        {
            if (File.Exists(copy) && now - File.GetLastWriteTimeUtc(copy) < TimeSpan.FromSeconds(5)) File.Delete(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the window library's extra screenshot '{copy}': {e.Message}");
        }
    }

    /// <summary>Shows again what <see cref="Begin"/> hid.</summary>
    public void End(Runtime rt)
    {
        rt.MakeCurrent();
        foreach (SceneObject banner in _banners)
        {
            if (banner.Alive()) banner.SetActive(true);
        }
        _banners.Clear();
        if (_hidden is null) return;
        if (_hidden.Alive() && !_hidden.GUIShown) _hidden.ToggeGUI();
        _hidden = null;
    }
}
