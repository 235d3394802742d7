using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads;

/// <summary>
/// The parental gate: two additions in a row, each answered digit by digit on a keypad and confirmed with OK; both
/// right reveal the grown-ups panel, so a random tap must hit the one right key of eleven six times in a row. A
/// wrong answer locks the keypad for a pause that doubles with each wrong answer in a row, and opening the gate
/// again during the pause shows only the countdown.
/// </summary>
public class ParentControllManager : Component
{
    public const int QuestionsToPass = 2;
    public const float FirstPause = 5f;
    public const float LongestPause = 300f;
    public const string EmptyDigit = "_";

    /// <summary>The keypad's key labels, one digit each.</summary>
    public List<Text> Answers = new();
    public Text? Question;
    internal SceneObject? _guardedPanel;
    internal int _sum;
    /// <summary>The digits typed so far, shown as "3 _".</summary>
    public Text? Entry;
    /// <summary>"1/2": which of the two questions is asked.</summary>
    public Text? Progress;
    /// <summary>The question, the typed digits and the keys; hidden while the gate waits.</summary>
    internal SceneObject? _keypad;
    /// <summary>Shown instead of the keypad during the pause: "Try again in 5 s".</summary>
    public Text? Countdown;
    internal string _typed = "";
    internal int _answeredRight;
    internal int _wrongInARow;
    /// <summary>Real time at which the pause ends; the gate takes answers again from then.</summary>
    internal float _pauseEndsAt;
    public Action? OnGetRightAnswer;

    /// <summary>Run after a wrong answer; the gate then shows its countdown.</summary>
    [NonSerialized] public Action? OnGetWrongAnswer;

    [NonSerialized] private string _lastQuestion = "";
    [NonSerialized] private bool _counting;
    [NonSerialized] private int _shownSeconds = -1;
    [NonSerialized] private string _shownLanguage = "";

    public bool Paused => Time.RealtimeSinceStartup < _pauseEndsAt;

    /// <summary>The pause after the n-th wrong answer in a row: 5 s, doubling, at most 5 minutes.</summary>
    public static float PauseAfter(int wrongInARow) =>
        wrongInARow <= 0 ? 0f : MathF.Min(LongestPause, FirstPause * MathF.Pow(2f, wrongInARow - 1));

    /// <summary>A new round from the first question, or the countdown while the pause runs.</summary>
    public void SetUpWindow()
    {
        // Any fresh start locks the grown-ups panel again: a panel left open would let the next child straight in.
        _guardedPanel?.SetActive(false);
        if (Paused)
        {
            ShowPause();
            return;
        }
        _answeredRight = 0;
        DrawQuestion();
    }

    private void DrawQuestion()
    {
        // A new question every time: a gate that comes back with the same one can be learnt by heart.
        int a, b, tries = 0;
        do
        {
            a = Rand.Range(1, 10);
            b = Rand.Range(11, 40);
        } while (QuestionText(a, b) == _lastQuestion && ++tries < 16);
        FillQuestion(a, b);
    }

    private static string QuestionText(int a, int b) => string.Format(CultureInfo.InvariantCulture, "{0}+{1}=?", a, b);

    /// <summary>Puts the question a + b on screen with an empty answer.</summary>
    public void FillQuestion(int a, int b)
    {
        _sum = a + b;
        _lastQuestion = QuestionText(a, b);
        if (Question is not null) Question.text = _lastQuestion;
        _typed = "";
        ShowKeypad(true);
        ShowTyped();
    }

    public void ClickOnButton(Text numberLabel)
    {
        if (Paused || !GameObject.ActiveInHierarchy) return;
        // A key whose label is not a digit counts as 0, like any text that does not read as a number.
        string label = numberLabel.text;
        char digit = label.Length == 1 && char.IsAsciiDigit(label[0]) ? label[0] : '0';
        // One digit more than the answer has is wrong already: no mashing through to OK.
        if (_typed.Length >= _sum.ToString(CultureInfo.InvariantCulture).Length)
        {
            Wrong();
            return;
        }
        _typed += digit;
        ShowTyped();
    }

    /// <summary>The OK key: the typed digits are the answer, right or wrong (nothing typed is wrong too).</summary>
    public void ClickOk()
    {
        if (Paused || !GameObject.ActiveInHierarchy) return;
        if (_typed != _sum.ToString(CultureInfo.InvariantCulture))
        {
            Wrong();
            return;
        }
        if (++_answeredRight < QuestionsToPass)
        {
            DrawQuestion();
            return;
        }
        _wrongInARow = 0;
        _guardedPanel?.SetActive(true);
        GameObject.SetActive(false);
        OnGetRightAnswer?.Invoke();
    }

    private void Wrong()
    {
        _wrongInARow++;
        _pauseEndsAt = Time.RealtimeSinceStartup + PauseAfter(_wrongInARow);
        _answeredRight = 0;
        ShowPause();
        OnGetWrongAnswer?.Invoke();
    }

    protected override void Update()
    {
        if (!_counting) return;
        if (Paused) ShowCountdown();
        else DrawQuestion(); // the pause is over: a new round
    }

    private void ShowPause()
    {
        ShowKeypad(false);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        _counting = true;
        int seconds = Math.Max(1, (int)MathF.Ceiling(_pauseEndsAt - Time.RealtimeSinceStartup));
        string language = Strings.Language;
        // Written again only when the second or the language changes: no new text every frame.
        if (seconds == _shownSeconds && language == _shownLanguage) return;
        _shownSeconds = seconds;
        _shownLanguage = language;
        if (Countdown is not null) Countdown.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("gate.wait"), seconds);
    }

    private void ShowKeypad(bool show)
    {
        if (show)
        {
            _counting = false;
            _shownSeconds = -1;
        }
        _keypad?.SetActive(show);
        Countdown?.GameObject.SetActive(!show);
    }

    private void ShowTyped()
    {
        int length = _sum.ToString(CultureInfo.InvariantCulture).Length;
        // "3 _": a gap between the places, so two empty ones do not read as one long line.
        if (Entry is not null) Entry.text = string.Join(' ', _typed.PadRight(length, EmptyDigit[0]).ToCharArray());
        if (Progress is not null) Progress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _answeredRight + 1, QuestionsToPass);
    }
}
