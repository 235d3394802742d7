using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

/// <summary>What the executable hands the game: its settings. Headless tests get the defaults (every remote feature off).</summary>
public static class GameEnvironment
{
    /// <summary>The resource path under which the executable registers the loaded settings.</summary>
    public const string SettingsResource = "Settings";

    private static readonly RuntimeLocal<GameSettings?> s_settings = new();

    public static GameSettings Settings
    {
        get
        {
            GameSettings? s = s_settings.Value;
            if (s is not null) return s;
            Runtime? rt = Runtime.CurrentOrNull;
            if (rt is not null && rt.Resources.RegisteredPaths.Contains(SettingsResource))
                s = rt.Resources.Load<GameSettings>(SettingsResource);
            s ??= GameSettings.Default;
            s_settings.Value = s;
            return s;
        }
        set => s_settings.Value = value;
    }
}
