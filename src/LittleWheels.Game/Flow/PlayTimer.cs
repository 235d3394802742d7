using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Flow;

/// <summary>
/// The grown-ups' play timer: off, or 10, 20, 30 or 60 minutes. When the time is up the child finishes the vehicle
/// on the stage, then a calm goodbye screen says so and takes no taps until a grown-up answers the parental gate,
/// which starts the same time again (the grown-ups panel then shows, to change it or turn it off). The end time is
/// a preference, so closing and opening the game does not give more time.
/// </summary>
public sealed class PlayTimer : Component
{
    public const string MinutesKey = "PlayTimerMinutes";
    public const string EndsKey = "PlayTimerEnds";
    public const string GoodbyePhrase = "Time for a rest. See you soon!";
    public static readonly int[] Choices = { 0, 10, 20, 30, 60 };

    /// <summary>How long the last vehicle may take after the time is up before the goodbye comes anyway.</summary>
    public const float FinishGrace = 180f;

    internal Canvas? _goodbye;
    internal GateDoor? _gateDoor;
    /// <summary>One button per entry of <see cref="Choices"/>, in order, with a label each.</summary>
    internal Button[] _choiceButtons = Array.Empty<Button>();
    internal Sprite? _chosenSprite;
    internal Sprite? _otherSprite;
    /// <summary>"12 min left" on the grown-ups panel.</summary>
    internal Text? _status;

    [NonSerialized] private DateTime? _end;
    [NonSerialized] private bool _timeUp;
    [NonSerialized] private float _timeUpAt;
    [NonSerialized] private BaseStageController? _lastStage;
    [NonSerialized] private int _lastStageCars;
    [NonSerialized] private int _shownMinutes = -1;
    [NonSerialized] private string _shownLanguage = "";
    [NonSerialized] private Action? _onPassed;
    [NonSerialized] private Action? _onLanguage;

    public int Minutes => Preferences.GetInt(MinutesKey, 0);

    public bool GoodbyeShown => _goodbye.Alive() && _goodbye!.Enabled;

    /// <summary>When the time is up, or none while the timer is off.</summary>
    public DateTime? EndsAt => _end;

    // Read once at start: the end is kept as a time of day, so a restart within it goes on where it was.
    private void LoadEnd()
    {
        _end = null;
        int minutes = Minutes;
        if (minutes <= 0) return;
        string stored = Preferences.GetString(EndsKey, "");
        if (UiController.TryParseTime(stored, out DateTime end))
        {
            _end = end;
            return;
        }
        Log.Warning($"Preference '{EndsKey}' is not a time; the play timer starts its {minutes} minutes again");
        Choose(minutes);
    }

    protected override void Start()
    {
        int minutes = Minutes;
        if (minutes != 0 && Array.IndexOf(Choices, minutes) < 0)
        {
            Log.Warning($"Preference '{MinutesKey}' holds {minutes}, which is not a timer choice; the play timer is off");
            Choose(0);
        }
        else LoadEnd();
        _onPassed ??= OnGatePassed;
        if (_gateDoor is not null) _gateDoor.Passed += _onPassed;
        _onLanguage ??= RefreshPanel;
        Strings.Subscribe(_onLanguage);
        RefreshPanel();
    }

    protected override void OnDestroy()
    {
        if (_gateDoor.Alive() && _onPassed is not null) _gateDoor!.Passed -= _onPassed;
        if (_onLanguage is not null && Runtime.CurrentOrNull is not null) Strings.Unsubscribe(_onLanguage);
    }

    /// <summary>A grown-up's choice: 0 turns the timer off, otherwise the time starts now.</summary>
    public void Choose(int minutes)
    {
        Preferences.SetInt(MinutesKey, minutes);
        _end = minutes > 0 ? Time.UtcNow.AddMinutes(minutes) : null;
        Preferences.SetString(EndsKey, _end is { } end ? UiController.FormatTime(end) : "");
        _timeUp = false;
        _lastStage = null;
        if (GoodbyeShown) HideGoodbye();
        RefreshPanel();
    }

    protected override void Update()
    {
        if (GoodbyeShown || EndsAt is not { } end) return;
        TimeSpan left = end - Time.UtcNow;
        // A clock set back (or a hand-edited end) never gives more than the time chosen.
        if (left > TimeSpan.FromMinutes(Minutes))
        {
            Choose(Minutes);
            return;
        }
        RefreshStatus(left);
        if (left > TimeSpan.Zero) return;
        if (!_timeUp)
        {
            _timeUp = true;
            _timeUpAt = Time.RealtimeSinceStartup;
            _lastStage = CurrentStage();
            _lastStageCars = _lastStage?.CarsPut ?? 0;
            Log.Info("The play timer is up; the goodbye comes once the vehicle on the stage is finished");
        }
        // Once the finished vehicle has gone and the next one is put on the stage, or straight away in the menu.
        BaseStageController? stage = CurrentStage();
        bool finished = stage is null || stage != _lastStage || stage.CarsPut != _lastStageCars;
        if (finished || Time.RealtimeSinceStartup - _timeUpAt > FinishGrace) ShowGoodbye();
    }

    private static BaseStageController? CurrentStage()
    {
        MainCanvas? menu = SceneObject.FindFirstObjectByType<MainCanvas>();
        if (menu?.CurrentMinigame is not { } minigame || !minigame.Alive()) return null;
        LevelControllerBase? level = minigame._levelController;
        if (level is null || level.CurStageNum < 0 || level.CurStageNum >= level.Stages.Length) return null;
        return level.Stages[level.CurStageNum];
    }

    private void ShowGoodbye()
    {
        _timeUp = false;
        UiController? ui = UiController.Instance;
        ui?.CloseEveryWindow();
        if (SceneObject.FindFirstObjectByType<MainCanvas>() is { CurrentMinigame: not null } menu) menu.LeaveForGoodbye();
        if (_goodbye is not null) _goodbye.Enabled = true;
        AudioController.StopLoop();
        AudioController.PlaySoundEffect(VoiceOver.Phrase(GoodbyePhrase), 1f, false);
        Log.Info("Goodbye screen shown; a grown-up's answer at the gate starts the play timer again");
    }

    private void HideGoodbye()
    {
        if (_goodbye is not null) _goodbye.Enabled = false;
    }

    /// <summary>The goodbye screen's lock: the gate, over the goodbye.</summary>
    public void OpenGate() => _gateDoor?.SetState(true);

    private void OnGatePassed()
    {
        if (!GoodbyeShown) return;
        Choose(Minutes);
        Log.Info("A grown-up answered the gate: the play timer starts again");
    }

    private void RefreshPanel()
    {
        int minutes = Minutes;
        for (int i = 0; i < _choiceButtons.Length && i < Choices.Length; i++)
        {
            Button b = _choiceButtons[i];
            if (!b.Alive()) continue;
            if (b.Image is { } img) img.sprite = Choices[i] == minutes ? _chosenSprite : _otherSprite;
            if (b.GetComponentsInChildren<Text>().FirstOrDefault() is { } label) label.text = ChoiceText(Choices[i]);
        }
        _shownMinutes = -1;
        RefreshStatus(EndsAt is { } end ? end - Time.UtcNow : null);
    }

    public static string ChoiceText(int minutes) =>
        minutes == 0 ? Strings.Get("timer.off") : string.Format(CultureInfo.InvariantCulture, Strings.Get("timer.minutes"), minutes);

    // The minutes left, rounded up; written again only when they change.
    private void RefreshStatus(TimeSpan? left)
    {
        if (_status is null) return;
        int minutes = left is { } l ? Math.Max(0, (int)Math.Ceiling(l.TotalMinutes)) : -2;
        string language = Strings.Language;
        if (minutes == _shownMinutes && language == _shownLanguage) return;
        _shownMinutes = minutes;
        _shownLanguage = language;
        _status.text = minutes == -2 ? Strings.Get("timer.isoff") : string.Format(CultureInfo.InvariantCulture, Strings.Get("timer.left"), minutes);
    }
}
