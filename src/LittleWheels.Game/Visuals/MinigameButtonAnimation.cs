/*
 * Pulses the buttons of an array in turn, as a chain that keeps itself going: Pulse animates one
 * button's scale along the curve, and its end schedules the next Pulse after the random delay.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Visuals;

/// <summary>Makes the menu's minigame buttons pulse one after another, with a random pause between pulses.</summary>
public class MinigameButtonAnimation : Component
{
    internal Button[] _buttons = Array.Empty<Button>();
    internal float _duration = 1f;
    internal float _delay;
    public AnimationCurve curve = AnimationCurve.Constant(0f, 1f, 1f);
    internal int _nextButton;

    protected override void OnEnable() => Pulse();

    private void Pulse()
    {
        _delay = Rand.Range(0.5f, 2f);
        // With no buttons the chain stops here and is tried again only at the next OnEnable.
        if (_buttons.Length == 0) return;
        if (_nextButton >= _buttons.Length) _nextButton = 0;
        Button? button = _buttons[_nextButton];
        // A destroyed button still takes its turn, just without anything visible.
        Transform? target = button.Alive() ? button.Transform : null;
        StartCoroutine(CorCol.LerpValue01(_duration, t =>
        {
            if (target is not null && target.GameObject.Alive()) target.LocalScale = Vector3.One * curve.Evaluate(t);
        }, () =>
        {
            StartCoroutine(CorCol.DelayAction(_delay, Pulse));
            _nextButton = (_nextButton + 1) % _buttons.Length;
        }));
    }
}
