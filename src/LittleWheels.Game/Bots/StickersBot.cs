/*
 * Plays the stickers stage to its end: after waiting for the belt to be in, it carries one free
 * belt sticker at a time to the first uncompleted place until the stage celebrates.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Puts a sticker from the belt on every sticker place of the vehicle, with touch 0.</summary>
public sealed class StickersBot : IMinigameBot
{
    private readonly BotFinger _finger;
    private readonly StickersStage _stage;

    public StickersBot(BotFinger finger, StickersStage stage)
    {
        _finger = finger;
        _stage = stage;
    }

    public void FinishVehicle()
    {
        _finger.StepUntil(() => !_stage._celebrating && PartsBot.Ready(_stage, _stage._beltIn, _stage._draggableParts), 900,
            "a vehicle standing by the belt");
        // Stops after 24 moves even when carries complete nothing; the final check then reports
        // it.
        for (int move = 0; move < 24 && !_stage._celebrating; move++)
        {
            // Searched afresh each pass: with true, false, false it gives 1, and gives 1 again if
            // that carry did not complete the place.
            int open = Array.IndexOf(_stage._completedStickers, false);
            BotFinger.Expect(open >= 0, "a sticker place still bare");
            // The pick ignores which place is open.
            GaragePart? entry = _stage._draggableParts.FirstOrDefault(p => p.Alive() && !p!.IsDragging);
            BotFinger.Expect(entry is not null, "a sticker on the belt");
            PieceHand.Carry(_finger, entry!, _stage._targetPositions[open].Position);
            _finger.Step();
        }
        BotFinger.Expect(_stage._celebrating, "a sticker on every place");
    }

    public void CheckState()
    {
        if (_stage._beltIn) PartsBot.CheckEntries(_stage, _stage._draggableParts);
    }
}
