using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Assembly;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The garage belt that the wheels-and-windows and sticker stages share: the belt with its background, the page
/// buttons and the entry template. The stage puts it off screen at its start; here it is only assembled.
/// </summary>
public static class BeltKit
{
    public const int BeltOrder = 460;
    public const int ButtonOrder = 480;
    public const float ButtonInset = 0.95f;

    public const string SlideSound = "Sounds/Parts/belt_slide";

    /// <summary>What a stage needs of its belt.</summary>
    public sealed record Belt(Transform Root, SpriteRenderer Background, GaragePart Entry, ColliderButton Up, Transform DownArrow,
        ColliderButton Down);

    /// <summary>The belt under <paramref name="stage"/>: its origin is its top-left corner, as its picture's.</summary>
    public static Belt Build(Transform stage, string fitSound)
    {
        SceneObject belt = SceneObject.CreateTemplate("PartsBelt", stage);
        SceneObject bg = SpriteObject(belt.Transform, "PartsBeltBg", "Sprites/Belt/PartsBelt", Vector3.Zero, BeltOrder, pivotAtOrigin: true);
        SpriteRenderer bgSr = bg.GetComponent<SpriteRenderer>()!;
        float halfWidth = bgSr.sprite is { } s ? s.Size.X / 2f : 1.5f;

        ColliderButton up = Button(belt.Transform, "UpButton", "Sprites/Belt/ArrowUp", new Vector3(halfWidth, -ButtonInset, 0f));
        // The stage puts the arrow at the screen's bottom edge; its button sits just above it.
        SceneObject arrow = SceneObject.CreateTemplate("DownArrow", belt.Transform);
        ColliderButton down = Button(arrow.Transform, "DownButton", "Sprites/Belt/ArrowDown", new Vector3(halfWidth, ButtonInset, 0f));

        return new Belt(belt.Transform, bgSr, Entry(fitSound), up, arrow.Transform, down);
    }

    private static ColliderButton Button(Transform parent, string name, string picture, Vector3 at)
    {
        SceneObject o = SpriteObject(parent, name, picture, at, ButtonOrder);
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Bigger than the arrow, for a small finger.
        box.Size = new Vector2(1.9f, 1.9f);
        return o.AddComponent<ColliderButton>();
    }

    /// <summary>
    /// The entry template: a picture, its pick area and the drag sounds, ready to be dragged. It lives outside the
    /// stage, so the level's copy of the stage still points at it and its clones wake up on the belt.
    /// </summary>
    private static GaragePart Entry(string fitSound)
    {
        SceneObject o = SceneObject.CreateTemplate("BeltEntry");
        o.AddComponent<SpriteRenderer>();
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        GaragePart part = o.AddComponent<GaragePart>();
        part.Collider = box;
        part.StartDragSound = Clip("Sounds/drag_start");
        part.SuccDragSound = Clip(fitSound);
        part.FailDragSound = Clip("Sounds/fail");
        part.SetState(true);
        return part;
    }
}
