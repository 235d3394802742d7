/*
 * Tests how StorePictures prepares the scene for a picture and tidies up afterwards. Begin hides
 * what the scene's ScreenshotBuild lists and returns the file to write, and End puts the earlier
 * state back, so the two are called as a pair around one frame. RemoveLibraryCopy is separate and
 * is tested on real files, with no runtime.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Visuals;
using LittleWheels.Hosting;

namespace LittleWheels.App.Tests;

public sealed class StorePicturesTests
{
    [Fact]
    public void A_store_picture_hides_the_interface_for_its_frame_and_names_a_file_in_the_folder()
    {
        using var host = new HeadlessHost();
        // SceneObject's constructor takes no runtime, so the host's runtime has to be made current
        // before any object is created.
        host.Runtime.MakeCurrent();
        var settings = new SceneObject("SettingsButton");
        ScreenshotBuild build = new SceneObject("Screenshots").AddComponent<ScreenshotBuild>(b =>
        {
            b.GUIShown = true;
            b.GUIToHide = new[] { settings };
        });
        var pictures = new StorePictures("/tmp/lw-shots");

        string file = pictures.Begin(host.Runtime);
        Assert.Equal("/tmp/lw-shots", Path.GetDirectoryName(file));
        Assert.EndsWith(".png", file, StringComparison.Ordinal);
        Assert.False(settings.ActiveSelf);
        Assert.False(build.GUIShown);

        pictures.End(host.Runtime);
        Assert.True(settings.ActiveSelf);
        Assert.True(build.GUIShown);
    }

    [Fact]
    public void Without_a_switch_in_the_scene_the_picture_is_still_taken_and_an_already_hidden_interface_stays_hidden()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var pictures = new StorePictures("shots");
        // There is no ScreenshotBuild in the scene yet, so Begin must still return a path and End
        // must cope with having nothing to restore.
        Assert.StartsWith("shots", pictures.Begin(host.Runtime), StringComparison.Ordinal);
        pictures.End(host.Runtime);

        var settings = new SceneObject("SettingsButton");
        // Hidden before Begin, so an End that simply switched everything on would fail here.
        settings.SetActive(false);
        ScreenshotBuild build = new SceneObject("Screenshots").AddComponent<ScreenshotBuild>(b => b.GUIToHide = new[] { settings });
        pictures.Begin(host.Runtime);
        pictures.End(host.Runtime);
        Assert.False(build.GUIShown);
        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void The_window_librarys_fresh_copy_of_each_press_is_removed_and_an_old_file_of_that_name_is_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lw-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var pictures = new StorePictures(dir);
            string first = Path.Combine(dir, "screenshot000.png");
            string second = Path.Combine(dir, "screenshot001.png");
            File.WriteAllText(first, "fresh");
            File.WriteAllText(second, "someone's own");
            // Set back an hour, so that this file is clearly older than the press time passed in
            // below, while the first was written just now.
            File.SetLastWriteTimeUtc(second, DateTime.UtcNow.AddHours(-1));

            // Two presses but one fresh file: the call that finds nothing fresh must leave
            // screenshot001.png alone.
            pictures.RemoveLibraryCopy(dir, DateTime.UtcNow);
            pictures.RemoveLibraryCopy(dir, DateTime.UtcNow);

            Assert.False(File.Exists(first));
            Assert.True(File.Exists(second));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
