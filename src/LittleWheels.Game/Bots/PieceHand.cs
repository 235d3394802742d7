using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Bots;

/// <summary>Carries a piece (a snapping part, a belt entry, a person) onto its place with touch 0, as the assembly bots all do.</summary>
public static class PieceHand
{
    /// <summary>Picks the piece up in the middle of its pick area and lets go with the piece over <paramref name="place"/>.</summary>
    public static void Carry(BotFinger finger, BaseDraggable piece, Vector3 place) => Carry(finger, piece, () => place);

    /// <summary>As above, with the place asked once the piece is held (a wheel piece picks its place on pick-up).</summary>
    public static void Carry(BotFinger finger, BaseDraggable piece, Func<Vector3> placeOnceHeld)
    {
        Vector2 grab = piece.Collider is { } c ? c.Bounds.Center.XY() : piece.Transform.Position.XY();
        finger.TouchDown(grab);
        BotFinger.Expect(piece.IsDragging, $"'{piece.GameObject.name}' picked up");
        Vector2 offset = grab - piece.Transform.Position.XY();
        Vector2 to = placeOnceHeld().XY() + offset;
        int moves = Math.Clamp((int)(Vector2.Distance(grab, to) / 0.5f), 1, 40);
        for (int i = 1; i <= moves; i++) finger.TouchMove(Vector2.Lerp(grab, to, i / (float)moves));
        finger.TouchUp(to);
    }

    /// <summary>
    /// The first piece of a column that waits at rest to be carried (not placed, not held, not gliding), or none.
    /// Asked every frame while a bench measures, so it walks the column by index, without an enumerator.
    /// </summary>
    public static CarDraggableParts? NextAtRest(Transform? column)
    {
        if (column is null) return null;
        for (int i = 0; i < column.ChildCount; i++)
        {
            Transform child = column.GetChild(i);
            if (child.GameObject.IsBeingDestroyed || child.GetComponent<CarDraggableParts>() is not { } p || p.DragCompleted) continue;
            if (p._active && !p.IsDragging && !Tween.IsTweening(p.Transform) && p.Target.Alive()) return p;
        }
        return null;
    }

    /// <summary>
    /// Carries the first piece at rest of <paramref name="column"/> onto its target, piece after piece, until the
    /// stage is done (the puzzle's pieces, the shadow scene's coloured vehicles).
    /// </summary>
    public static void FinishColumn(BotFinger finger, BaseStageController stage, Func<Transform?> column, string piece, string placed)
    {
        finger.StepUntil(() => stage.Progress >= 100 || NextAtRest(column()) is not null, 900, $"a {piece} at rest");
        while (stage.Progress < 100)
        {
            finger.StepUntil(() => stage.Progress >= 100 || NextAtRest(column()) is not null, 300, $"the next {piece} at rest");
            if (NextAtRest(column()) is not { } p) break;
            Carry(finger, p, () => p.Target!.Transform.Position);
            finger.Step();
            BotFinger.Expect(p.DragCompleted, $"'{p.GameObject.name}' {placed}");
        }
    }

    /// <summary>Throws unless every piece of the column that rests is on screen and the progress is within 0..100.</summary>
    public static void CheckColumn(BaseStageController stage, Transform? column)
    {
        if (column is null) return;
        foreach (Transform child in column.Children)
        {
            if (child.GetComponent<CarDraggableParts>() is not { } p || p.IsDragging || Tween.IsTweening(p.Transform)) continue;
            BotFinger.Expect(OnScreen(p.Transform.Position, stage.Transform), $"'{p.GameObject.name}' on screen at {p.Transform.Position}");
        }
        BotFinger.Expect(stage.Progress is >= 0 and <= 100, $"progress within 0..100, not {stage.Progress}");
    }

    /// <summary>Whether a point lies inside the view of a stage shown with its origin at the screen centre.</summary>
    public static bool OnScreen(Vector3 world, Transform stage)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return true;
        Vector3 c = stage.Position;
        float h = cam.orthographicSize, w = h * cam.Aspect;
        return Math.Abs(world.X - c.X) <= w + 0.01f && Math.Abs(world.Y - c.Y) <= h + 0.01f;
    }
}
