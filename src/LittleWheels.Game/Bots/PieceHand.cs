using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Interaction;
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
        Vector2 grab = piece.Collider is { } c ? c.bounds.center.XY() : piece.transform.position.XY();
        finger.TouchDown(grab);
        BotFinger.Expect(piece.IsDragging, $"'{piece.gameObject.name}' picked up");
        Vector2 offset = grab - piece.transform.position.XY();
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
        for (int i = 0; i < column.childCount; i++)
        {
            Transform child = column.GetChild(i);
            if (child.gameObject.isBeingDestroyed || child.GetComponent<CarDraggableParts>() is not { } p || p.DragCompleted) continue;
            if (p._active && !p.IsDragging && !Tween.IsTweening(p.transform) && p.Target.Alive()) return p;
        }
        return null;
    }

    /// <summary>Whether a point lies inside the view of a stage shown with its origin at the screen centre.</summary>
    public static bool OnScreen(Vector3 world, Transform stage)
    {
        Camera? cam = Camera.main;
        if (cam is null) return true;
        Vector3 c = stage.position;
        float h = cam.orthographicSize, w = h * cam.aspect;
        return Math.Abs(world.X - c.X) <= w + 0.01f && Math.Abs(world.Y - c.Y) <= h + 0.01f;
    }
}
