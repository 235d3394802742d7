using LittleWheels.Engine;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>
/// The parental gate's window and what waits behind it: a link, quitting, or (with nothing waiting) the grown-ups
/// panel. Every way out of the game goes through here. It also answers a kiosk window's close button.
/// </summary>
public sealed class GateDoor : Component
{
    internal Canvas? _window;
    internal ParentControllManager? _gate;
    /// <summary>Shown when a link could not be opened.</summary>
    internal FlashNotice? _linkNotice;

    /// <summary>Every right answer, whatever waits behind the gate (the play timer's goodbye listens).</summary>
    [NonSerialized] public Action? Passed;

    [NonSerialized] private Action? _afterGate;
    [NonSerialized] private Action? _onCloseRequested;

    // A window on its way out no longer counts as open.
    public bool IsOpen => _window.Alive() && _window!.IsActiveAndEnabled && !BaseWindow.IsClosing(_window);

    /// <summary>Shows or hides the window; either way the gate starts a new round (or shows its countdown).</summary>
    public void SetState(bool active)
    {
        _afterGate = null;
        BaseWindow.Show(_window, active);
        ParentControllManager? gate = _gate;
        if (gate is null) return;
        // A right answer switches the gate object off; opening the window must bring it back.
        if (active) gate.GameObject.SetActive(true);
        gate.OnGetRightAnswer ??= OnRightAnswer;
        gate.SetUpWindow();
    }

    /// <summary>Opens the gate; only a right answer runs <paramref name="after"/> (then the window closes).</summary>
    public void OpenThen(Action after)
    {
        SetState(true);
        _afterGate = after;
    }

    public void OpenLinkBehindGate(string url, Action? onOpened = null) => OpenThen(() =>
    {
        OpenLink(url);
        onOpened?.Invoke();
    });

    /// <summary>Opens a link now (the caller is past the gate); a link that cannot be opened shows the notice.</summary>
    public void OpenLink(string url) => Application.OpenURL(url, () => _linkNotice?.Flash());

    private void OnRightAnswer()
    {
        Passed?.Invoke();
        if (_afterGate is not { } after) return;
        after();
        SetState(false);
    }

    protected override void OnEnable()
    {
        _onCloseRequested ??= OnCloseRequested;
        Runtime.Current.CloseRequested += _onCloseRequested;
    }

    protected override void OnDisable()
    {
        if (_onCloseRequested is not null && Runtime.CurrentOrNull is { } rt) rt.CloseRequested -= _onCloseRequested;
    }

    // A kiosk window's close button asks the gate first; only the right answer quits. Asking again while the gate
    // is up keeps the question (and the countdown) as it is.
    private void OnCloseRequested()
    {
        if (_gate is null || IsOpen) return;
        OpenThen(Application.Quit);
    }
}
