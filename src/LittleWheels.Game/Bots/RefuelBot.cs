/*
 * Refuels by dragging the pistol to the tank and then tapping the pump. RefuelOneVehicle makes a
 * full run and checks the step counter after each press, so it needs the pistol at its start place
 * and the counter at zero. FinishVehicle reads the pump's state instead: it skips the insertion if
 * the pump is already active, and taps until the pump goes inactive.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Stages.Garage;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Refuels the vehicle on a filling-station stage with touch 0 only: takes the pistol where it is drawn, carries
/// its spout to the tank, then presses the pump whenever its lever is back up.
/// </summary>
public sealed class RefuelBot : IMinigameBot
{
    private readonly BotFinger _host;
    private readonly RefuelStage _stage;

    public RefuelBot(BotFinger host, RefuelStage stage)
    {
        _host = host;
        _stage = stage;
    }

    public void RefuelOneVehicle()
    {
        InsertPistol();
        int steps = _stage._refuelingPumpSteps;
        for (int press = 1; press <= steps; press++)
        {
            PumpOnce();
            BotFinger.Expect(_stage._refuelingPumpCurrentStep == press, $"press {press} counted, not {_stage._refuelingPumpCurrentStep}");
        }
    }

    /// <summary>Finishes the vehicle from wherever it stands: pistol still to insert, or presses left.</summary>
    public void FinishVehicle()
    {
        RefuelPistol pistol = _stage._refuelPistol!;
        PumpBehaviour pump = _stage._pump!;
        _host.StepUntil(() => pump._active || PistolReady(pistol), 900, "the pistol on the pump or the pump ready");
        if (!pump._active) InsertPistol();
        while (pump._active)
        {
            // The pump going inactive also ends this wait, so its state is read again before the
            // tap.
            _host.StepUntil(() => !pump._active || !pump._cooldowning, 120, "the pump lever to come back up");
            if (pump._active) _host.Tap(pump.Collider!.Bounds.Center.XY());
        }
    }

    private static bool PistolReady(RefuelPistol pistol) =>
        pistol._active && !pistol.IsDragging && Vector3.Distance(pistol.Transform.Position, pistol._startPosition!.Position) < 0.3f;

    public void InsertPistol()
    {
        RefuelPistol pistol = _stage._refuelPistol!;
        _host.StepUntil(() => PistolReady(pistol), 900, "the pistol on the pump");
        Vector2 finger = pistol.Collider!.Bounds.Center.XY();
        _host.TouchDown(finger);
        BotFinger.Expect(pistol.IsDragging, "pistol picked up");
        Vector2 tank = _stage.Car!.RefuelingTank!.Position.XY();
        // The finger keeps its offset from the handle, so that the handle, not the finger, reaches
        // the tank. With the finger at (2, 1), the handle at (1, 1) and the tank at (5, 3), the
        // target is (6, 3).
        Vector2 target = finger + (tank - pistol._pistolHandle!.Position.XY());
        Vector2 from = finger;
        // One move per 0.5 units, rounded down: a distance of 4.47 gives 8 moves. The minimum of 1
        // keeps the division below from being by zero, and the last move has a fraction of 1,
        // which is the target itself.
        int moves = Math.Clamp((int)(Vector2.Distance(from, target) / 0.5f), 1, 40);
        for (int i = 1; i <= moves; i++)
        {
            finger = Vector2.Lerp(from, target, i / (float)moves);
            _host.TouchMove(finger);
        }
        _host.TouchUp(finger);
        BotFinger.Expect(_stage._pump!._active, "pistol in the tank, pump ready");
    }

    public void PumpOnce()
    {
        PumpBehaviour pump = _stage._pump!;
        _host.StepUntil(() => pump._active && !pump._cooldowning, 120, "the pump lever to come back up");
        _host.Tap(pump.Collider!.Bounds.Center.XY());
    }
}
