using System.Collections.Concurrent;

namespace LittleWheels.Game.Vehicles;

/// <summary>
/// The vehicle template names that code compares, and the clone suffix: a vehicle on a stage is a clone, so its
/// object name is the template's name followed by "(Clone)".
/// </summary>
public static class VehicleNames
{
    public const string CloneSuffix = "(Clone)";

    public const string Helicopter = "Helicopter";
    public const string Train = "Train";
    public const string Tram = "Tram";
    public const string Trolleybus = "Trolleybus";
    public const string Boat = "Boat";
    public const string CombineHarvester = "CombineHarvester";

    /// <summary>Every vehicle template, grouped by category, in the order the minigames list them.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Ambulance", "Police", "FireTruck", Helicopter, Boat,
        "Crane", "Excavator", "Tractor", "Harvester", "AsphaltRoller",
        "Bus", "Taxi", Train, Trolleybus, Tram,
    };

    /// <summary><see cref="All"/> without the given templates, in the same order.</summary>
    public static string[] AllBut(params string[] left) => All.Where(n => !left.Contains(n)).ToArray();

    /// <summary>True when <paramref name="objectName"/> is a clone of the template named <paramref name="template"/>.</summary>
    public static bool IsCloneOf(string objectName, string template) =>
        objectName.Length == template.Length + CloneSuffix.Length
        && objectName.StartsWith(template, StringComparison.Ordinal)
        && objectName.EndsWith(CloneSuffix, StringComparison.Ordinal);

    /// <summary>A vehicle instance's name without the clone suffix: the template's name.</summary>
    public static string TemplateName(string objectName) =>
        objectName.Contains(CloneSuffix, StringComparison.Ordinal)
            ? Templates.GetOrAdd(objectName, static n => n.Replace(CloneSuffix, "", StringComparison.Ordinal))
            : objectName;

    // Asked for whenever a vehicle is named or voiced; there are only a few vehicle names.
    private static readonly ConcurrentDictionary<string, string> Templates = new(StringComparer.Ordinal);
}
