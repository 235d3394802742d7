/*
 * Keeps an in-memory record of playback by appending an event to one list at each voice start and
 * stop, which callers read until Clear empties it.
 */
namespace LittleWheels.Engine.Audio;

/// <summary>Plays nothing and remembers everything: what played, when, how loud and at what pitch.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioEvent> _events = new();
    public IReadOnlyList<AudioEvent> Events => _events;
    public bool IsAvailable => true;

    /// <summary>Clips that started, in order.</summary>
    public IEnumerable<AudioEvent> Started => _events.Where(e => e.Kind == AudioEventKind.Start);

    public void Start(AudioVoice v) => _events.Add(Make(AudioEventKind.Start, v));
    public void Update(AudioVoice v) { }
    public void Stop(AudioVoice v) => _events.Add(Make(AudioEventKind.Stop, v));
    public void Tick() { }
    public bool Paused { get; private set; }
    public void SetPaused(bool paused) => Paused = paused;
    public void Clear() => _events.Clear();
    public void Dispose() { }

    /// <summary>
    /// Takes volume and pitch as they stand at the call; since Update records nothing, a change
    /// made mid-play shows up only in the stop event. The time is 0 when no runtime is current.
    /// </summary>
    private static AudioEvent Make(AudioEventKind kind, AudioVoice v) =>
        new(kind, Runtime.CurrentOrNull?.Time.Elapsed ?? 0, v.Clip.name, v.Source?.GameObject.name, v.Volume, v.Pitch, v.Loop, v.OneShot);
}
