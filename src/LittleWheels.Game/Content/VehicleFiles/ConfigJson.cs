/*
 * Carries the shared vehicle settings from JSON to VehicleLoader.LoadConfigFile, which parses the
 * colours and loads sprites and materials by path; an absent field ends as a default, null or an
 * empty array.
 */
namespace LittleWheels.Game.Content;

/// <summary>The shared vehicle configuration file.</summary>
internal sealed class ConfigJson
{
    public string? RustColor { get; set; }
    public string? CleanColor { get; set; }
    public List<string>? WheelSprites { get; set; }
    public string? RustyWheelSprite { get; set; }
    public string? CarHolderSprite { get; set; }
    public List<string>? CarWindowColors { get; set; }
    public List<string>? Stickers { get; set; }
    public string? PlaceholderSticker { get; set; }
    public string? DefaultSpriteMaterial { get; set; }
    public string? GlitterMaterial { get; set; }
}
