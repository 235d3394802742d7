using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Repairs the vehicle on the conveyor stage with touch 0: finds its part on the belt and carries it to the outline.</summary>
public sealed class CarRepairBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly CarRepair _stage;

    public CarRepairBot(BotFinger finger, CarRepair stage)
    {
        _finger = finger;
        _stage = stage;
    }

    public void FinishVehicle()
    {
        _finger.StepUntil(() => Wanted() is not null || Placed(), 900, "the vehicle's part on a stopped belt");
        if (Placed()) return;
        CarDraggableParts part = Wanted()!;
        CarDraggableParts place = part.Target!;
        PieceHand.Carry(_finger, part, place.Transform.Position);
        _finger.Step();
        BotFinger.Expect(place.Connected, "the part fitted to the vehicle");
    }

    /// <summary>The belt part that has a place on the vehicle, once the belt has stopped and nothing holds it.</summary>
    private CarDraggableParts? Wanted()
    {
        if (_stage.ConveerAnimator?.GetFloat(CarRepair.ConveerSpeed) != 0f) return null;
        foreach (CarDraggableParts p in CarRepair.LooseParts(_stage.CarPartsParent))
        {
            if (p.Target is { } t && !t.Connected && !p.IsDragging && _stage.Car is { } car && t.Transform.IsChildOf(car.Transform)) return p;
        }
        return null;
    }

    private bool Placed() => _stage.Car is { } car && car.SeparatingParts.Any(p => p.Connected);

    public void CheckState()
    {
        if (_stage.ConveerAnimator?.GetFloat(CarRepair.ConveerSpeed) != 0f) return;
        List<CarDraggableParts> parts = CarRepair.LooseParts(_stage.CarPartsParent);
        BotFinger.Expect(parts.Count <= _stage._maxCars, $"at most {_stage._maxCars} parts on the belt, not {parts.Count}");
        foreach (CarDraggableParts p in parts)
        {
            if (!p.IsDragging && !Engine.Tweening.Tween.IsTweening(p.Transform))
                BotFinger.Expect(PieceHand.OnScreen(p.Transform.Position, _stage.Transform), $"'{p.GameObject.name}' on screen at {p.Transform.Position}");
        }
    }
}
