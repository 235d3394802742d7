/*
 * Numbers a property name on first request and returns the stored number from then on; case
 * matters.
 */
using System.Collections.Concurrent;

namespace LittleWheels.Engine.Rendering;

/// <summary>Maps material property names to identifiers.</summary>
public static class Shader
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();

    public static int PropertyToID(string name) => Ids.GetOrAdd(name, n =>
    {
        // Count is 0 for the first name, giving 1, so 0 is never an id.
        int id = Ids.Count + 1;
        Names[id] = n;
        return id;
    });
}
