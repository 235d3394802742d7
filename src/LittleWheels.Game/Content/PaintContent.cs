using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The paint shop and its minigame. Stage coordinates: the origin is the screen centre while the level is shown,
/// the visible width is 27.32; the guns stand in a row on shelves above the vehicle.
/// </summary>
public static class PaintContent
{
    /// <summary>Gun colours, left to right: the palette's rainbow.</summary>
    public static readonly (string Name, Color Colour)[] Guns =
    {
        ("Red", Hex("#E63946")), ("Orange", Hex("#F4A261")), ("Yellow", Hex("#FFD166")), ("Green", Hex("#06D6A0")),
        ("Blue", Hex("#118AB2")), ("Purple", Hex("#9B5DE5")), ("Pink", Hex("#F15BB5")),
    };

    // Layout, in stage units.
    public const float ElevatorY = StageKit.LiftY;
    public const float ElevatorStartX = StageKit.EntryX;
    public const float ShelfY = 3.5f;
    public const float GunSpacing = 3.3f;
    public const float ParkingY = 11f;
    /// <summary>Where a gun rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 GunAboveShelf = new(0f, 1.05f, 0f);
    /// <summary>The gun's nozzle tip, from its pivot.</summary>
    public static readonly Vector3 Nozzle = new(1.04f, -0.09f, 0f);

    // Sorting: the booth behind everything, vehicle art in 1..40, paint over the body, guns over the paint.
    public const int BackgroundOrder = StageKit.BackgroundOrder;
    public const int SpotOrder = 100;
    /// <summary>What a paint spot answers to, in its own units (it is drawn about 0.5 across at scale 1).</summary>
    public const float SpotRadius = 0.15f;
    /// <summary>The reach of a gun's spray around the point just past its nozzle.</summary>
    public const float GunWorkRadius = 0.22f;

    public static Vector3 Stand(int i) => new((i - (Guns.Length - 1) / 2f) * GunSpacing, ShelfY, 0f);

    public static PaintshopStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("PaintshopStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/PaintBooth");

        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: true);
        // On the lift, so the spots ride in and out with the vehicle.
        SceneObject paintParent = SceneObject.CreateTemplate("PaintPoints", elevator.Transform);

        var guns = new PaintTool[Guns.Length];
        for (int i = 0; i < Guns.Length; i++)
        {
            StageKit.ToolStand(r, "GunShelf" + Guns[i].Name, Stand(i));
            guns[i] = BuildGun(r, Guns[i].Name, Guns[i].Colour, Stand(i));
        }

        PaintshopStage stage = StageKit.Stage<PaintshopStage>(root, "paint_shop", elevator.Transform, 0f, "Sounds/Stages/stage_loop_lift");
        // A hand that lifts the middle gun off its shelf and sprays the body.
        stage._hintInfos = new[]
        {
            StageKit.Hint(r, "HintGun", Stand(Guns.Length / 2) + GunAboveShelf, new Vector3(-0.6f, -1.2f, 0f), new Vector3(-1.5f, 0.8f, 0f), new Vector3(-2.5f, 1.5f, 0f)),
        };
        stage._paintTools = guns;
        stage._completionThreshold = 0.85f;
        stage._paintSprites = LoadSprites("Sprites/Paint/Spot-1", "Sprites/Paint/Spot-2", "Sprites/Paint/Spot-3");
        stage._paintPointPrefab = BuildPaintPointTemplate();
        stage._paintParent = paintParent.Transform;
        return stage;
    }

    public static PaintPoint BuildPaintPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("PaintPoint");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = SpotOrder;
        sr.Enabled = false;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        // The heart of the drawn spot: with the gun's small working area, one pass paints a band of about a third of
        // a body's height, so covering the body takes a few strokes.
        col.Radius = SpotRadius;
        PaintPoint p = o.AddComponent<PaintPoint>();
        p.Sr = sr;
        return p;
    }

    private static PaintTool BuildGun(Transform stage, string colourName, Color colour, Vector3 shelf)
    {
        string name = "PaintGun" + colourName;
        PaintTool t = StageKit.Tool<PaintTool>(stage, new ToolSpec
        {
            Name = name,
            Sprite = "Sprites/Tools/" + name,
            Stand = shelf + GunAboveShelf,
            Parking = new Vector3(shelf.X, ParkingY, 0f),
            // The spray lands a little beyond the nozzle.
            WorkOffset = Nozzle + new Vector3(0.75f, 0f, 0f),
            WorkRadius = GunWorkRadius,
            WorkSound = "Sounds/Tools/paint_spray_loop",
            Effect = EmitterPresets.PaintSpray(colour),
            EffectName = "Spray",
            EffectAt = Nozzle,
        });
        t.ToolColor = colour;
        return t;
    }

    private static Color Hex(string html) => Color.TryParseHtml(html, out Color c) ? c : Color.white;
}
