/*
 * Tests the parental gate, which asks for two sums in a row and then opens a guarded panel, or
 * replaces its keypad with a countdown after a wrong answer. The constructor assembles the gate by
 * hand from bare scene objects and opens it with SetUpWindow, so every test begins at the first
 * sum. Tests type through ClickOnButton and ClickOk, read the expected sum from the gate itself
 * and let a pause run down by stepping the host at 60 frames a second.
 */
using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Ads;

public sealed class ParentControllManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { AssetsRoot = TestScene.Assets });
    private readonly ParentControllManager _gate;
    private readonly SceneObject _guarded;
    private readonly SceneObject _keypad;
    private int _rightAnswers;
    private int _wrongAnswers;

    public ParentControllManagerTests()
    {
        // The scene objects below are created without naming a host, so this host's runtime has to
        // be the current one first.
        _host.Runtime.MakeCurrent();
        _guarded = new SceneObject("GuardedPanel");
        _guarded.SetActive(false);
        var gateObject = new SceneObject("Gate");
        _keypad = new SceneObject("Keypad", gateObject.Transform);
        _gate = gateObject.AddComponent<ParentControllManager>();
        _gate.Question = new SceneObject("Question", _keypad.Transform).AddComponent<Text>();
        _gate.Entry = new SceneObject("Entry", _keypad.Transform).AddComponent<Text>();
        _gate.Progress = new SceneObject("Progress", _keypad.Transform).AddComponent<Text>();
        // Hangs under the gate and not under the keypad, so it can stay visible while the keypad
        // is hidden.
        _gate.Countdown = new SceneObject("Countdown", gateObject.Transform).AddComponent<Text>();
        _gate._keypad = _keypad;
        // Keys are added in the order 0 to 9, so a key's index equals its digit; Type depends on
        // that.
        for (int d = 0; d < 10; d++)
        {
            Text key = new SceneObject("Key" + d, _keypad.Transform).AddComponent<Text>();
            key.text = d.ToString(CultureInfo.InvariantCulture);
            _gate.Answers.Add(key);
        }
        _gate._guardedPanel = _guarded;
        _gate.OnGetRightAnswer = () => _rightAnswers++;
        _gate.OnGetWrongAnswer = () => _wrongAnswers++;
        _host.Step();
        _gate.SetUpWindow();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes decimal digits only: '3' - '0' gives index 3, while another character would fall
    /// outside the list.
    /// </summary>
    private void Type(string digits)
    {
        foreach (char c in digits) _gate.ClickOnButton(_gate.Answers[c - '0']);
    }

    private void Answer(string digits)
    {
        Type(digits);
        _gate.ClickOk();
    }

    /// <summary>
    /// Reads the answer the gate expects. The addends lie in 1 to 9 and 11 to 39, so the sum is
    /// between 12 and 48 and has two digits, which the wrong answers below build on.
    /// </summary>
    private string Sum => _gate._sum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both halves matter: the keypad must be gone and the countdown must be in its place.
    /// </summary>
    private bool Counting => !_keypad.ActiveSelf && _gate.Countdown!.GameObject.ActiveSelf;

    [Fact]
    public void Two_sums_typed_digit_by_digit_and_confirmed_open_the_guarded_panel()
    {
        // Sets a known question in place of the drawn one: 7 + 25 = 32, typed as 3 and then 2.
        _gate.FillQuestion(7, 25);
        Assert.Equal("7+25=?", _gate.Question!.text);
        Assert.Equal("_ _", _gate.Entry!.text);
        Assert.Equal("1/2", _gate.Progress!.text);
        Type("3");
        Assert.Equal("3 _", _gate.Entry.text);
        Type("2");
        Assert.Equal("3 2", _gate.Entry.text);
        // A full entry is not judged by itself; the round moves on with ClickOk.
        Assert.Equal("1/2", _gate.Progress.text);
        _gate.ClickOk();
        Assert.Equal("2/2", _gate.Progress.text);
        Assert.Equal("_ _", _gate.Entry.text);
        Assert.NotEqual("7+25=?", _gate.Question.text);
        Assert.False(_guarded.ActiveSelf, "one right sum is not enough");
        Assert.Equal(0, _rightAnswers);

        Answer(Sum);
        Assert.True(_guarded.ActiveSelf);
        Assert.Equal(1, _rightAnswers);
        Assert.Equal(0, _wrongAnswers);
        Assert.False(_gate.GameObject.ActiveSelf);

        // The next opening starts a new round and locks the panel.
        _gate.GameObject.SetActive(true);
        _gate.SetUpWindow();
        Assert.False(_guarded.ActiveSelf);
        Assert.Equal("1/2", _gate.Progress.text);
    }

    public static TheoryData<string> WrongWays => new() { "wrong sum", "wrong second sum", "a digit too many", "OK too early", "OK alone" };

    [Theory]
    [MemberData(nameof(WrongWays))]
    public void A_wrong_answer_locks_the_keypad_for_a_countdown_that_reopening_does_not_skip(string how)
    {
        // Gets the first sum right, so that the default branch below then fails the second one.
        // The pause must still end at "1/2": a mistake costs the whole round.
        if (how == "wrong second sum") Answer(Sum);
        switch (how)
        {
            case "a digit too many":
                // The third digit counts as a wrong answer by itself, without OK.
                Type(Sum + "1");
                break;
            case "OK too early":
                Answer(Sum[..1]);
                break;
            case "OK alone":
                Answer("");
                break;
            default:
                Answer((_gate._sum + 1).ToString(CultureInfo.InvariantCulture));
                break;
        }
        Assert.Equal(1, _wrongAnswers);
        Assert.True(Counting);
        Assert.Equal("Not quite. Try again in 5 s", _gate.Countdown!.text);

        // Keys do nothing and a new opening shows the same countdown, not a question.
        _host.Step(60);
        _gate.SetUpWindow();
        Assert.True(Counting);
        Assert.Equal("Not quite. Try again in 4 s", _gate.Countdown.text);
        Answer(Sum);
        Answer(Sum);
        Assert.Equal(0, _rightAnswers);
        Assert.Equal(1, _wrongAnswers);

        // The pause lasts 5 * 60 = 300 frames. 60 have passed above and 239 more make 299, still
        // counting; two further frames make 301 and the keypad is back.
        _host.Step(4 * 60 - 1);
        Assert.True(Counting);
        _host.Step(2);
        Assert.False(Counting);
        Assert.Equal("1/2", _gate.Progress!.text);
        Assert.Equal("_ _", _gate.Entry!.text);
    }

    [Fact]
    public void The_pause_doubles_with_each_wrong_answer_in_a_row_and_a_right_round_resets_it()
    {
        // The pause is 5 seconds, doubled for each further mistake and capped at 300: the seventh
        // would be 5 * 64 = 320 and is cut to 300.
        Assert.Equal(new[] { 5f, 10f, 20f, 40f, 80f, 160f, 300f, 300f },
            Enumerable.Range(1, 8).Select(ParentControllManager.PauseAfter).ToArray());

        var seen = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            // Zero is wrong for any question, since the smallest sum is 12.
            Answer("00");
            seen.Add(_gate.Countdown!.text);
            _host.StepUntil(() => !Counting, 60 * 61, "the pause to end");
        }
        Assert.Equal(new[] { "Not quite. Try again in 5 s", "Not quite. Try again in 10 s", "Not quite. Try again in 20 s" }, seen);

        // A complete right round ends the run of mistakes and also closes the gate, so it has to
        // be activated again before the next mistake, which costs 5 seconds and not 40.
        Answer(Sum);
        Answer(Sum);
        Assert.Equal(1, _rightAnswers);
        _gate.GameObject.SetActive(true);
        _gate.SetUpWindow();
        Answer("00");
        Assert.Equal("Not quite. Try again in 5 s", _gate.Countdown!.text);
    }

    [Fact]
    public void Drawn_questions_stay_in_range_and_never_repeat_the_last_one()
    {
        string last = "";
        for (int n = 0; n < 300; n++)
        {
            _gate.SetUpWindow();
            string q = _gate.Question!.text;
            Assert.NotEqual(last, q);
            last = q;
            // Cuts a question such as "7+25=?" down to "7+25" and then splits it into 7 and 25.
            string[] parts = q.TrimEnd('=', '?').Split('+');
            int a = int.Parse(parts[0], CultureInfo.InvariantCulture);
            int b = int.Parse(parts[1], CultureInfo.InvariantCulture);
            Assert.InRange(a, 1, 9);
            Assert.InRange(b, 11, 39);
            Assert.Equal(a + b, _gate._sum);
        }
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("32")]
    public void A_key_whose_label_is_not_one_digit_counts_as_zero(string text)
    {
        // The digit comes from the key's label and not from its place in the list: key 3 types 0
        // once its label is unusable, and "32" is not taken as two digits.
        _gate.FillQuestion(7, 25);
        _gate.Answers[3].text = text;
        _gate.ClickOnButton(_gate.Answers[3]);
        Assert.Equal("0 _", _gate.Entry!.text);
    }
}
