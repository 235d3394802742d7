using LittleWheels.Engine;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Solves the vehicle puzzle with touch 0: carries the top piece of the column onto its outline until none is left.</summary>
public sealed class PuzzleBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly PuzzleStage _stage;

    public PuzzleBot(BotFinger finger, PuzzleStage stage)
    {
        _finger = finger;
        _stage = stage;
    }

    public void FinishVehicle()
    {
        _finger.StepUntil(() => _stage.Progress >= 100 || Next() is not null, 900, "a puzzle piece at rest");
        while (_stage.Progress < 100)
        {
            _finger.StepUntil(() => _stage.Progress >= 100 || Next() is not null, 300, "the next piece at rest");
            if (Next() is not { } piece) break;
            PieceHand.Carry(_finger, piece, () => piece.Target!.transform.position);
            _finger.Step();
            BotFinger.Expect(piece.DragCompleted, $"'{piece.gameObject.name}' placed");
        }
    }

    private CarDraggableParts? Next() => PieceHand.NextAtRest(_stage.CarPartsContainer);

    public void CheckState()
    {
        if (_stage.CarPartsContainer is not { } column) return;
        foreach (Transform child in column.children)
        {
            if (child.GetComponent<CarDraggableParts>() is not { } p || p.IsDragging || Tween.IsTweening(p.transform)) continue;
            BotFinger.Expect(PieceHand.OnScreen(p.transform.position, _stage.transform), $"'{p.gameObject.name}' on screen at {p.transform.position}");
        }
        BotFinger.Expect(_stage.Progress is >= 0 and <= 100, $"progress within 0..100, not {_stage.Progress}");
    }
}
