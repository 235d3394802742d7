using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>The screen-space overlay over the game: pause button, settings, notices and the grown-up windows.</summary>
public class UiController : Component
{
    private static readonly RuntimeLocal<UiController?> s_instance = new();

    private static UiController? _instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    internal bool _windowIsOpen;
    internal Canvas? _inGameOverlay;
    internal SceneObject? _pauseLeft;
    internal SceneObject? _pauseRight;
    internal Canvas? _carSelectionOverlay;
    internal Canvas? _settingsWindow;
    internal Canvas? _parentControlWindow;
    internal ParentControllManager? _parentControlWindowManager;
    /// <summary>The gate window's door: what waits behind the gate, and a kiosk window's close button.</summary>
    internal GateDoor? _gateDoor;
    /// <summary>The grown-ups' play timer and its goodbye screen.</summary>
    internal PlayTimer? _playTimer;
    internal RateUsWindow? _rateUsWindowController;
    internal Canvas? _noRewardLoadedWindow;
    internal CanvasGroup? _noRewardLoadedFade;
    internal SceneObject? _soundSettingsCanvas;
    internal Image[] _soundButtons = Array.Empty<Image>();
    internal Sprite?[] _soundSprites = Array.Empty<Sprite?>();
    internal AudioClip? _clickSound;
    [NonSerialized] internal Action? _onReturnToSelection;
    public const string RateUsString = "LastRateUsShow";
    /// <summary>The in-game sound settings button, moved to whichever side the back button is on.</summary>
    internal RectTransform? _inGameSettings;

    public static readonly System.Numerics.Vector2 SettingsBesidePauseLeft = new(280f, -75f);
    public static readonly System.Numerics.Vector2 SettingsBesidePauseRight = new(-280f, -205f);
    public const float SettingsPanelShift = 110f;
    internal Routine? _noRewCor;

    public const float NoRewardFadeTime = 1.75f;

    /// <summary>The scene's overlay controller, or none; nothing is created.</summary>
    public static UiController? Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            _instance = SceneObject.FindFirstObjectByType<UiController>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        AudioController.ChangeMusic(GameMusic.Menu);
        if (Preferences.GetString(RateUsString, "notSet") == "notSet")
            Preferences.SetString(RateUsString, FormatTime(Time.UtcNow.AddHours(-20)));
    }

    /// <summary>The date-time text of the rate-us stamp; read back with <see cref="TryParseTime"/>.</summary>
    public static string FormatTime(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseTime(string text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    public void Init(Action? onReturnToSelection)
    {
        SetToGame(false);
        _onReturnToSelection = onReturnToSelection;
    }

    public void SetToGame(bool game)
    {
        SetOverlayState(game);
        AudioController.ChangeMusic(game ? GameMusic.Gameplay : GameMusic.Menu);
    }

    public bool IsWindowOpen() =>
        Shown(_settingsWindow) || Shown(_parentControlWindow) || RateUsWindowShown() || _windowIsOpen || GoodbyeShown;

    private bool GoodbyeShown => _playTimer.Alive() && _playTimer!.GoodbyeShown;

    /// <summary>Closes every window of the overlay at once (the goodbye screen comes over a bare game).</summary>
    public void CloseEveryWindow()
    {
        for (int i = 0; i < 16 && CloseTopWindow(); i++) { }
    }

    // A window on its way out no longer counts as open.
    private static bool Shown(Canvas? c) => c.Alive() && c!.IsActiveAndEnabled && !BaseWindow.IsClosing(c);

    private bool RateUsWindowShown() => _rateUsWindowController.Alive() && _rateUsWindowController!.State;

    public static void SetPauseSide(bool right)
    {
        UiController? ui = Instance;
        if (ui is null) return;
        ui._pauseRight?.SetActive(right);
        ui._pauseLeft?.SetActive(!right);
        if (ui._inGameSettings is { } s)
        {
            var corner = new System.Numerics.Vector2(right ? 1f : 0f, 1f);
            s.anchorMin = corner;
            s.anchorMax = corner;
            s.AnchoredPosition = right ? SettingsBesidePauseRight : SettingsBesidePauseLeft;
            // Its panel opens towards the middle of the screen.
            if (s.GameObject.GetComponent<SettingsPanel>()?._settingsPanel?.GameObject.GetComponent<RectTransform>() is { } panel)
                panel.AnchoredPosition = new System.Numerics.Vector2(right ? -SettingsPanelShift : SettingsPanelShift, panel.AnchoredPosition.Y);
        }
    }

    public void FlashNoRewardLoaded()
    {
        if (_noRewardLoadedWindow is not null) _noRewardLoadedWindow.Enabled = true;
        StopCoroutine(_noRewCor);
        CanvasGroup? fade = _noRewardLoadedFade;
        _noRewCor = StartCoroutine(CorCol.LerpValue01(NoRewardFadeTime, p =>
        {
            float slow = CurveCol.Instance is { } curves ? curves.SlowIn.Evaluate(p) : p;
            if (fade is not null) fade.alpha = Mathf.Clamp01((1f - slow) * 1.25f);
        }, () =>
        {
            if (_noRewardLoadedWindow is not null) _noRewardLoadedWindow.Enabled = false;
        }));
    }

    public void SetSettingsWindowState(bool active)
    {
        BaseWindow.Show(_settingsWindow, active);
    }

    public void SetStageCarSelectOverlay(bool active)
    {
        if (_carSelectionOverlay is not null) _carSelectionOverlay.Enabled = active;
    }

    public void SetOverlayState(bool active)
    {
        if (_inGameOverlay is not null) _inGameOverlay.Enabled = active;
        // The next minigame opens with its sound panel closed, as the first one did.
        if (!active) _inGameSettings?.GameObject.GetComponent<SettingsPanel>()?.Close();
    }

    public void ReturnToSelection()
    {
        SetSettingsWindowState(false);
        _onReturnToSelection?.Invoke();
    }

    public void ToggleSoundSettings()
    {
        if (_soundSettingsCanvas is null) return;
        if (_soundSettingsCanvas.ActiveSelf)
        {
            _soundSettingsCanvas.SetActive(false);
            return;
        }
        AudioController? audio = AudioController.Instance;
        SetSoundSprite(0, audio?.SoundState ?? true ? 0 : 1);
        SetSoundSprite(1, audio?.MusicState ?? true ? 2 : 3);
        _soundSettingsCanvas.SetActive(true);
    }

    public void ToggleSound() => SetSoundSprite(0, AudioController.ToggleSoundState() ? 0 : 1);

    public void ToggleMusic() => SetSoundSprite(1, AudioController.ToggleMusicState() ? 2 : 3);

    private void SetSoundSprite(int button, int sprite)
    {
        if (button >= _soundButtons.Length || sprite >= _soundSprites.Length) return;
        Image? img = _soundButtons[button];
        if (img.Alive()) img.sprite = _soundSprites[sprite];
    }

    public const string RateUsClickedKey = "LastRateUsShow_clicked";
    public const float RateUsPauseHours = 20f;

    public bool TryOpenRateUsWindow()
    {
        if (Preferences.GetInt(RateUsClickedKey, 0) == 1) return false;
        string stored = Preferences.GetString(RateUsString, "notSet");
        if (!TryParseTime(stored, out DateTime last))
        {
            Log.Warning($"Preference '{RateUsString}' holds '{stored}', which is not a time; the window waits 20 hours from now");
            Preferences.SetString(RateUsString, FormatTime(Time.UtcNow));
            return false;
        }
        if ((Time.UtcNow - last - TimeSpan.FromHours(RateUsPauseHours)).TotalHours > 0)
        {
            SetRateUsWindowState(true);
            return true;
        }
        return false;
    }

    public void SetRateUsWindowState(bool active)
    {
        _rateUsWindowController?.SetStateAnimated(active);
        if (active) Preferences.SetString(RateUsString, FormatTime(Time.UtcNow));
    }

    /// <summary>Closes the window and sends the parent to the store app page, through the parental gate.</summary>
    public void RateUsRedirect()
    {
        // The store app's own link scheme is refused by the safe opener; the web page stands in for it.
        GameSettings settings = GameEnvironment.Settings;
        string url = settings.StoreAppUrl;
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) url = settings.StoreWebUrl;
        SetRateUsWindowState(false);
        OpenLinkBehindGate(url, () => Preferences.SetInt(RateUsClickedKey, 1));
    }

    /// <summary>
    /// Opens the parental gate; only the right answer opens <paramref name="url"/> (and then runs
    /// <paramref name="onOpened"/>). Every way out of the game goes through here or through the grown-ups panel.
    /// </summary>
    public void OpenLinkBehindGate(string url, Action? onOpened = null)
    {
        if (_gateDoor is null)
        {
            Log.Warning("There is no parental gate in this scene; the link is not opened");
            return;
        }
        _gateDoor.OpenLinkBehindGate(url, onOpened);
    }

    public void SetStateParentControl(bool active) => _gateDoor?.SetState(active);

    /// <summary>
    /// The back key: closes the topmost open window (an advert card, the notice, rate-us, the gate, settings) and
    /// says whether it did; only when none is open does the back key leave a minigame.
    /// </summary>
    public bool CloseTopWindow()
    {
        if (HouseAdScreen.CloseTopCard()) return true;
        if (Shown(_noRewardLoadedWindow))
        {
            StopCoroutine(_noRewCor);
            BaseWindow.Show(_noRewardLoadedWindow, false);
            return true;
        }
        if (RateUsWindowShown())
        {
            _rateUsWindowController!.Close();
            return true;
        }
        if (Shown(_parentControlWindow))
        {
            SetStateParentControl(false);
            return true;
        }
        if (Shown(_settingsWindow))
        {
            if (_soundSettingsCanvas is { ActiveSelf: true }) ToggleSoundSettings();
            SetSettingsWindowState(false);
            return true;
        }
        return false;
    }

    public void OpenTerms() => OpenPastGate(GameEnvironment.Settings.TermsOfUseUrl);

    public void OpenPolicy() => OpenPastGate(GameEnvironment.Settings.PrivacyPolicyUrl);

    private void OpenPastGate(string url)
    {
        _gateDoor?.OpenLink(url);
        SetStateParentControl(false);
    }

    public void PlayClick() => AudioController.PlaySoundEffect(_clickSound, 1f, true);

    /// <summary>The grown-ups panel's quit button (the panel is only shown past the gate).</summary>
    public void QuitGame()
    {
        SetStateParentControl(false);
        Application.Quit();
    }
}
