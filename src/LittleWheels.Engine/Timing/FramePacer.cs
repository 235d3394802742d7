using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Timing;

/// <summary>How the window spends a frame: drawing, game time, and how long it sleeps before the next.</summary>
public enum PaceMode
{
    /// <summary>Someone plays: every frame is drawn at the full rate.</summary>
    Playing,
    /// <summary>Nobody has touched the game for a while: game time runs, the picture is drawn a few times a second.</summary>
    Idle,
    /// <summary>Nobody has touched it for a long while: game time stands still and the last picture stays.</summary>
    Settled,
    /// <summary>The window is away (see <see cref="ScreenState.InBackground"/>): as settled, and it looks for its return less often.</summary>
    Background,
}

/// <summary>
/// Decides, tick by tick, whether the window draws and whether game time runs. Under software drawing a repainted
/// screen costs most of a core at 60 Hz whatever is on it, so a game nobody plays draws its gentle motion rarely and
/// later not at all; a touch brings the full rate back in the tick that sees it. Real seconds are given to it, so
/// tests drive it without waiting.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Seconds without a touch before the picture is drawn at the idle rate.</summary>
    public const double IdleAfter = 10.0;

    /// <summary>Seconds without a touch before the scene stands still.</summary>
    public const double SettleAfter = 60.0;

    /// <summary>Pictures a second while idle, at most; fewer where a picture costs more than the idle share allows.</summary>
    public const double IdleRate = 8.0;

    /// <summary>
    /// Share of one core an idle window may spend, all of the process counted: a picture is drawn only once the
    /// time since the last has paid for what the process spent meanwhile.
    /// </summary>
    public const double IdleShare = 0.10;

    // CPU seconds the idle window may still spend; a picture drawn makes it negative until time pays it back.
    private double _budget;
    private double _lastNow, _lastCpu;

    /// <summary>Seconds between refreshes of a window that is visible but not in front (another window may have covered it).</summary>
    public const double BackgroundRefresh = 4.0;

    /// <summary>Seconds between ticks: at the display's rate while time runs, less often in the background.</summary>
    public const double TickSeconds = 1.0 / 60.0, BackgroundTickSeconds = 0.05;

    private double _lastInput = double.NegativeInfinity;
    private double _lastDraw = double.NegativeInfinity;
    private bool _started, _redraw = true;

    public PaceMode Mode { get; private set; } = PaceMode.Playing;

    /// <summary>Whether game time runs in this tick (it stands still while settled or in the background).</summary>
    public bool TimeRuns => Mode is PaceMode.Playing or PaceMode.Idle;

    /// <summary>Seconds to the next tick.</summary>
    public double TickInterval => Mode == PaceMode.Background ? BackgroundTickSeconds : TickSeconds;

    /// <summary>The picture must be drawn again at the next tick whatever the mode (the window changed size, a screenshot).</summary>
    public void Redraw() => _redraw = true;

    /// <summary>
    /// One tick at real time <paramref name="now"/> (seconds): <paramref name="input"/> says a touch, a key or the
    /// pointer moved since the last tick, <paramref name="inBackground"/> and <paramref name="visible"/> what the
    /// window reports, <paramref name="cpu"/> the CPU seconds the process has used so far (all threads). Returns
    /// whether to draw in this tick.
    /// </summary>
    public bool Tick(double now, bool input, bool inBackground, bool visible, double cpu = 0)
    {
        if (!_started)
        {
            _started = true;
            _lastInput = now;
            _lastNow = now;
            _lastCpu = cpu;
        }
        _budget = Math.Min(_budget + (now - _lastNow) * IdleShare - (cpu - _lastCpu), IdleShare / IdleRate);
        _lastNow = now;
        _lastCpu = cpu;
        // Coming back to the window counts as a touch: someone is looking at it again.
        if (input || (Mode == PaceMode.Background && !inBackground)) _lastInput = now;
        double quiet = now - _lastInput;
        PaceMode mode = inBackground ? PaceMode.Background
            : quiet >= SettleAfter ? PaceMode.Settled
            : quiet >= IdleAfter ? PaceMode.Idle
            : PaceMode.Playing;
        // The idle share starts afresh each time the window goes quiet.
        if (mode == PaceMode.Idle && Mode != PaceMode.Idle) _budget = 0;
        // Leaving the full rate draws nothing extra; coming back to it draws at once.
        bool draw = _redraw || mode switch
        {
            PaceMode.Playing => true,
            PaceMode.Idle => _budget >= 0 && now - _lastDraw >= 1.0 / IdleRate - 0.25 * TickSeconds,
            PaceMode.Settled => Mode == PaceMode.Idle, // the last picture at the moment the scene stops
            _ => visible && now - _lastDraw >= BackgroundRefresh,
        };
        Mode = mode;
        _redraw = false;
        if (draw) _lastDraw = now;
        return draw;
    }
}
