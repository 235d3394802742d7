using System.Reflection;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Tests.Core;

public class PublicSurfaceTests
{
    // The fields content sets and bots read are the stages' working parts, not the game's public face.
    [Fact]
    public void No_field_named_like_a_private_one_is_visible_outside_the_game()
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        string[] visible = typeof(BaseStageController).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetFields(Declared)
                .Where(f => f.Name.StartsWith('_') && (f.IsPublic || ((f.IsFamily || f.IsFamilyOrAssembly) && !t.IsSealed)))
                .Select(f => t.Name + "." + f.Name))
            .ToArray();
        Assert.Empty(visible);
    }
}
