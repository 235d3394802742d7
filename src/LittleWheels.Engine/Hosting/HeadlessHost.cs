using System.Numerics;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;

namespace LittleWheels.Engine.Hosting;

/// <summary>
/// A runtime without window or sound card, for tests, tools and the automation console: a manual clock that moves
/// one frame time per step (game and real time alike), scripted touch 0 at world points, and recordings of what
/// played, what was logged and which links were opened.
/// </summary>
public sealed class HeadlessHost : FrameDriver, IDisposable
{
    public Runtime Runtime { get; }
    public ManualClock Clock { get; } = new();
    public ScriptedInput Input { get; } = new();
    public RecordingAudioDevice Audio { get; } = new();
    public RecordingLogSink Log { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public float FrameTime { get; set; }

    protected override ScriptedInput Touches => Input;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameTime = options.FrameTime;
        var sinks = new List<ILogSink> { Log };
        if (options.EchoLog) sinks.Add(new TextLogSink(Console.Error));
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Seed = options.Seed,
            Input = Input,
            Audio = Audio,
            Preferences = options.Preferences ?? new MemoryPreferenceBackend(),
            AssetsRoot = options.AssetsRoot,
            SystemLanguage = options.SystemLanguage,
            LinkOpener = Links,
            LogSinks = sinks,
        });
        ScreenState.Of(Runtime).SetSize(options.ScreenWidth, options.ScreenHeight);
    }

    /// <summary>Steps frames; the real-time and wall clocks move with game time.</summary>
    public override void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12, bool release = true)
    {
        TouchDown(from);
        for (int i = 1; i <= steps; i++) TouchMove(Vector2.Lerp(from, to, i / (float)steps));
        if (release) TouchUp(to);
    }

    /// <summary>Presses and releases the pointer at the centre of the named active UI element.</summary>
    public bool TapUI(string name)
    {
        Runtime.MakeCurrent();
        Runtime.UI.Layout();
        RectTransform? target = SceneObject.FindObjectsByType<RectTransform>().FirstOrDefault(r => r.GameObject.name == name);
        if (target is null) return false;
        Vector3 c = target.Transform.TransformPoint(new Vector3(target.Rect.Center, 0));
        Input.Down(new Vector2(c.X, c.Y));
        Step();
        Input.Up(new Vector2(c.X, c.Y));
        Step();
        return true;
    }

    /// <summary>The repository's assets folder, found by walking up from the running code.</summary>
    public static string? FindAssets(string? start = null)
    {
        for (DirectoryInfo? d = new(start ?? AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "LittleWheels.slnx")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                return Path.Combine(d.FullName, "assets");
            string beside = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(beside, "Vehicles")) && Directory.Exists(Path.Combine(beside, "Sprites"))) return beside;
        }
        return null;
    }

    public void Dispose() => Runtime.Dispose();
}
