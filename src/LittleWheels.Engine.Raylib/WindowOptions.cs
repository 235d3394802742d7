namespace LittleWheels.Engine.Raylib;

/// <param name="Glyphs">The characters the font is loaded with (the game derives them from its texts); none: Latin and Cyrillic.</param>
public sealed record WindowOptions(string Title, int Width, int Height, string? CacheDir, string? FontFile, bool Sound, IReadOnlyList<int>? Glyphs = null)
{
    /// <summary>A PNG for the title bar and task bar.</summary>
    public string? IconFile { get; init; }

    /// <summary>Fullscreen, no F11; the close button and the quit keys only ask the game (its parental gate).</summary>
    public bool Kiosk { get; init; }
}
