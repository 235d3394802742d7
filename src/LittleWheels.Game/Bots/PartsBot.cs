using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Fits wheels from the belt to every wheel place, then a pane to every window, with touch 0.</summary>
public sealed class PartsBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly PartsStage _stage;

    public PartsBot(BotFinger finger, PartsStage stage)
    {
        _finger = finger;
        _stage = stage;
    }

    public void FinishVehicle()
    {
        _finger.StepUntil(() => Ready(_stage, _stage._beltIn, _stage._draggableParts), 900, "a vehicle standing by the belt");
        for (int move = 0; move < 24 && !_stage._stageComplete; move++)
        {
            GaragePart? entry = _stage._draggableParts.FirstOrDefault(p => p.Alive() && !p!.IsDragging);
            BotFinger.Expect(entry is not null, "an entry on the belt");
            Transform? place = _stage._windowPhase
                ? _stage._windowPlaces.FirstOrDefault()?.Transform
                : OpenWheel();
            BotFinger.Expect(place is not null, "a place still to fill");
            PieceHand.Carry(_finger, entry!, DropPoint(entry!, place!));
            _finger.Step();
        }
        BotFinger.Expect(_stage._stageComplete, "every wheel and window fitted");
    }

    // A release goes to the first place in reach, so where places lie close together (a crane's twin rear wheels)
    // the bot lets go a little beside the place, where no earlier one reaches, as a child would after a miss.
    private static Vector3 DropPoint(GaragePart entry, Transform place)
    {
        int want = entry._targetPositions.IndexOf(place);
        if (want < 0) return place.Position;
        foreach (float dx in new[] { 0f, -0.5f, 0.5f, -1f, 1f, -1.5f, 1.5f, -1.9f, 1.9f })
        {
            foreach (float dy in new[] { 0f, -0.5f, 0.5f, -1f, 1f })
            {
                Vector3 p = place.Position + new Vector3(dx, dy, 0f);
                if (entry.FindPlace(p) == want) return p;
            }
        }
        return place.Position;
    }

    private Transform? OpenWheel()
    {
        if (_stage.Car is not { } car) return null;
        for (int i = 0; i < car.WheelsSRs.Length; i++)
        {
            if (i < _stage._completedWheels.Length && !_stage._completedWheels[i]) return car.WheelsSRs[i].Transform;
        }
        return null;
    }

    /// <summary>The vehicle stands at its work place and the belt is in, its entries on screen.</summary>
    public static bool Ready(Levels.BaseStageController stage, bool beltIn, GaragePart?[] entries) =>
        beltIn && stage.Car is { } car && car.GameObject.ActiveInHierarchy
        && stage._elevatorTrans is { } e && Math.Abs(e.LocalPosition.X - stage._elevatorWorkPosition) < 0.01f
        && entries.Length > 0 && entries.All(p => p.Alive() && PieceHand.OnScreen(p!.Transform.Position, stage.Transform));

    public void CheckState()
    {
        // Entries are checked only while the belt is in; before that they need not be on screen.
        if (_stage._beltIn) CheckEntries(_stage, _stage._draggableParts);
    }

    /// <summary>Entries that nobody holds stay on screen, whatever was tapped.</summary>
    public static void CheckEntries(Levels.BaseStageController stage, GaragePart?[] entries)
    {
        foreach (GaragePart? p in entries)
        {
            if (!p.Alive() || p!.IsDragging || !p.GameObject.ActiveInHierarchy) continue;
            BotFinger.Expect(PieceHand.OnScreen(p.Transform.Position, stage.Transform), $"'{p.GameObject.name}' on screen at {p.Transform.Position}");
        }
    }
}
