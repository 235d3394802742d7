using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Ads;

/// <summary>The parental gate: an addition with several answer buttons; the right sum reveals the grown-ups panel.</summary>
public class ParentControllManager : Component
{
    public const string Placeholder = "99";

    public List<Text> Answers = new();
    public Text? Question;
    internal SceneObject? _guardedPanel;
    internal int _sum;
    internal int _randomAnswer;
    internal List<int> _answersValue = new();
    public Action? OnGetRightAnswer;

    /// <summary>Run after a wrong answer: the overlay closes the whole gate window with it.</summary>
    [NonSerialized] public Action? OnGetWrongAnswer;

    [NonSerialized] private string _lastQuestion = "";
    [NonSerialized] private Func<int, int>? _draw;

    public void SetUpWindow()
    {
        // A new question every time: a gate that comes back with the same one can be learnt by heart.
        int a, b, tries = 0;
        do
        {
            a = Rand.Range(1, 10);
            b = Rand.Range(11, 40);
        } while (QuestionText(a, b) == _lastQuestion && ++tries < 16);
        int index = Rand.Range(0, Answers.Count);
        _draw ??= max => Rand.Range(0, max + 1);
        FillQuestion(a, b, index, _draw);
    }

    private static string QuestionText(int a, int b) => string.Format(CultureInfo.InvariantCulture, "{0}+{1}=?", a, b);

    /// <summary>Puts the question a + b on screen with the sum on label <paramref name="rightIndex"/>; wrong answers come from <paramref name="draw"/>(max), 0..max.</summary>
    public void FillQuestion(int a, int b, int rightIndex, Func<int, int> draw)
    {
        // A new question locks the grown-ups panel again: a panel left open would let the next child straight in.
        _guardedPanel?.SetActive(false);
        _answersValue.Clear();
        foreach (Text label in Answers) label.text = Placeholder;
        _sum = a + b;
        _lastQuestion = QuestionText(a, b);
        if (Question is not null) Question.text = _lastQuestion;
        string sumText = _sum.ToString(CultureInfo.InvariantCulture);
        if (rightIndex >= 0 && rightIndex < Answers.Count)
        {
            Answers[rightIndex].text = sumText;
            _answersValue.Add(_sum);
        }
        foreach (Text label in Answers)
        {
            if (label.text == sumText) continue;
            int wrong = WrongAnswer(draw);
            label.text = wrong.ToString(CultureInfo.InvariantCulture);
            _answersValue.Add(wrong);
        }
    }

    /// <summary>
    /// A wrong answer no other label shows: a collision steps up by one, and on until free (wrapping to 0 past
    /// 99 − sum), so the sum is never on two labels and a random tap gets through only one time in the count.
    /// </summary>
    private int WrongAnswer(Func<int, int> draw)
    {
        int top = 99 - _sum;
        int r = draw(98 - _sum);
        for (int steps = 0; (_answersValue.Contains(r) || r == _sum) && steps <= top + 1; steps++) r = r >= top ? 0 : r + 1;
        _randomAnswer = r;
        return r;
    }

    public void ClickOnButton(Text numberLabel)
    {
        if (!int.TryParse(numberLabel.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) value = 0;
        bool right = value == _sum;
        if (right) _guardedPanel?.SetActive(true);
        gameObject.SetActive(false);
        if (right) OnGetRightAnswer?.Invoke();
        else OnGetWrongAnswer?.Invoke();
    }
}
