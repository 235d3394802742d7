using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The pieces every stage template is built from: the stage component with its ride-in, the elevator, tools on
/// their stands, hoses, hints, celebrations and particle effects. A stage's content file places them; what it
/// builds that no other stage has stays in that file.
/// </summary>
public static class StageKit
{
    /// <summary>Backdrops draw behind everything on the stage.</summary>
    public const int BackgroundOrder = -100;
    public const int ElevatorOrder = -10;
    public const int ToolOrder = 200;

    // The garage layout the lift stages share, in stage units: the origin is the screen centre while the level is
    // shown, the visible width is 27.32 and the floor line is at y = -2.6.

    /// <summary>Height of the lift's pivot, a little under the floor line.</summary>
    public const float LiftY = -3.7f;

    /// <summary>Where a vehicle's carrier starts, off the left edge, before it rides in.</summary>
    public const float EntryX = -26f;

    /// <summary>The tops of the two low shelves either side of the lift.</summary>
    public static readonly Vector3 LeftShelf = new(-10.9f, -1.6f, 0f);
    public static readonly Vector3 RightShelf = new(10.9f, -1.6f, 0f);

    /// <summary>Where the tools of those shelves wait off screen while their step has not come.</summary>
    public static readonly Vector3 LeftParking = new(-17.5f, -1.0f, 0f);
    public static readonly Vector3 RightParking = new(17.5f, -1.0f, 0f);
    public const string StageStartSound = "Sounds/Stages/stage_start";
    public const string ToolPickupSound = "Sounds/Tools/tool_pickup";

    /// <summary>
    /// Adds the stage component to a built template and gives it what every stage shares: its id, the elevator,
    /// the start and ride sounds, and the ride-in: quick to arrive and gentle to settle, wheels slowing with it.
    /// Its name (what analytics report) comes from its minigame's row.
    /// </summary>
    public static T Stage<T>(SceneObject root, string id, Transform elevator, float workX, string loopSound)
        where T : BaseStageController, new()
    {
        T stage = root.AddComponent<T>();
        stage.ID = id;
        stage._elevatorWorkPosition = workX;
        stage._elevatorTrans = elevator;
        stage._stageStartSound = Clip(StageStartSound);
        stage._stageLoopSound = Clip(loopSound);
        stage._carIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.9f), new Keyframe(0.75f, 0.97f, 0.3f, 0.3f), new Keyframe(1f, 1f, 0f, 0f));
        stage._wheelsIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(0.7f, 0.55f, 1.6f, 1.6f), new Keyframe(1f, 1f, 1f, 0f));
        return stage;
    }

    /// <summary>
    /// The stage's backdrop, centred on the stage, with a mirrored copy on either side: on screens wider than the
    /// picture the view runs on into its mirror image instead of into empty colour.
    /// </summary>
    public static SceneObject Background(Transform stage, string picture, int order = BackgroundOrder)
    {
        SceneObject bg = SpriteObject(stage, "Background", picture, Vector3.Zero, order);
        MirroredSides(bg, order);
        return bg;
    }

    /// <summary>The vehicle's carrier at its start, drawn as a lift or (road stages) not drawn.</summary>
    public static SceneObject Elevator(Transform stage, Vector3 start, bool drawn)
    {
        SceneObject elevator = SceneObject.CreateTemplate("Elevator", stage);
        elevator.Transform.LocalPosition = start;
        if (drawn) AddSprite(elevator, "Sprites/Garage/Elevator", ElevatorOrder, pivotAtOrigin: true);
        return elevator;
    }

    /// <summary>A shelf for a tool; its top is <paramref name="at"/>.</summary>
    public static SceneObject ToolStand(Transform stage, string name, Vector3 at) =>
        SpriteObject(stage, name, "Sprites/Garage/ToolStand", at, ElevatorOrder, pivotAtOrigin: true);

    /// <summary>
    /// A tool waiting at its parking place, with its stand point, grip, kinematic body, working end and effect.
    /// It returns to the stand when let go.
    /// </summary>
    public static T Tool<T>(Transform stage, ToolSpec spec) where T : CarTool, new()
    {
        SceneObject standPoint = SceneObject.CreateTemplate(spec.Name + "Stand", stage);
        standPoint.Transform.LocalPosition = spec.Stand;
        SceneObject parkPoint = SceneObject.CreateTemplate(spec.Name + "Parking", stage);
        parkPoint.Transform.LocalPosition = spec.Parking;

        SceneObject tool = SceneObject.CreateTemplate(spec.Name, stage);
        tool.Transform.LocalPosition = spec.Parking;
        SpriteRenderer sr = AddSprite(tool, spec.Sprite, spec.Order, pivotAtOrigin: true);
        BoxCollider2D pick = tool.AddComponent<BoxCollider2D>();
        pick.IsTrigger = true;
        if (spec.PickSize is { } size)
        {
            pick.Size = size;
            pick.Offset = spec.PickOffset;
        }
        else
        {
            pick.Size = sr.sprite is { } s ? s.Size * 0.9f : new Vector2(2f, 2f);
            pick.Offset = sr.sprite is { } s2 ? s2.LocalBounds.Center.XY() : Vector2.Zero;
        }
        // A quick stroke works every spot the tool passed over since the last step, not only where it is now.
        tool.AddComponent<Rigidbody2D>(b =>
        {
            b.isKinematic = true;
            b.continuous = true;
        });

        SceneObject work = SceneObject.CreateTemplate(spec.Name + "Work", tool.Transform);
        if (spec.WorkTag is not null) work.tag = spec.WorkTag;
        work.Transform.LocalPosition = spec.WorkOffset;
        CircleCollider2D workCol = work.AddComponent<CircleCollider2D>();
        workCol.IsTrigger = true;
        workCol.Radius = spec.WorkRadius;

        ParticleSystem ps = Emitter(tool.Transform, spec.EffectName, spec.EffectAt, spec.Effect, active: !spec.ContinuousEffect);

        T t = tool.AddComponent<T>();
        t.Collider = pick;
        t.StartDragSound = Clip(ToolPickupSound);
        t._startPoint = standPoint.Transform;
        t._returnPoint = parkPoint.Transform;
        t._visualEffectParentPs = ps;
        t._visualEffecPs = new[] { ps };
        t._continiousPs = spec.ContinuousEffect;
        t._toolCollider = workCol;
        t._returnOnRelease = true;
        t._workSound = Clip(spec.WorkSound);
        t._playChatter = false;
        return t;
    }

    /// <summary>
    /// A hose from a wall outlet to a tool, drawn as a flat line along a curve through two sag points (one below
    /// the outlet, one below the grip) so it hangs loosely whatever the tool does.
    /// </summary>
    public static HoseRenderer Hose(Transform stage, string name, Transform tool, Vector3 outlet, Vector3 outletSag,
        Vector3 grip, Vector3 gripSag, Color colour, float width, int points, AnimationCurve? widthCurve = null)
    {
        SceneObject start = SceneObject.CreateTemplate(name + "Start", stage);
        start.Transform.LocalPosition = outlet;
        SceneObject startAnchor = SceneObject.CreateTemplate(name + "StartAnchor", stage);
        startAnchor.Transform.LocalPosition = outlet + outletSag;
        SceneObject end = SceneObject.CreateTemplate(name + "End", tool);
        end.Transform.LocalPosition = grip;
        SceneObject endAnchor = SceneObject.CreateTemplate(name + "EndAnchor", tool);
        endAnchor.Transform.LocalPosition = gripSag;

        SceneObject hose = SceneObject.CreateTemplate(name, stage);
        LineRenderer line = hose.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.widthMultiplier = width;
        line.widthCurve = widthCurve ?? AnimationCurve.Constant(0f, 1f, 1f);
        line.colorGradient.SetKeys(
            new[] { new GradientColorKey(colour, 0f), new GradientColorKey(colour, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        line.SortingOrder = HoseOrder;
        BezierSpline spline = hose.AddComponent<BezierSpline>();
        HoseRenderer h = hose.AddComponent<HoseRenderer>();
        h._line = line;
        h._spline = spline;
        h._pointsNum = points;
        h._startPoint = start.Transform;
        h._startAnchorPoint = startAnchor.Transform;
        h._endPoint = end.Transform;
        h._endAnchorPoint = endAnchor.Transform;
        return h;
    }

    /// <summary>Hoses draw under the tools they feed.</summary>
    public const int HoseOrder = 190;

    /// <summary>
    /// The hand's path from <paramref name="from"/> to <paramref name="to"/> with its two poses (upright at the
    /// start, a little turned and smaller at the end). The path's inner control points are the ends plus
    /// <paramref name="fromBend"/> and <paramref name="toBend"/>; the stage may move the poses per vehicle.
    /// </summary>
    public static HintAnimationInfo Hint(Transform stage, string name, Vector3 from, Vector3 to, Vector3 fromBend, Vector3 toBend,
        float endAngle = 12f)
    {
        SceneObject start = SceneObject.CreateTemplate(name + "Start", stage);
        start.Transform.LocalPosition = from;
        SceneObject end = SceneObject.CreateTemplate(name + "End", stage);
        end.Transform.LocalPosition = to;
        end.Transform.LocalRotation = Rotation.AboutZ(endAngle);
        end.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        SceneObject path = SceneObject.CreateTemplate(name + "Path", stage);
        BezierSpline spline = path.AddComponent<BezierSpline>();
        spline.SetControlPoints(new[] { from, from + fromBend, to + toBend, to });
        return new HintAnimationInfo
        {
            PathSpline = spline,
            AnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)),
            TimeBeforeShowing = 1.5f,
            Duration = 1.5f,
            StartTransform = start.Transform,
            EndTransform = end.Transform,
        };
    }

    /// <summary>A hand that lifts something straight up by <paramref name="lift"/>, carries it over and sets it down.</summary>
    public static HintAnimationInfo LiftHint(Transform stage, string name, Vector3 from, Vector3 to, float lift) =>
        Hint(stage, name, from, to, new Vector3(0f, lift, 0f), new Vector3(0f, lift, 0f));

    /// <summary>An emitter set from a preset, under <paramref name="parent"/>; a template until it is cloned.</summary>
    public static ParticleSystem Emitter(Transform? parent, string name, Vector3 at, EmitterPreset preset, bool active = true)
    {
        SceneObject o = SceneObject.CreateTemplate(name, parent);
        o.Transform.LocalPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        preset.Apply(ps);
        if (!active) o.SetActive(false);
        return ps;
    }

    /// <summary>The six confetti pictures the poppers shoot.</summary>
    public static readonly IReadOnlyList<string> ConfettiSprites =
        Enumerable.Range(1, 6).Select(i => "Sprites/Effects/Confetti-" + i).ToArray();

    /// <summary>Two party poppers that shoot the six confetti colours up and inwards, three each.</summary>
    public static ParticleSystem[] Confetti(Transform stage, Vector3 left, Vector3 right)
    {
        var list = new ParticleSystem[6];
        for (int i = 0; i < list.Length; i++)
        {
            bool isLeft = i % 2 == 0;
            list[i] = Emitter(stage, "Confetti" + (i + 1), isLeft ? left : right, EmitterPresets.Confetti with
            {
                Sprite = ConfettiSprites[i],
                Direction = isLeft ? 72f : 108f,
            });
        }
        return list;
    }

    /// <summary>The finish: confetti from both sides and a burst of stars over the vehicle.</summary>
    public static List<ParticleSystem> Celebration(Transform stage, Vector3 leftPopper, Vector3 rightPopper, Vector3 stars)
    {
        var list = new List<ParticleSystem>(Confetti(stage, leftPopper, rightPopper));
        list.Add(Emitter(stage, "Stars", stars, EmitterPresets.Stars));
        return list;
    }

    /// <summary>
    /// A pale veil over a whole stage at any aspect, clear until the stage raises it: black outlines and shadows
    /// read on it at once, and the picture behind shows again when it clears.
    /// </summary>
    public static SceneObject Veil(Transform stage, int order)
    {
        SceneObject veil = SpriteObject(stage, "Veil", "Sprites/Common/Veil", Vector3.Zero, order);
        veil.Transform.LocalScale = new Vector3(40f, 26f, 1f);
        veil.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 1f, 1f, 0f);
        return veil;
    }
}
