using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Flow;

/// <summary>The main menu: starts and leaves minigames, switches the voice language, offers the rating panel.</summary>
public class MainCanvas : PersistentSingleton<MainCanvas>
{
    public const string LanguageKey = "Language";
    public const string LastStartKey = "key";
    public const string GamesPlayedCountKey = "GamesPlayedCount";
    public const string RateUsShowedCountKey = "RateUsShowedCount";
    public const string ShowNextTimeKey = "ShowNextTime";
    public const float RateUsAfterSeconds = 90f;

    internal SceneObject? _mainMenuPanel;
    internal SceneObject? _rateUsPanel;
    internal ParentControllManager? _parentControlPanel;
    internal Button? _returnToMainMenuButton;
    internal Text? _currentLanguage;
    internal Button[] _minigames = Array.Empty<Button>();
    public CarSelectionController? CurrentMinigame;
    internal TimeSpan _timeLastApplicationStarted;
    internal bool _rateUsShowed;

    [NonSerialized] private Action? _onBack;

    protected override void OnEnable()
    {
        // One delegate is kept so that OnDisable removes exactly the one added here.
        _onBack ??= OnBackRequested;
        Runtime.Current.BackRequested += _onBack;
    }

    protected override void OnDisable()
    {
        // The runtime may already be gone during shutdown, and then there is nothing to
        // unsubscribe from.
        if (_onBack is not null && Runtime.CurrentOrNull is { } rt) rt.BackRequested -= _onBack;
    }

    // The back key closes the topmost window first, then leaves a minigame; in the menu with nothing open it
    // does nothing, so a child cannot quit by accident.
    private void OnBackRequested()
    {
        if (UiController.Instance is { } ui && ui.CloseTopWindow()) return;
        if (_rateUsPanel is { ActiveSelf: true } && _rateUsPanel.GetComponent<RatePanelManager>() is { } panel)
        {
            panel.Close();
            return;
        }
        if (CurrentMinigame.Alive()) ReturnToMainMenu();
    }

    protected override void Start()
    {
        foreach (Button b in _minigames)
        {
            if (!b.Alive()) continue;
            foreach (Transform child in b.Transform.Children.ToArray()) child.GameObject.SetActive(false);
        }
        long now = Time.UtcNow.Ticks;
        string stored = Preferences.GetString(LastStartKey, now.ToString(CultureInfo.InvariantCulture));
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long last))
        {
            Log.Warning($"Preference '{LastStartKey}' holds '{stored}', which is not a tick count; using the current time");
            last = now;
        }
        _timeLastApplicationStarted = TimeSpan.FromTicks(now - last);
        Preferences.SetString(LastStartKey, now.ToString(CultureInfo.InvariantCulture));
        ShowLanguage(Preferences.GetString(LanguageKey, "eng"));
    }

    public void LoadLevel(CarSelectionController minigame)
    {
        int played = Preferences.GetInt(GamesPlayedCountKey, 0);
        Preferences.SetInt(GamesPlayedCountKey, played + 1);
        // A refused start (a quick tap while the camera still comes down) leaves the menu exactly as it was.
        if (!minigame.LoadLevel())
        {
            Preferences.SetInt(GamesPlayedCountKey, played);
            return;
        }
        CurrentMinigame = minigame;
        _mainMenuPanel?.SetActive(false);
        _returnToMainMenuButton?.GameObject.SetActive(true);
        UiController.Instance?.SetOverlayState(true);
        AudioController.ChangeMusic(GameMusic.Gameplay);
        AdsController.Instance?.ShowBanner();
    }

    public void ReturnToMainMenu()
    {
        bool rateUsShown = false;
        if (Time.RealtimeSinceStartup > RateUsAfterSeconds) rateUsShown = ShowRateUs();
        LeaveMinigame();
        if (!rateUsShown) AdsController.Instance?.TryShowInterstitialAds();
        AdsController.Instance?.HideBanner();
    }

    private void LeaveMinigame()
    {
        _mainMenuPanel?.SetActive(true);
        CentreCarouselOn(CurrentMinigame);
        _returnToMainMenuButton?.GameObject.SetActive(false);
        UiController.Instance?.SetOverlayState(false);
        if (CurrentMinigame.Alive()) CurrentMinigame!.ReturnToMainMenu();
        CurrentMinigame = null;
        AudioController.ChangeMusic(GameMusic.Menu);
    }

    /// <summary>
    /// The play timer's way out of a minigame: as the back button, but without the rating panel or an advert,
    /// which would come over the goodbye screen.
    /// </summary>
    public void LeaveForGoodbye()
    {
        LeaveMinigame();
        AdsController.Instance?.HideBanner();
    }

    // Back in the menu, the child finds the minigame just played in the middle, not wherever the strip was left.
    private void CentreCarouselOn(CarSelectionController? minigame)
    {
        if (!minigame.Alive()) return;
        string name = minigame!.GameObject.name + "Button";
        foreach (Button b in _minigames)
        {
            if (!b.Alive() || b.GameObject.name != name) continue;
            Transform? slot = b.Transform.Parent;
            if (slot?.Parent?.GameObject.GetComponent<ScrollCarouselDisassembled>() is { } carousel)
                carousel.CentreNow(slot.GameObject.GetComponent<RectTransform>());
            return;
        }
    }

    /// <summary>
    /// The first showing needs no waiting. The second needs a full day between the last two starts:
    /// 23 hours give Days 0 and are refused, 30 hours give 1 and pass. After two showings it stays
    /// away, and one run shows it at most once.
    /// </summary>
    private bool ShowRateUs()
    {
        int count = Preferences.GetInt(RateUsShowedCountKey, 0);
        if (count != 0 && _timeLastApplicationStarted.Days <= 0)
        {
            Log.Info("application started less than a day");
            return false;
        }
        if (Preferences.GetString(ShowNextTimeKey, "true") == "true" && count <= 1 && !_rateUsShowed)
        {
            _rateUsShowed = true;
            _rateUsPanel?.SetActive(true);
            Preferences.SetInt(RateUsShowedCountKey, count + 1);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The next language with a strings file (English and Russian: one press switches between them); every
    /// label on screen follows at once.
    /// </summary>
    public void ChangeLanguage()
    {
        IReadOnlyList<string> languages = Strings.Languages();
        string current = Preferences.GetString(LanguageKey, "eng");
        int at = -1;
        for (int i = 0; i < languages.Count; i++) if (languages[i] == current) at = i;
        // Steps through the list and wraps: with eng and rus, rus is at 1 and (1 + 1) % 2 leads
        // back to eng. A stored language missing from the list falls back to eng, while a missing
        // eng goes to the first entry.
        string next = at < 0 && current != "eng" ? "eng" : languages[(at + 1) % languages.Count];
        Strings.SetLanguage(next);
        ShowLanguage(next);
    }

    private void ShowLanguage(string language)
    {
        if (_currentLanguage is not null) _currentLanguage.text = language.ToUpperInvariant();
    }
}
