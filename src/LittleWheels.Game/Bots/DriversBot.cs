/*
 * Seats people one at a time. FinishVehicle waits until FirstWaiting finds someone, has PieceHand
 * carry that person to the vehicle they are parented to, and asks again until nobody waits.
 * CheckState walks the same driver list with the same IsWaiting test, but only checks positions. A
 * failed expectation in either throws a BotException.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Bots;

/// <summary>Carries every waiting person into their own vehicle, with touch 0.</summary>
public sealed class DriversBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly FindDriverStage _stage;

    public DriversBot(BotFinger finger, FindDriverStage stage)
    {
        _finger = finger;
        _stage = stage;
    }

    public void FinishVehicle()
    {
        _finger.StepUntil(() => FirstWaiting() is not null, 900, "people waiting for their vehicles");
        // The pop-ins settle first.
        _finger.Step(24);
        // The search runs again for each move because seating someone changes who waits. The cap
        // of 12 ends the loop, and the check after it throws if anyone is left.
        for (int move = 0; move < 12 && FirstWaiting() is { } person; move++)
        {
            CarInfo car = person.Parent!.GetComponent<CarInfo>()!;
            Vector3 seat = (car.ColoredSR?.Bounds.Center ?? car.Transform.Position) - DraggableDriver.DropLift;
            PieceHand.Carry(_finger, person, seat);
            _finger.Step();
            // A person who no longer exists after the drop counts as seated too.
            BotFinger.Expect(person.Connected || !person.Alive(), $"the {VoiceOverName(car)} driver seated");
        }
        BotFinger.Expect(FirstWaiting() is null, "every person seated");
    }

    // Asked every frame while the bench measures: no query objects, so the allocation samples show the game's.
    private DraggableDriver? FirstWaiting()
    {
        foreach (DraggableDriver d in _stage._currentStageDrivers)
        {
            if (IsWaiting(d)) return d;
        }
        return null;
    }

    private static bool IsWaiting(DraggableDriver d) => d.Alive() && !d.Connected && !d.GameObject.IsBeingDestroyed && !d.IsDragging;

    private static string VoiceOverName(CarInfo car) => Audio.VoiceOver.TemplateName(car.GameObject.name);

    public void CheckState()
    {
        foreach (DraggableDriver d in _stage._currentStageDrivers)
        {
            if (!IsWaiting(d)) continue;
            // Someone still gliding has not reached their resting place, so their position is not
            // judged yet.
            if (Engine.Tweening.Tween.IsTweening(d.Transform)) continue;
            BotFinger.Expect(PieceHand.OnScreen(d.Transform.Position, _stage.Transform), $"'{d.GameObject.name}' on screen at {d.Transform.Position}");
        }
    }
}
