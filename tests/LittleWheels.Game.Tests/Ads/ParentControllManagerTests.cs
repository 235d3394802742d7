/*
 * Tests the parental gate, which asks for a sum and opens a guarded panel when the label with the
 * right answer is clicked. The constructor builds the gate by hand with a question, three answer
 * labels, the guarded panel and a callback that counts right answers. Tests then either fix the
 * question through FillQuestion with scripted draws or let SetUpWindow draw one, and pass a label
 * to ClickOnButton. Any click closes the gate, so a test that goes on must activate it again.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;

namespace LittleWheels.Game.Tests.Ads;

public sealed class ParentControllManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ParentControllManager _gate;
    private readonly SceneObject _guarded;
    private int _rightAnswers;

    public ParentControllManagerTests()
    {
        _guarded = new SceneObject("GuardedPanel");
        // The panel starts closed, so finding it open later can only mean that the gate opened it.
        _guarded.SetActive(false);
        var gateObject = new SceneObject("Gate");
        _gate = gateObject.AddComponent<ParentControllManager>();
        _gate.Question = new SceneObject("Question", gateObject.transform).AddComponent<Text>();
        for (int i = 0; i < 3; i++) _gate.Answers.Add(new SceneObject("Answer" + i, gateObject.transform).AddComponent<Text>());
        _gate._guardedPanel = _guarded;
        _gate.OnGetRightAnswer = () => _rightAnswers++;
        // One frame runs before any test sets its question, so the gate's start-up work cannot
        // overwrite it.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private string[] Labels() => _gate.Answers.Select(a => a.text).ToArray();

    /// <summary>
    /// Scripts the random draws: values come out in the given order and the requested bound is
    /// ignored. Dequeue throws on an empty queue, so a test also fails if the gate draws more often
    /// than expected.
    /// </summary>
    private static Func<int, int> Draws(params int[] values)
    {
        var queue = new Queue<int>(values);
        return _ => queue.Dequeue();
    }

    [Fact]
    public void The_question_reads_a_plus_b_and_the_chosen_label_holds_the_sum()
    {
        // The third argument is the index of the label for the sum. 7 + 25 = 32 goes to label 2,
        // and the draws 3 and 4 fill the other labels in order.
        _gate.FillQuestion(7, 25, 2, Draws(3, 4));
        Assert.Equal("7+25=?", _gate.Question!.text);
        Assert.Equal(new[] { "3", "4", "32" }, Labels());
        Assert.Equal(32, _gate._sum);
        // The stored values have the sum first and then the wrong answers in draw order, whatever
        // label each one is shown on.
        Assert.Equal(new[] { 32, 3, 4 }, _gate._answersValue);
    }

    [Theory]
    // A wrong draw equal to the sum or to a value already shown moves up until it is free, so no two labels agree.
    [InlineData(new[] { 30, 12 }, new[] { "30", "31", "12" })]
    [InlineData(new[] { 12, 12 }, new[] { "30", "12", "13" })]
    [InlineData(new[] { 29, 29 }, new[] { "30", "29", "31" })]
    // At the top (99 − sum = 69) the step wraps round to 0.
    [InlineData(new[] { 69, 69 }, new[] { "30", "69", "0" })]
    public void Wrong_answers_step_past_a_collision_to_a_free_value(int[] draws, string[] labels)
    {
        // The sum is 30 on label 0. With draws 29 and 29, the first is free, while the second
        // steps over 29 and then over 30, the sum itself, and ends at 31.
        _gate.FillQuestion(5, 25, 0, Draws(draws));
        Assert.Equal(labels, Labels());
    }

    [Fact]
    public void Drawn_questions_stay_in_range_and_wrong_answers_stay_below_the_top()
    {
        var seenIndex = new HashSet<int>();
        // With 300 questions, missing one of the three label positions by chance is practically
        // impossible.
        for (int n = 0; n < 300; n++)
        {
            _gate.SetUpWindow();
            // "7+25=?" is trimmed to "7+25" and then split into its two numbers.
            string[] parts = _gate.Question!.text.TrimEnd('=', '?').Split('+');
            int a = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            int b = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(a, 1, 9);
            Assert.InRange(b, 11, 39);
            Assert.Equal(a + b, _gate._sum);
            string[] labels = Labels();
            Assert.DoesNotContain(ParentControllManager.Placeholder, labels);
            int right = Array.IndexOf(labels, _gate._sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(right >= 0, "the sum is on a label");
            seenIndex.Add(right);
            // The right label passes this check too: the largest sum is 9 + 39 = 48, and 99 - 48
            // still leaves a limit of 51.
            foreach (string l in labels)
                Assert.InRange(int.Parse(l, System.Globalization.CultureInfo.InvariantCulture), 0, 99 - _gate._sum);
        }
        Assert.Equal(3, seenIndex.Count);
    }

    [Fact]
    public void The_right_label_opens_the_guarded_panel_and_every_answer_closes_the_gate()
    {
        _gate.FillQuestion(7, 25, 1, Draws(3, 4));
        _gate.ClickOnButton(_gate.Answers[1]);
        Assert.True(_guarded.activeSelf);
        Assert.Equal(1, _rightAnswers);
        Assert.False(_gate.gameObject.activeSelf);

        // The next question, drawn when the window closes or opens again, locks the panel.
        _gate.gameObject.SetActive(true);
        _gate.SetUpWindow();
        Assert.False(_guarded.activeSelf);
        // This question has random draws, so a wrong label has to be found by its text and not by
        // a fixed index.
        _gate.ClickOnButton(_gate.Answers.First(a => a.text != _gate._sum.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(_guarded.activeSelf);
        Assert.False(_gate.gameObject.activeSelf);
        Assert.Equal(1, _rightAnswers);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("3 2")]
    public void A_label_that_is_not_a_number_counts_as_zero_and_is_wrong(string text)
    {
        // The right answer is 32, which gives the "3 2" case its point: the space must not be
        // skipped to read it as 32.
        _gate.FillQuestion(7, 25, 1, Draws(3, 4));
        _gate.Answers[0].text = text;
        // The click is judged by the label's current text, so changing the text is enough to
        // change the answer.
        _gate.ClickOnButton(_gate.Answers[0]);
        Assert.False(_guarded.activeSelf);
        Assert.Equal(0, _rightAnswers);
        Assert.False(_gate.gameObject.activeSelf);
    }
}
