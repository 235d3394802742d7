/*
 * Runs a star rating in which the chosen star is held as a zero-based index and reported one
 * higher. OnEnable clears the choice, hides the stars and locks the Rate button; a star click
 * fills the row and unlocks it. OnRate and OnClose log the result and leave closing or redirecting
 * to the UiController. SetState and SetStateAnimated switch the component together with its canvas
 * or window.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Ads;

/// <summary>The overlay's rate-us window: five stars, the fifth sends the parent to the store app.</summary>
public class RateUsWindow : Component
{
    /// <summary>
    /// Lies outside the star indexes, so OnRate can tell that nothing was chosen; zero cannot
    /// serve, as it is the first star.
    /// </summary>
    public const int NoStar = 1337;

    internal UiController? _mainController;
    internal Canvas? _canvas;
    internal Button[] _starButtons = Array.Empty<Button>();
    internal Button? _rateButton;
    internal Button? _closeButton;
    internal int _currentRate = NoStar;

    [NonSerialized] private Action[]? _starHandlers;

    /// <summary>
    /// A window that is already closing counts as not shown, even while its canvas is still
    /// enabled.
    /// </summary>
    public bool State => _canvas.Alive() && _canvas!.Enabled && !BaseWindow.IsClosing(_canvas);

    protected override void Awake()
    {
        _rateButton?.onClick.AddListener(OnRate);
        _closeButton?.onClick.AddListener(OnClose);
    }

    protected override void OnEnable()
    {
        _currentRate = NoStar;
        if (_rateButton is not null) _rateButton.interactable = false;
        foreach (Button star in _starButtons) SetStarVisible(star, false);
        // Enabling again must not stack a second handler on each star.
        if (_starHandlers is null)
        {
            // Built once and kept, because RemoveListener can only take off the same delegate that
            // was added earlier.
            _starHandlers = new Action[_starButtons.Length];
            for (int i = 0; i < _starButtons.Length; i++)
            {
                // Each handler needs its own copy; capturing i itself would leave them all with
                // the loop's final value.
                int index = i;
                _starHandlers[i] = () => OnStar(index);
            }
        }
        for (int i = 0; i < _starButtons.Length && i < _starHandlers.Length; i++)
        {
            _starButtons[i].onClick.RemoveListener(_starHandlers[i]);
            _starButtons[i].onClick.AddListener(_starHandlers[i]);
        }
    }

    private static void SetStarVisible(Button? star, bool visible)
    {
        // A star is hidden by zero alpha while its object stays active; the button's target
        // graphic is preferred and its image is the fallback.
        Graphic? g = star?.targetGraphic ?? star?.Image;
        if (g is not null) g.Color = new Color(1f, 1f, 1f, visible ? 1f : 0f);
    }

    private void OnStar(int index)
    {
        if (_rateButton is not null) _rateButton.interactable = true;
        _currentRate = index;
        for (int i = 0; i < _starButtons.Length; i++) SetStarVisible(_starButtons[i], i <= index);
    }

    private void OnRate()
    {
        if (_currentRate == NoStar) return;
        // Index 4 is the fifth star: it redirects and is logged as 5, while index 2 only closes
        // the window and is logged as 3.
        if (_currentRate == 4) Redirect();
        else CloseWindow();
        AnalitycController.LogEvent("rate_us", new AnalyticsParameters { { "rate_result", _currentRate + 1 }, { "show_reason", "car_finished" } });
    }

    /// <summary>The Close button's answer: reports no rating and closes the window (also the back key).</summary>
    public void Close() => OnClose();

    private void OnClose()
    {
        AnalitycController.LogEvent("rate_us", new AnalyticsParameters { { "rate_result", 0 }, { "show_reason", "car_finished" } });
        CloseWindow();
    }

    private void Redirect() => _mainController?.RateUsRedirect();

    private void CloseWindow() => _mainController?.SetRateUsWindowState(false);

    public void SetState(bool state)
    {
        Enabled = state;
        if (_canvas is not null) _canvas.Enabled = state;
    }

    /// <summary>As <see cref="SetState"/>, fading in and out where the canvas has a <see cref="BaseWindow"/>.</summary>
    public void SetStateAnimated(bool state)
    {
        // Without a BaseWindow there is nothing to animate, so the canvas is switched at once.
        if (_canvas?.GameObject.GetComponent<BaseWindow>() is not { } window)
        {
            SetState(state);
            return;
        }
        Enabled = state;
        window.Show(state);
    }
}
