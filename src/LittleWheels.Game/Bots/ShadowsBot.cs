using LittleWheels.Engine;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Plays a shadow scene with touch 0: carries the top copy of the column onto its own shadow until all match.</summary>
public sealed class ShadowsBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly ConnectWhisShadowStage _stage;

    public ShadowsBot(BotFinger finger, ConnectWhisShadowStage stage)
    {
        _finger = finger;
        _stage = stage;
    }

    /// <summary>A turn is a whole scene of vehicles.</summary>
    public SceneObject? Subject => _stage._carsContainer is { } scene && scene.Alive() ? scene.gameObject : null;

    public void FinishVehicle()
    {
        _finger.StepUntil(() => _stage.Progress >= 100 || Next() is not null, 900, "a coloured vehicle at rest");
        while (_stage.Progress < 100)
        {
            _finger.StepUntil(() => _stage.Progress >= 100 || Next() is not null, 300, "the next coloured vehicle at rest");
            if (Next() is not { } copy) break;
            PieceHand.Carry(_finger, copy, () => copy.Target!.transform.position);
            _finger.Step();
            BotFinger.Expect(copy.DragCompleted, $"'{copy.gameObject.name}' on its shadow");
        }
    }

    private CarDraggableParts? Next() => PieceHand.NextAtRest(_stage._draggableCarsContainer);

    public void CheckState()
    {
        if (_stage._draggableCarsContainer is not { } column) return;
        foreach (Transform child in column.children)
        {
            if (child.GetComponent<CarDraggableParts>() is not { } p || p.IsDragging || Tween.IsTweening(p.transform)) continue;
            BotFinger.Expect(PieceHand.OnScreen(p.transform.position, _stage.transform), $"'{p.gameObject.name}' on screen at {p.transform.position}");
        }
        BotFinger.Expect(_stage.Progress is >= 0 and <= 100, $"progress within 0..100, not {_stage.Progress}");
    }
}
