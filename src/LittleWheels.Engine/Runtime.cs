using System.Collections.Concurrent;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;
using LittleWheels.Engine.UI;

namespace LittleWheels.Engine;

/// <summary>
/// One running game: its clock, objects, routines, tweens, contacts, input, sound, preferences and resources.
/// Game code reaches it through the static facades (<see cref="Time"/>, <see cref="Log"/>, ...), which read
/// <see cref="Current"/>, one per thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running on this thread");
    public static Runtime? CurrentOrNull => _current;

    private readonly List<ILogSink> _sinks = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private double _physicsDebt;
    private readonly LogThrottle _throttle = new();
    private double _lastRepeatCheck;
    private bool _quitting;

    public TimeState Time { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public ResourceDb Resources { get; }
    public PreferenceStore Prefs { get; }
    public ServiceRegistry Services { get; }
    public RenderRegistry Rendering { get; }
    public UISystem UI { get; }
    public System.Random Random { get; }

    /// <summary>The seed of this run, if one was given: services with their own generators derive theirs from it.</summary>
    public int? Seed { get; }
    public string SystemLanguage { get; set; }

    /// <summary>Raised when the game asks for its back action (Esc on the desktop).</summary>
    public event Action? BackRequested;

    /// <summary>
    /// Raised when the window's close button or the quit keys are used while the game keeps a child inside: the
    /// game answers with its parental gate. Nobody listening means the request is refused.
    /// </summary>
    public event Action? CloseRequested;

    /// <summary>Set once the game has asked to end (the grown-ups' quit button); the host leaves its loop.</summary>
    public bool QuitRequested { get; private set; }

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (options.LogSinks is not null) _sinks.AddRange(options.LogSinks);
        Runtime? previous = _current;
        _current = this;
        try
        {
            Time = new TimeState(options.Clock ?? new SystemClock());
            Seed = options.Seed;
            Random = options.Seed is { } seed ? new System.Random(seed) : new System.Random();
            SystemLanguage = options.SystemLanguage;
            Lifecycle = new Lifecycle(this);
            Routines = new RoutineRunner(this);
            Scenes = new SceneManager(this);
            Tweens = new TweenManager();
            Physics = new PhysicsWorld(this);
            Input = new InputState(options.Input ?? new ScriptedInput());
            Audio = new AudioSystem(options.Audio ?? new RecordingAudioDevice());
            Resources = new ResourceDb(options.AssetsRoot);
            Prefs = new PreferenceStore(options.Preferences ?? new MemoryPreferenceBackend());
            Services = new ServiceRegistry(options.LinkOpener ?? new RecordingLinkOpener());
            Rendering = new RenderRegistry { EffectsRandom = options.Seed is { } s2 ? new System.Random(s2 + 1) : new System.Random() };
            UI = new UISystem(this);
        }
        catch
        {
            _current = previous;
            throw;
        }
    }

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    internal void WriteLog(in LogEntry e)
    {
        LogEntry line;
        lock (_throttle)
        {
            if (!_throttle.Admit(e, ThrottleClock(), out line)) return;
        }
        WriteToSinks(line);
    }

    private void WriteToSinks(in LogEntry e)
    {
        if (_sinks.Count == 0)
        {
            Console.Error.WriteLine(Log.Format(e));
            return;
        }
        foreach (ILogSink s in _sinks) s.Write(e);
    }

    // Game time keeps a headless run with a still clock moving; real time a window that stalls.
    private double ThrottleClock() => Time is null ? 0 : Math.Max(Time.RealtimeSinceStartup, Time.Elapsed);

    private void WriteDueRepeats(bool all)
    {
        double now = ThrottleClock();
        if (!all && now - _lastRepeatCheck < LogThrottle.Window) return;
        _lastRepeatCheck = now;
        List<LogEntry>? due;
        lock (_throttle) due = _throttle.Due(now, all);
        if (due is null) return;
        foreach (LogEntry e in due) WriteToSinks(e);
    }

    /// <summary>Queues work from another thread (a finished web request, an ad event) for the next frame.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    public void RequestBack() => BackRequested?.Invoke();

    /// <summary>Passes a close request to the game; false when nothing in the scene can answer it.</summary>
    public bool RequestClose()
    {
        if (CloseRequested is null) return false;
        CloseRequested();
        return true;
    }

    public void RequestQuit()
    {
        if (!QuitRequested) Log.Info("Quit requested");
        QuitRequested = true;
    }

    /// <summary>
    /// One frame: input, physics steps owed, starts and updates, routines, tweens, late updates,
    /// end-of-frame routines, destruction, preference save. Drawing is the host's, after this.
    /// </summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        TimeState t = Time;
        t.FrameCount++;
        t.DeltaTime = deltaTime;
        t.Elapsed += deltaTime;

        while (_mainThread.TryDequeue(out Action? a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread callback"); }
        }

        Input.Sample(this);
        UI.ProcessInput();
        Scenes.Update();

        _physicsDebt += deltaTime;
        int steps = 0;
        while (_physicsDebt >= TimeState.FixedStep - 1e-7 && steps < 10)
        {
            _physicsDebt -= TimeState.FixedStep;
            steps++;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
        if (steps == 10) _physicsDebt = 0;

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeFrame();
        Tweens.Update(deltaTime);
        Audio.Follow(LittleWheels.Engine.Rendering.ScreenState.Of(this));
        Audio.Update(deltaTime);
        Lifecycle.RunLateUpdates();
        Routines.ResumeEndOfFrame();
        Lifecycle.ProcessDestroy();
        Rendering.EndFrame();
        Prefs.SaveIfDirty();
        WriteDueRepeats(all: false);
    }

    /// <summary>Delivers the quit notification and saves preferences.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        MakeCurrent();
        Lifecycle.NotifyQuit(Scenes.LoadedScenes.SelectMany(s => s.RootObjects));
        Prefs.Save();
    }

    public void Dispose()
    {
        Quit();
        Audio.Dispose();
        WriteDueRepeats(all: true);
        foreach (ILogSink s in _sinks)
        {
            if (s is IDisposable d) d.Dispose();
        }
        if (_current == this) _current = null;
    }
}
