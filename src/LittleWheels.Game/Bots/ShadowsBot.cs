using LittleWheels.Engine;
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
    public SceneObject? Subject => _stage._carsContainer is { } scene && scene.Alive() ? scene.GameObject : null;

    public void FinishVehicle() => PieceHand.FinishColumn(_finger, _stage, () => _stage._draggableCarsContainer, "coloured vehicle", "on its shadow");

    public void CheckState() => PieceHand.CheckColumn(_stage, _stage._draggableCarsContainer);
}
