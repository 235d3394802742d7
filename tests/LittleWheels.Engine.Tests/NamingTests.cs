using System.Reflection;

namespace LittleWheels.Engine.Tests;

public class NamingTests
{
    // One .NET style for the engine's own API. An object's name stays "name": the stages' own Name would hide it.
    [Fact]
    public void Every_public_property_of_the_engine_is_in_PascalCase_but_an_objects_name()
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly;
        string[] camel = typeof(Runtime).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetProperties(Declared).Select(p => (t, p)))
            .Where(x => char.IsLower(x.p.Name[0]) && x.p.Name != "name")
            .Select(x => x.t.Name + "." + x.p.Name)
            .ToArray();
        Assert.Empty(camel);
    }
}
