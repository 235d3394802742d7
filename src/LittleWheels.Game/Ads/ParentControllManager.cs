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
    public SceneObject? _guardedPanel;
    public int _sum;
    public int _randomAnswer;
    public List<int> _answersValue = new();
    public Action? OnGetRightAnswer;

    public void SetUpWindow()
    {
        int a = Rand.Range(1, 10);
        int b = Rand.Range(11, 40);
        int index = Rand.Range(0, Answers.Count);
        FillQuestion(a, b, index, max => Rand.Range(0, max + 1));
    }

    /// <summary>Puts the question a + b on screen with the sum on label <paramref name="rightIndex"/>; wrong answers come from <paramref name="draw"/>(max), 0..max.</summary>
    public void FillQuestion(int a, int b, int rightIndex, Func<int, int> draw)
    {
        // A new question locks the grown-ups panel again: a panel left open would let the next child straight in.
        _guardedPanel?.SetActive(false);
        _answersValue.Clear();
        foreach (Text label in Answers) label.text = Placeholder;
        _sum = a + b;
        if (Question is not null) Question.text = string.Format(CultureInfo.InvariantCulture, "{0}+{1}=?", a, b);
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

    private int WrongAnswer(Func<int, int> draw)
    {
        int r = draw(98 - _sum);
        if (_answersValue.Contains(r) || r == _sum) r++;
        _randomAnswer = r;
        return r;
    }

    public void ClickOnButton(Text numberLabel)
    {
        if (!int.TryParse(numberLabel.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) value = 0;
        if (value == _sum)
        {
            _guardedPanel?.SetActive(true);
            OnGetRightAnswer?.Invoke();
        }
        gameObject.SetActive(false);
    }
}
