using System.Reflection;
using LittleWheels.Engine.Hosting;

namespace LittleWheels.Game.Tests.Core;

/// <summary>The repository's assets folder, also when the build output lives outside the repository.</summary>
public static class TestAssets
{
    public static readonly string? Root = Find();

    private static string? Find()
    {
        string? repo = typeof(TestAssets).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        return (repo is null ? null : HeadlessHost.FindAssets(repo)) ?? HeadlessHost.FindAssets();
    }
}
