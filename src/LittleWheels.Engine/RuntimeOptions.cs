/*
 * Carries settings the Runtime constructor reads: a null clock, input, audio, preference or link
 * backend is replaced there by a default, a null seed leaves the random generators unseeded, and a
 * null assets root disables file lookup.
 */
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Engine;

/// <summary>What a runtime is built from; the host supplies the backends.</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IPreferenceBackend? Preferences { get; init; }
    public string? AssetsRoot { get; init; }
    public string SystemLanguage { get; init; } = "English";
    public ILinkOpener? LinkOpener { get; init; }
    public IEnumerable<ILogSink>? LogSinks { get; init; }
}
