/*
 * Init-only settings that HeadlessHost reads in its constructor; null Preferences there means an
 * in-memory backend, and EchoLog adds a sink on standard error.
 */
using LittleWheels.Engine.Storage;

namespace LittleWheels.Engine.Hosting;

public sealed class HeadlessOptions
{
    public string? AssetsRoot { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    public IPreferenceBackend? Preferences { get; init; }
    public string SystemLanguage { get; init; } = "English";
    public bool EchoLog { get; init; }
}
