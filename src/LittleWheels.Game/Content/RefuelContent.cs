using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The filling station and its minigame. Stage coordinates: the origin is the screen centre while the level is
/// shown, the visible width is 27.32, the road's far edge is at y = -2.6 and vehicles stand at y = -4.
/// </summary>
public static class RefuelContent
{
    // Layout, in stage units.
    public const float GroundY = -4f;
    public const float ElevatorStartX = StageKit.EntryX;
    public const float WorkX = 1.5f;
    /// <summary>Pump cabinet and pump head share this scale, so head coordinates are cabinet picture units / 100.</summary>
    public const float PumpScale = 1.2f;
    public static readonly Vector3 PumpFoot = new(-10.2f, -3.3f, 0f);
    /// <summary>Top of the cabinet, where the pump head sits.</summary>
    public static readonly Vector3 PumpHeadAt = PumpFoot + new Vector3(0f, 4.0f * PumpScale, 0f);
    public static readonly Vector3 PistolHome = new(-7.3f, -0.7f, 0f);
    /// <summary>Where the pistol rests between vehicles: back on the pump, so its hose never hangs off the screen.</summary>
    public static readonly Vector3 PistolAway = PistolHome;
    public const float PistolScale = 1.2f;
    public static readonly Vector3 GaugeAt = new(WorkX, 4.5f, 0f);
    public const float GaugeScale = 1.3f;
    /// <summary>The needle's rest angle: pointing at the red, empty end of the dial.</summary>
    public const float NeedleRestAngle = 44f;

    // Sorting: the forecourt behind everything, the cabinet behind the vehicle (1..99), the pistol over it once the
    // vehicle has arrived.
    public const int BackgroundOrder = StageKit.BackgroundOrder;
    public const int PumpOrder = -20;
    public const int GaugeOrder = 120;
    public const int HoleOrder = 150;
    /// <summary>The fuel inlet shows over every part of the vehicle, under the pistol.</summary>
    public const int InletOrder = 90;
    /// <summary>The inlet's size on the vehicle, whose stage scale it shares.</summary>
    public const float InletScale = 0.9f;
    public const int PistolOrder = 200;
    /// <summary>
    /// While a vehicle rides in, the pistol on the pump and its hose sit between the pump (its pictures up to -16)
    /// and the vehicle (exhausts and beacons from -1): the pistol at -4, the hose at -14.
    /// </summary>
    public const int PistolWaitingDrop = PistolOrder + 4;

    public static RefuelStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("RefuelStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/FillingStation");

        // No platform: the vehicle drives in along the road.
        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, GroundY, 0f), drawn: false);

        SceneObject cabinet = SpriteObject(r, "PumpCabinet", "Sprites/Fuel/PumpBody", PumpFoot, PumpOrder, pivotAtOrigin: true);
        cabinet.Transform.LocalScale = new Vector3(PumpScale, PumpScale, 1f);

        PumpBehaviour pump = BuildPump(r);
        RefuelPistol pistol = BuildPistol(r, out HoseRenderer hose);

        SceneObject gauge = SpriteObject(r, "FuelGauge", "Sprites/Fuel/Gauge", GaugeAt, GaugeOrder, pivotAtOrigin: true);
        gauge.Transform.LocalScale = new Vector3(GaugeScale, GaugeScale, 1f);
        SceneObject needle = SpriteObject(gauge.Transform, "GaugeNeedle", "Sprites/Fuel/GaugeNeedle", Vector3.Zero, GaugeOrder + 1, pivotAtOrigin: true);
        needle.Transform.LocalRotation = Rotation.AboutZ(NeedleRestAngle);

        // Party poppers on both sides of the vehicle shoot confetti over it.
        List<ParticleSystem> celebration = StageKit.Celebration(r, new Vector3(WorkX - 6f, GroundY + 1f, 0f), new Vector3(WorkX + 6f, GroundY + 1f, 0f),
            new Vector3(WorkX, GroundY + 2.5f, 0f));

        // The hand lifts the pistol off the pump and carries it to the tank; the end is moved to each vehicle's tank.
        Vector3 grip = PistolHome + new Vector3(-0.3f, 0.1f, 0f);
        HintAnimationInfo hintPistol = StageKit.LiftHint(r, "HintPistol", grip, new Vector3(WorkX - 3f, GroundY + 2.4f, 0f), lift: 2.5f);
        // Started as the vehicle rides in, but the pistol is back on the pump only 3 s later.
        hintPistol.TimeBeforeShowing = 3f;
        // A press on the lever's knob.
        Vector3 knob = PumpHeadAt + new Vector3(-1.06f, 1.1f, 0f) * PumpScale;
        HintAnimationInfo hintPump = StageKit.LiftHint(r, "HintPump", knob + new Vector3(0.3f, 1.6f, 0f), knob, lift: 0.3f);

        RefuelStage stage = StageKit.Stage<RefuelStage>(root, "refuel", elevator.Transform, WorkX, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hintPistol, hintPump };
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._wheelSpinningSpeed = 1000f;
        stage._celebrationPs = celebration.ToArray();
        stage._celebrationSound = Clip("Sounds/Celebrations/tada");
        stage._refuelPistol = pistol;
        SceneObject inlet = SpriteObject(r, "FuelInlet", "Sprites/Fuel/Inlet", Vector3.Zero, InletOrder);
        inlet.Transform.LocalScale = new Vector3(InletScale, InletScale, 1f);
        inlet.SetActive(false);
        stage._inletTemplate = inlet;
        stage.hose = hose;
        stage._pump = pump;
        stage._refuelingProgressArrow = needle.Transform;
        stage._refuelingPumpSteps = 8;
        // A quick rise and a springy settle: the vehicle gulps each press.
        stage.et1 = Ease.OutQuad;
        stage.et2 = Ease.OutBounce;
        return stage;
    }

    /// <summary>The pump head on the cabinet: bellows, lever, the fuel in the window and its own hose picture.</summary>
    private static PumpBehaviour BuildPump(Transform stage)
    {
        SceneObject head = SceneObject.CreateTemplate("Pump", stage);
        head.Transform.LocalPosition = PumpHeadAt;
        head.Transform.LocalScale = new Vector3(PumpScale, PumpScale, 1f);

        SceneObject middle = SpriteObject(head.Transform, "PumpMiddle", "Sprites/Fuel/PumpMiddle", Vector3.Zero, PumpOrder + 3, pivotAtOrigin: true);
        // The lever's hinge is its right end; it rests on the bellows.
        SceneObject lever = SpriteObject(head.Transform, "PumpLever", "Sprites/Fuel/PumpLever", new Vector3(1.0f, 1.1f, 0f), PumpOrder + 4, pivotAtOrigin: true);
        SceneObject fill = SpriteObject(head.Transform, "PumpFill", "Sprites/Fuel/PumpFill", new Vector3(0f, -1.19f, 0f), PumpOrder + 1);
        // A little smaller than the window, so the idle pulse keeps it inside the frame.
        fill.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var material = new Material("Fill", "FuelPumpFill");
        fill.GetComponent<SpriteRenderer>()!.sharedMaterial = material;
        SceneObject pipe = SpriteObject(head.Transform, "PumpHose", "Sprites/Fuel/PumpHose", new Vector3(0.84f, 0.45f, 0f), PumpOrder + 2, pivotAtOrigin: true);
        pipe.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        foreach (SpriteRenderer sr in head.GetComponentsInChildren<SpriteRenderer>(true)) sr.Color = sr.Color.WithAlpha(0f);

        // Cabinet and head together are the press area: big enough for a small hand.
        BoxCollider2D press = head.AddComponent<BoxCollider2D>();
        press.IsTrigger = true;
        press.Offset = new Vector2(0f, -1.3f);
        press.Size = new Vector2(3.0f, 5.6f);

        PumpBehaviour pump = head.AddComponent<PumpBehaviour>();
        pump._pumpTop = lever.Transform;
        pump._pumpMiddle = middle.Transform;
        pump._ease = Ease.OutCubic;
        pump._fuelPumpCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        pump._fuelPumpMaterial = material;
        pump._onClickSound = Clip("Sounds/Refuel/pump_click");
        pump._gasOnTubeSound = Clip("Sounds/Refuel/fuel_gurgle");
        pump._scaleMultiplayer = 1.1f;
        pump._duration = 0.45f;
        pump._chatterEase = Ease.InOutSine;
        pump._hose = pipe.Transform;
        pump.Collider = press;
        return pump;
    }

    private static RefuelPistol BuildPistol(Transform stage, out HoseRenderer hose)
    {
        SceneObject home = SceneObject.CreateTemplate("PistolHome", stage);
        home.Transform.LocalPosition = PistolHome;
        SceneObject away = SceneObject.CreateTemplate("PistolAway", stage);
        away.Transform.LocalPosition = PistolAway;

        SceneObject o = SceneObject.CreateTemplate("FuelPistol", stage);
        o.Transform.LocalPosition = PistolAway;
        o.Transform.LocalScale = new Vector3(PistolScale, PistolScale, 1f);
        SpriteRenderer sr = AddSprite(o, "Sprites/Fuel/Pistol", PistolOrder, pivotAtOrigin: true);
        BoxCollider2D pick = o.AddComponent<BoxCollider2D>();
        pick.IsTrigger = true;
        pick.Size = sr.sprite is { } s ? s.Size * 1.1f : new Vector2(2.4f, 1.6f);
        pick.Offset = sr.sprite is { } s2 ? s2.LocalBounds.Center.XY() : Vector2.Zero;
        o.AddComponent<Rigidbody2D>().isKinematic = true;

        SceneObject handle = SceneObject.CreateTemplate("PistolHandle", o.Transform);
        handle.Transform.LocalPosition = new Vector3(1.12f, -0.40f, 0f);
        SceneObject hole = SpriteObject(o.Transform, "TankHole", "Sprites/Fuel/TankHole", new Vector3(1.12f, -0.40f, 0f), HoleOrder);
        hole.SetActive(false);

        hose = BuildHose(stage, o.Transform);

        RefuelPistol p = o.AddComponent<RefuelPistol>();
        p.Collider = pick;
        p._playChatter = true;
        p._height = 0.2f;
        p._duration = 0.5f;
        p._ease = Ease.InOutSine;
        p._chatterType = ChatterType.Position;
        p.PartsSnapDistance = 2f;
        p._hose = hose;
        p._startPosition = home.Transform;
        p._pistolHandle = handle.Transform;
        p._returnPoint = away.Transform;
        p._holeSprite = hole;
        p._waitingDrop = PistolWaitingDrop;
        return p;
    }

    private static HoseRenderer BuildHose(Transform stage, Transform pistol)
    {
        // Out of the cabinet's right side, sagging below both ends, into the back of the grip. A collar at the pump
        // end; each press slides it along the hose into the pistol, as a gulp of fuel.
        Vector3 outlet = PumpFoot + new Vector3(1.3f * PumpScale, 2.0f * PumpScale, 0f);
        var collar = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.04f, 1.8f), new Keyframe(0.09f, 1f), new Keyframe(1f, 1f));
        return StageKit.Hose(stage, "FuelHose", pistol, outlet, new Vector3(0.4f, -2.4f, 0f), new Vector3(-0.95f, -0.25f, 0f), new Vector3(-1.1f, -2.0f, 0f),
            new Color(0.29f, 0.31f, 0.41f, 1f), width: 0.24f, points: 50, collar);
    }
}
