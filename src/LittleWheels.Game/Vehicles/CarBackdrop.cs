namespace LittleWheels.Game.Vehicles;

/// <summary>The background picture of a vehicle category: "Sprites/" + the category's name.</summary>
public static class CarBackdrop
{
    // Made once, by the category's value: a stage asks at every vehicle, and naming an enum value builds a new string.
    private static readonly string[] Paths = MakePaths();

    /// <summary>Every category's picture.</summary>
    public static IReadOnlyList<string> All => Array.FindAll(Paths, p => p.Length > 0);

    public static string PathOf(CarType type)
    {
        int i = (int)type;
        return i >= 0 && i < Paths.Length && Paths[i] is { Length: > 0 } path ? path : "Sprites/" + type;
    }

    private static string[] MakePaths()
    {
        CarType[] all = Enum.GetValues<CarType>();
        var paths = new string[all.Max(t => (int)t) + 1];
        Array.Fill(paths, "");
        foreach (CarType t in all) paths[(int)t] = "Sprites/" + t;
        return paths;
    }
}
