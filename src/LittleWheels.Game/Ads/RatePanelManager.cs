/*
 * Fills the stars up to the one the player clicks, keeps their count as the rating, and reports it
 * when the panel is dismissed. Awake wires the star buttons, each click recounts the rating and
 * enables the Rate button, and Rate or Close hides the panel and logs one event. Rate also stores
 * the flag under ShowNextTimeKey, which Close leaves alone.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Ads;

/// <summary>The menu's rating panel: one to five stars, Rate sends five stars to the store page.</summary>
public class RatePanelManager : Component
{
    public const string ShowNextTimeKey = "ShowNextTime";

    internal bool _activeOnStart = true;
    internal Transform? _starsPanel;
    internal Sprite? _clickableSprite;
    internal Button? _rateButton;
    /// <summary>
    /// Starts at five, so Rate called before any star click counts as five stars.
    /// </summary>
    internal int _currentRate = 5;

    protected override void Awake()
    {
        if (_starsPanel is null) return;
        foreach (Transform star in _starsPanel.Children) FilledImage(star)?.SetActive(_activeOnStart);
        foreach (Button b in _starsPanel.GameObject.GetComponentsInChildren<Button>())
        {
            Button clicked = b;
            b.onClick.AddListener(() => OnStarClicked(clicked));
        }
    }

    /// <summary>
    /// The filled picture is the star's first child; a star without children gives null, which both
    /// callers skip.
    /// </summary>
    private static SceneObject? FilledImage(Transform star) => star.ChildCount > 0 ? star.GetChild(0).GameObject : null;

    private void OnStarClicked(Button clicked)
    {
        _currentRate = 0;
        if (_rateButton is not null)
        {
            if (_rateButton.Image is { } img) img.sprite = _clickableSprite;
            _rateButton.interactable = true;
        }
        if (_starsPanel is null) return;
        bool filled = true;
        // Stars are counted before the name test, so the clicked one counts too: clicking the
        // third of five shows three, hides two and leaves _currentRate at 3. Star names must
        // differ, since the first match ends the filling.
        foreach (Transform star in _starsPanel.Children)
        {
            FilledImage(star)?.SetActive(filled);
            if (filled) _currentRate++;
            if (star.GameObject.name == clicked.GameObject.name) filled = false;
        }
    }

    public void Rate()
    {
        Preferences.SetString(ShowNextTimeKey, "false");
        GameObject.SetActive(false);
        // The store is a way out of the game: only a grown-up who answers the gate gets there.
        if (_currentRate >= 5) UiController.Instance?.OpenLinkBehindGate(GameEnvironment.Settings.StoreWebUrl);
        AnalitycController.LogEvent("rate_us", new AnalyticsParameters { { "show_reason", "new_player" }, { "rate_result", _currentRate } });
    }

    public void Close()
    {
        GameObject.SetActive(false);
        AnalitycController.LogEvent("rate_us", new AnalyticsParameters { { "show_reason", "new_player" }, { "rate_result", 0 } });
    }
}
