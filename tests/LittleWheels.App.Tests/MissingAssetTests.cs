/*
 * Runs the game as a child process on damaged or absent assets and checks that it logs the trouble
 * and still exits with code 0. The first test works on a private copy of the repository's assets,
 * so it can delete and overwrite files freely. It then drives the menu through automation
 * commands, reads the scene dump, and counts warnings in the log once the game has ended.
 */
using System.Reflection;
using System.Text.Json.Nodes;

namespace LittleWheels.App.Tests;

public sealed class MissingAssetTests
{
    /// <summary>
    /// The repository path comes from metadata stored in the test assembly, not from the working
    /// directory. Single throws if the RepositoryRoot entry is missing or there twice.
    /// </summary>
    private static string RepoAssets => Path.Combine(
        typeof(MissingAssetTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!, "assets");

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target root is made only
        // as the parent of some subfolder, so a flat source tree would fail at its first file.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the log lines that both start with "[warn]" and mention the given text, so the same
    /// name in a line of another level does not disturb the count.
    /// </summary>
    private static int Warnings(string log, string about) =>
        log.Split('\n').Count(l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains(about, StringComparison.Ordinal));

    [Fact]
    public void A_missing_picture_a_broken_picture_and_a_broken_sound_each_warn_once_and_the_run_goes_on()
    {
        using var dir = new TempDir();
        string assets = Path.Combine(dir.Path, "assets");
        CopyTree(RepoAssets, assets);
        File.Delete(Path.Combine(assets, "Sprites", "Backgrounds", "Menu.svg"));
        File.WriteAllText(Path.Combine(assets, "Sprites", "UI", "Minigames", "CarWash.svg"), "<svg this is not");
        byte[] click = File.ReadAllBytes(Path.Combine(assets, "Sounds", "UI", "click.ogg"));
        // Only the first 40 bytes are kept, so the file still begins as the real sound does but
        // ends far too early.
        File.WriteAllBytes(Path.Combine(assets, "Sounds", "UI", "click.ogg"), click[..40]);

        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--assets", assets);
        Assert.True((bool)app.Send("step 60")["ok"]!);
        Assert.True((bool)app.Send("tap-ui AcceptButton")["ok"]!);
        app.Send("step 200");
        // Every button click plays the broken sound (as nothing) again.
        for (int i = 0; i < 3; i++)
        {
            Assert.True((bool)app.Send("tap-ui SettingsButton")["ok"]!);
            app.Send("step 20");
            Assert.True((bool)app.Send("tap-ui CloseButton")["ok"]!);
            app.Send("step 20");
        }
        // The dump shows the result inside the running game: both objects still exist, and their
        // sprite is null.
        JsonObject dump = app.Send("dump");
        var objects = dump["objects"]!.AsArray().OfType<JsonObject>().ToList();
        JsonObject background = objects.Single(o => (string?)o["path"] == "MenuBackground");
        Assert.Null(background["components"]![0]!["fields"]!["sprite"]);
        JsonObject button = objects.Single(o => ((string?)o["path"])!.EndsWith("/CarWashButton", StringComparison.Ordinal));
        Assert.Null(button["components"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["type"] == "Image")["fields"]!["sprite"]);
        // Each tap accounts for two frames: 60 + 2 + 200 = 262 up to the loop, then 2 + 20 + 2 +
        // 20 = 44 for each of the three rounds, 394 in total. "step 0" asks for the frame number
        // without advancing it.
        Assert.Equal(262 + 3 * 44, (int)app.Send("step 0")["frame"]!);
        app.Send("quit");
        Assert.Equal(0, app.WaitForExit().exitCode);

        string log = app.Stderr;
        Assert.Equal(1, Warnings(log, "Sprites/Backgrounds/Menu"));
        Assert.Equal(1, Warnings(log, "CarWash.svg"));
        // The accept button and the six taps in the loop make seven clicks, yet the broken sound
        // may be reported only once.
        Assert.Equal(1, Warnings(log, "click.ogg"));
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_assets_folder_logs_an_error_and_the_game_still_runs()
    {
        using var dir = new TempDir();
        (int code, _, string stderr) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "30", "--assets", Path.Combine(dir.Path, "nowhere"));
        Assert.Equal(0, code);
        Assert.Contains("does not exist", stderr, StringComparison.Ordinal);
        // The count of 30 proves that the requested frames all ran, which the exit code alone
        // would not show.
        Assert.Contains("Headless run finished after 30 frames", stderr, StringComparison.Ordinal);
    }
}
