/*
 * Checks that QuitRequested is set only after a right answer at the parental gate, whether
 * quitting starts from the panel's button or from the window's close request. Every test gets its
 * own instance from xUnit, so the constructor launches a new host to the menu and Dispose ends it,
 * and no gate state passes between tests.
 */
using System.Globalization;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>Ways to end the game: the grown-ups' quit button, and a kiosk window's close button, both past the gate.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly HeadlessHost _host = FrameHost.Create();
    private readonly UiController _ui;

    public QuitTests()
    {
        FrameHost.LaunchToMenu(_host);
        _ui = UiController.Instance!;
    }

    public void Dispose() => _host.Dispose();

    private ParentControllManager Gate => _ui._parentControlWindowManager!;

    private void Tap(string name) => Assert.True(_host.TapUI(name), $"{name} is on screen");

    private void Answer(bool right) => FrameHost.AnswerGate(_host, Gate, right);

    [Fact]
    public void The_quit_button_is_on_the_grown_ups_panel_only_past_the_gate()
    {
        Tap("SettingsButton");
        Tap("ParentsButton");
        // Here the refused tap is the check itself: TapUI returns false for a button that is not
        // on screen.
        Assert.False(_host.TapUI("QuitButton"), "no quit button before the answer");
        Answer(right: true);
        Assert.False(_host.Runtime.QuitRequested);
        Tap("QuitButton");
        Assert.True(_host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_close_request_opens_the_gate_and_only_the_right_answer_quits()
    {
        Assert.True(_host.Runtime.RequestClose(), "the main scene answers a close request");
        _host.Step();
        Assert.True(FrameHost.Open(_ui._parentControlWindow));
        Answer(right: false);
        Assert.True(Gate.Paused);
        Assert.False(_host.Runtime.QuitRequested);
        // The gate stays open after a wrong answer but is paused, so the second try must wait for
        // the pause to end.
        _host.StepUntil(() => !Gate.Paused, 6 * 60, "the gate's pause to end");
        _host.Step();

        // Asking again while the gate is up keeps the same question, and what waits behind it.
        Assert.True(_host.Runtime.RequestClose());
        string question = Gate.Question!.text;
        _host.Runtime.RequestClose();
        // A new question here could turn an answer already being given into a wrong one.
        Assert.Equal(question, Gate.Question.text);
        Answer(right: true);
        Assert.True(_host.Runtime.QuitRequested);
    }
}
