using LittleWheels.Engine;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Content;

/// <summary>
/// Turns each vehicle folder of the assets into a template registered as "Vehicles/" + name, and the shared
/// configuration into "Vehicles/CarInfoConfig".
/// </summary>
public static class VehicleLoader
{
    public const string ResourcePrefix = "Vehicles/";
    public const string ConfigResource = "Vehicles/CarInfoConfig";

    /// <summary>Registers the shared resources, the configuration and every vehicle folder found; returns the names.</summary>
    public static IReadOnlyList<string> RegisterAll(Runtime rt) => throw new NotImplementedException();

    /// <summary>Builds one vehicle template from its folder; none, with a log line, when it is missing or broken.</summary>
    public static SceneObject? BuildTemplate(Runtime rt, string name) => throw new NotImplementedException();

    /// <summary>The registered template of a vehicle, as its record.</summary>
    public static CarInfo? Load(string name) =>
        Resources.Load<SceneObject>(ResourcePrefix + name)?.GetComponent<CarInfo>();

    public static CarInfoConfig? LoadConfig() => Resources.Load<CarInfoConfig>(ConfigResource);
}
