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

    public void FinishVehicle() => PieceHand.FinishColumn(_finger, _stage, () => _stage.CarPartsContainer, "puzzle piece", "placed");

    public void CheckState() => PieceHand.CheckColumn(_stage, _stage.CarPartsContainer);
}
