/*
 * Checks where App.Shipped finds a shipped file or folder, given the folder of the executable. The
 * one theory builds a directory layout under a temporary folder, then asks for both the assets
 * folder and settings.json and compares full paths.
 */
namespace LittleWheels.App.Tests;

public sealed class ShippedFilesTests
{
    [Theory]
    // layout, the folder the executable is in, where the game must look for assets and settings.json
    [InlineData("flat", "LittleWheels", "LittleWheels")]
    [InlineData("bundle", "Little Wheels.app/Contents/MacOS", "Little Wheels.app/Contents/Resources")]
    [InlineData("both", "Little Wheels.app/Contents/MacOS", "Little Wheels.app/Contents/MacOS")]
    [InlineData("none", "LittleWheels", "LittleWheels")]
    public void Assets_and_settings_are_found_beside_the_executable_or_in_the_bundles_resources(string layout, string exe, string expected)
    {
        using var dir = new TempDir();
        string exeDir = Path.Combine(dir.Path, exe);
        Directory.CreateDirectory(exeDir);
        // In "both" the copies beside the executable must win over those in Resources. In "none"
        // nothing exists, and the expected answer is still a path, in the executable's own folder.
        var dataDirs = layout switch
        {
            "flat" => new[] { exeDir },
            "bundle" => [Path.Combine(dir.Path, "Little Wheels.app/Contents/Resources")],
            "both" => [exeDir, Path.Combine(dir.Path, "Little Wheels.app/Contents/Resources")],
            _ => [],
        };
        foreach (string d in dataDirs)
        {
            Directory.CreateDirectory(Path.Combine(d, "assets"));
            File.WriteAllText(Path.Combine(d, "settings.json"), "{}");
        }

        // GetFullPath evens out the separators, because the inline data is written with forward
        // slashes.
        string want = Path.GetFullPath(Path.Combine(dir.Path, expected));
        Assert.Equal(Path.Combine(want, "assets"), LittleWheels.Hosting.App.Shipped("assets", exeDir));
        Assert.Equal(Path.Combine(want, "settings.json"), LittleWheels.Hosting.App.Shipped("settings.json", exeDir));
    }
}
