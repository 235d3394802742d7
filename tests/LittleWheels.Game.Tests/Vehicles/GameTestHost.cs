/*
 * Creates headless hosts for tests, finding the assets folder by the host's own search first and
 * then from the repository root recorded in the assembly's metadata.
 */
using System.Reflection;
using LittleWheels.Engine.Hosting;

namespace LittleWheels.Game.Tests;

/// <summary>A headless game on the repository's assets, wherever the build output lives.</summary>
internal static class GameTestHost
{
    /// <summary>
    /// Looked up once and shared; a failed search is kept too, so later reads throw again.
    /// </summary>
    private static readonly Lazy<string?> Assets = new(() =>
    {
        string? root = typeof(GameTestHost).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        return HeadlessHost.FindAssets() ?? (root is null ? null : HeadlessHost.FindAssets(root));
    });

    public static string AssetsRoot => Assets.Value ?? throw new InvalidOperationException("assets folder not found");

    public static HeadlessHost Create(string? assetsRoot = null) =>
        new(new HeadlessOptions { AssetsRoot = assetsRoot ?? AssetsRoot });
}
