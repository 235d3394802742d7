using System.Numerics;
using System.Text.Json;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Skeletal;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Content;

/// <summary>
/// Turns each vehicle folder of the assets into a template registered as "Vehicles/" + name, its loose parts into
/// "Prefabs/CarsSeparateParts/" + vehicle + "_" + part, and the shared configuration into "Vehicles/CarInfoConfig".
/// </summary>
public static class VehicleLoader
{
    public const string ResourcePrefix = "Vehicles/";
    public const string ConfigResource = "Vehicles/CarInfoConfig";
    public const string LoosePartPrefix = "Prefabs/CarsSeparateParts/";

    /// <summary>Bounds of the longer side of a loose part on the belt, in world units (its slot is 6 wide).</summary>
    public const float LoosePartMinLength = 1.8f;
    public const float LoosePartMaxLength = 5f;
    /// <summary>A part on the belt stands no higher than this, well clear of the vehicle's wheels above the belt.</summary>
    public const float LoosePartMaxHeight = CarRepairContent.VehicleY - CarRepairContent.BeltTopY - 0.7f;

    /// <summary>Drawing band of the sparkle: above every part (parts keep to 1..99).</summary>
    private const int SparkleOrder = 120;

    /// <summary>
    /// Comments and trailing commas are accepted in the files. Property names are still matched by
    /// exact case, the serializer's default, so "origin" would not fill Origin.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Registers the shared resources, the configuration and every vehicle whose template reads well; a broken
    /// template is logged and left out. Returns the registered vehicle names in name order.
    /// </summary>
    public static IReadOnlyList<string> RegisterAll(Runtime rt)
    {
        SharedContent.Register(rt);
        rt.Resources.RegisterFactory(ConfigResource, () => LoadConfigFile(rt));

        var names = new List<string>();
        string? folder = rt.Resources.AssetPath("Vehicles");
        if (folder is null || !ResourceDb.FolderExists(folder))
        {
            Log.Error($"Vehicle folder '{folder ?? "(no assets)"}' is missing; no vehicles are available");
            return names;
        }

        foreach (string dir in ResourceDb.FoldersIn(folder))
        {
            string name = Path.GetFileName(dir);
            string file = Path.Combine(dir, name + ".json");
            if (!ResourceDb.FileExists(file)) continue;
            TemplateJson? t = ReadTemplate(file, name);
            if (t is null) continue;
            Register(rt, t, dir);
            names.Add(name);
        }
        return names;
    }

    /// <summary>The registered template of a vehicle, as its record.</summary>
    public static CarInfo? Load(string name) =>
        Resources.Load<SceneObject>(ResourcePrefix + name)?.GetComponent<CarInfo>();

    public static CarInfoConfig? LoadConfig() => Resources.Load<CarInfoConfig>(ConfigResource);

    /// <summary>
    /// A plain drawing of a vehicle under <paramref name="parent"/>: its parts and windows as pictures, with none of
    /// its behaviour and nothing loaded but its pictures; none when its template is missing or broken.
    /// </summary>
    public static SceneObject? Picture(string name, Transform parent, int orderOffset)
    {
        if (Runtime.Current.Resources.AssetPath("Vehicles", name) is not { } dir) return null;
        string file = Path.Combine(dir, name + ".json");
        if (!ResourceDb.FileExists(file)) return null;
        TemplateJson? t = ReadTemplate(file, name);
        if (t is null) return null;
        Vector2 origin = new(t.Origin![0], t.Origin[1]);
        SceneObject picture = SceneObject.CreateTemplate(name, parent);
        foreach (PartJson p in t.Parts!.Where(p => p.Name != "Shadow"))
        {
            MakePart(dir, name, p.Name!, p.Name!, p.Svg!, p.Order + orderOffset, p.Pivot, origin, picture.Transform);
        }
        foreach (WindowJson w in t.WindowPlaces ?? new List<WindowJson>())
        {
            if (w.Svg is not null) MakePart(dir, name, "Window", "Window", w.Svg, w.Order + orderOffset, null, origin, picture.Transform);
        }
        return picture;
    }

    /// <summary>Reads and checks one template file; none, with one log line, when it cannot make a vehicle.</summary>
    internal static TemplateJson? ReadTemplate(string file, string folderName)
    {
        TemplateJson? t;
        string? text = ResourceDb.ReadText(file, out string? unreadable);
        if (text is null)
        {
            Log.Error($"Vehicle template '{file}' is unreadable ({unreadable}); the vehicle is left out");
            return null;
        }
        try
        {
            t = JsonSerializer.Deserialize<TemplateJson>(text, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Vehicle template '{file}' is broken ({Log.Outside(e.Message)}); the vehicle is left out");
            return null;
        }

        string? problem = t is null ? "empty file" : Check(t, folderName);
        if (problem is not null)
        {
            Log.Error($"Vehicle template '{file}' is broken ({problem}); the vehicle is left out");
            return null;
        }
        return t;
    }

    private static string? Check(TemplateJson t, string folderName)
    {
        if (t.Name != folderName) return $"Name '{Log.Outside(t.Name)}' differs from its folder '{folderName}'";
        if (t.CarType is null || !Enum.GetNames<CarType>().Contains(t.CarType, StringComparer.Ordinal))
            return $"unknown CarType '{Log.Outside(t.CarType)}'";
        if (!IsPoint(t.Origin)) return "no Origin";
        if (!(t.OriginalScale > 0)) return "OriginalScale must be above 0";
        if (t.Parts is not { Count: > 0 }) return "no Parts";
        if (t.Parts.Count(p => p.Role == "Body") != 1) return "needs exactly one part with Role Body";
        foreach (PartJson p in t.Parts)
        {
            if (string.IsNullOrEmpty(p.Name) || string.IsNullOrEmpty(p.Svg)) return "a part without Name or Svg";
            if (p.Role == "Wheel" && !IsPoint(p.Pivot)) return $"wheel '{Log.Outside(p.Name)}' has no Pivot";
        }
        return null;
    }

    /// <summary>What of <paramref name="needs"/> the vehicle lacks, as words for the log; none when a stage that
    /// needs them can finish it.</summary>
    public static string? Unfinishable(CarInfo car, VehicleNeeds needs)
    {
        var missing = new List<string>();
        if (needs.HasFlag(VehicleNeeds.FoamPositions) && car.FoamPositions.Length == 0) missing.Add("no foam positions");
        if (needs.HasFlag(VehicleNeeds.PaintPositions) && car.PaintPositions.Length == 0) missing.Add("no paint positions");
        if (needs.HasFlag(VehicleNeeds.FuelInlet) && car.RefuelingTank is null) missing.Add("no fuel inlet");
        if (needs.HasFlag(VehicleNeeds.Wheels) && car.WheelsSRs.Length == 0) missing.Add("no wheels");
        if (needs.HasFlag(VehicleNeeds.Driver) && car.Driver is null) missing.Add("no driver");
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    private static bool IsPoint(float[]? p) => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]);

    private static void Register(Runtime rt, TemplateJson t, string dir)
    {
        string name = t.Name!;
        // The lambda keeps the parsed template and the folder, so building later does not read the
        // JSON again, though the pictures must still be in the folder then.
        rt.Resources.RegisterFactory(ResourcePrefix + name, () => BuildTemplate(t, dir));
        foreach (PartJson p in t.Parts!.Where(p => p.Separable == true))
        {
            // BuildTemplate gives the part's place on the vehicle this same name, such as
            // "Bus_Door" for part "Door" of "Bus". Change the pattern in BuildLoosePart and there
            // as well, or the loose part no longer finds its place.
            string loose = name + "_" + p.Name;
            rt.Resources.RegisterFactory(LoosePartPrefix + loose, () => BuildLoosePart(t, p, dir));
        }
    }

    /// <summary>Builds the template object of one vehicle (never running; stages clone it).</summary>
    internal static SceneObject BuildTemplate(TemplateJson t, string dir)
    {
        string name = t.Name!;
        Vector2 origin = new(t.Origin![0], t.Origin[1]);
        SceneObject root = SceneObject.CreateTemplate(name);
        CarInfo car = root.AddComponent<CarInfo>();
        car.CarType = Enum.Parse<CarType>(t.CarType!);
        car.Id = t.Id;
        car.OriginalScale = t.OriginalScale;
        car.CarWashStageScale = t.CarWashStageScale ?? 2f;
        car.CarRepairStageScale = t.CarRepairStageScale ?? 2f;
        car.PuzzleGameStageScale = t.PuzzleGameStageScale ?? 1f;
        car.InterchangeableWheels = t.InterchangeableWheels ?? true;
        car.FullSpriteAnimation = t.FullSpriteAnimation ?? false;
        car.PauseAnimation = t.PauseAnimation ?? true;
        car.AnimationDelay = t.AnimationDelay ?? 0f;
        // A dirt grid fine enough that its cells fit on the body between glass and wheels.
        car._foamPointRadius = DirtGridRadius;
        car.Idle = LoadClip(t.Idle, name);
        car.Startup = LoadClip(t.Startup, name);
        car.CarConfig = Resources.Load<CarInfoConfig>(ConfigResource);

        var wheels = new List<SpriteRenderer>();
        var separable = new List<CarDraggableParts>();
        foreach (PartJson p in t.Parts!)
        {
            bool isSeparable = p.Separable == true;
            // A loose part is found by the object name of its place on the vehicle.
            string objectName = isSeparable ? name + "_" + p.Name : p.Name!;
            SpriteRenderer? sr = MakePart(dir, name, objectName, p.Name!, p.Svg!, p.Order, p.Pivot, origin, root.Transform);
            if (sr is null)
            {
                if (p.Role == "Body")
                {
                    Log.Error($"Vehicle '{name}': its body picture '{Log.Outside(p.Svg)}' is unusable; the vehicle has no body to tint");
                }
                continue;
            }
            SceneObject o = sr.GameObject;
            if (p.Role == "Body") car.ColoredSR = sr;
            if (p.Role == "Wheel") wheels.Add(sr);
            if (p.HideTillGame == true) car.HideTillGame = o;
            if (p.Frames is { Count: > 0 }) AddFlipBook(dir, name, p, sr);
            if (p.Puzzle is { } puzzle)
            {
                DraggablePartSize size = o.AddComponent<DraggablePartSize>();
                size.Size = puzzle.Size ?? 1f;
                size.OnDragSize = puzzle.OnDragSize ?? 0.75f;
            }
            if (isSeparable)
            {
                CarDraggableParts part = o.AddComponent<CarDraggableParts>();
                part.Parent = car;
                separable.Add(part);
            }
        }
        car.WheelsSRs = wheels.ToArray();
        car.SeparatingParts = separable.ToArray();

        car.FoamPositions = ToOffsets(t.FoamPositions, origin, t.OriginalScale);
        car.PaintPositions = ToOffsets(t.PaintPositions, origin, t.OriginalScale);

        if (t.WindowPlaces is { Count: > 0 })
        {
            SceneObject windows = SceneObject.CreateTemplate("Windows", root.Transform);
            for (int i = 0; i < t.WindowPlaces.Count; i++)
            {
                WindowJson w = t.WindowPlaces[i];
                if (string.IsNullOrEmpty(w.Svg)) continue;
                MakePart(dir, name, "Window" + i, "Window" + i, w.Svg, w.Order, null, origin, windows.Transform);
            }
        }

        // Markers live under one child, so that they take a single slot among the direct children.
        SceneObject points = SceneObject.CreateTemplate("Points", root.Transform);
        if (IsPoint(t.FuelInlet))
        {
            SceneObject tank = SceneObject.CreateTemplate("RefuelingTank", points.Transform);
            tank.Transform.LocalPosition = ToLocal(t.FuelInlet, origin, fallback: Vector3.Zero);
            car.RefuelingTank = tank.Transform;
        }

        SceneObject sparkle = SceneObject.CreateTemplate("Sparkle", points.Transform);
        sparkle.Transform.LocalPosition = ToLocal(t.SparkleAt, origin, fallback: new Vector3(0f, 1.2f, 0f));
        car.SparklePs = MakeSparkle(sparkle);

        if (t.StickerPlaces is { Count: > 0 })
        {
            SceneObject stickers = SceneObject.CreateTemplate("StickerPlaces", points.Transform);
            for (int i = 0; i < t.StickerPlaces.Count; i++)
            {
                SceneObject place = SceneObject.CreateTemplate("StickerPlace" + i, stickers.Transform);
                place.Transform.LocalPosition = ToLocal(t.StickerPlaces[i], origin, Vector3.Zero);
            }
        }

        if (t.Driver is { } driver)
        {
            SceneObject seat = SceneObject.CreateTemplate("DriverSeat", points.Transform);
            seat.Transform.LocalPosition = ToLocal(driver.Seat, origin, Vector3.Zero);
            car.Driver = BuildDriver(dir, name, driver);
        }

        if (t.Animation is { } animation)
        {
            car.Animator = BuildAnimation(dir, name, animation, origin, root.Transform);
        }

        if (car.ColoredSR is null)
        {
            Log.Error($"Vehicle '{name}' was built without a body sprite");
        }
        // Rust and paint go on the body's own picture, not on its glass or wheels.
        car.PaintPositions = BodyCover.OnBodyOnly(car, car.PaintPositions);
        return root;
    }

    /// <summary>The loose copy of a separable part that the conveyor brings: same picture, its own collider.</summary>
    /// <summary>One sixth of the dirt grid's step: 1.8 world units between dirt decals.</summary>
    public const float DirtGridRadius = 0.3f;

    internal static SceneObject? BuildLoosePart(TemplateJson t, PartJson p, string dir)
    {
        string name = t.Name + "_" + p.Name;
        string? file = PartFile(dir, t.Name!, p.Svg!, out Rect box);
        if (file is null) return null;
        SceneObject o = SceneObject.CreateTemplate(name);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(SpriteName(t.Name!, p.Name!), file, box, box.Center);
        sr.SortingOrder = p.Order;
        // On the belt a part is shown as large as on the vehicle (scale 2), a tiny one larger still so that it
        // fills a finger, a long one no longer than fits its slot and a tall one (a door) no taller than the room
        // under the vehicle; it sits on the belt top (its holder's origin). Picked up, it grows to the vehicle's size.
        float w = box.Width / 100f, h = box.Height / 100f;
        float longest = MathF.Max(w, h);
        float scale = MathF.Min(MathF.Max(2f, LoosePartMinLength / longest), LoosePartMaxLength / longest);
        scale = MathF.Min(scale, LoosePartMaxHeight / h);
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        o.Transform.LocalPosition = new Vector3(0f, h / 2f * scale + 0.05f, 0f);
        BoxCollider2D box2 = o.AddComponent<BoxCollider2D>();
        // The conveyor's set-up leaves a loaded part's collider as it is, so it is made finger-sized here: a little
        // beyond the picture and at least 2.5 x 3 on screen.
        box2.Size = new Vector2(MathF.Max(2.5f / scale, w + 0.4f / scale), MathF.Max(3f / scale, h + 0.4f / scale));
        box2.IsTrigger = true;
        o.AddComponent<Rigidbody2D>().isKinematic = true;
        CarDraggableParts part = o.AddComponent<CarDraggableParts>();
        part.Collider = box2;
        part.StartDragSound = Resources.Load<AudioClip>("Sounds/drag_start");
        part.FailDragSound = Resources.Load<AudioClip>("Sounds/fail");
        return o;
    }

    private static Transform BuildDriver(string dir, string vehicle, DriverJson d)
    {
        SceneObject o = SceneObject.CreateTemplate(vehicle + "Driver");
        if (!string.IsNullOrEmpty(d.Svg))
        {
            string? file = PartFile(dir, vehicle, d.Svg, out Rect box);
            if (file is not null)
            {
                SceneObject figure = SceneObject.CreateTemplate(DriverFigure, o.Transform);
                SpriteRenderer sr = figure.AddComponent<SpriteRenderer>();
                // The figure stands on its feet: its own frame has the origin at the middle of the feet.
                sr.sprite = Sprite.Create(SpriteName(vehicle, "Driver"), file, box, Vector2.Zero);
                sr.SortingOrder = 50;
                o.AddComponent<SkeletonAnimation>(a =>
                {
                    a.animations.Add(DriverIdle());
                    a.startingAnimation = DriverIdleAnimation;
                });
            }
        }
        return o.Transform;
    }

    /// <summary>
    /// Serves both as the child's object name and as the target of the idle motions; the two must
    /// stay equal for the motions to find the figure.
    /// </summary>
    public const string DriverFigure = "Figure";
    public const string DriverIdleAnimation = "idle";

    /// <summary>A person waiting to be seated breathes: a slow stretch and a small sway, so they look alive.</summary>
    private static SkeletonClip DriverIdle()
    {
        var clip = new SkeletonClip { name = DriverIdleAnimation };
        // Height and width share the duration of 0.8, so the figure narrows as it stretches. The
        // sway takes 1.3 and therefore drifts against the breathing instead of repeating with it.
        clip.motions.Add(new SkeletonMotion(DriverFigure, SkeletonProperty.ScaleY, 1f, 1.05f, 0.8f, pingPong: true));
        clip.motions.Add(new SkeletonMotion(DriverFigure, SkeletonProperty.ScaleX, 1f, 0.98f, 0.8f, pingPong: true));
        clip.motions.Add(new SkeletonMotion(DriverFigure, SkeletonProperty.Rotation, -2.5f, 2.5f, 1.3f, pingPong: true));
        return clip;
    }

    private static SkeletonAnimation BuildAnimation(string dir, string vehicle, AnimationJson a, Vector2 origin, Transform root)
    {
        SceneObject o = SceneObject.CreateTemplate("Animation", root);
        SkeletonAnimation skel = o.AddComponent<SkeletonAnimation>();
        foreach (AnimationPartJson p in a.Parts ?? new List<AnimationPartJson>())
        {
            if (string.IsNullOrEmpty(p.Name) || string.IsNullOrEmpty(p.Svg)) continue;
            MakePart(dir, vehicle, p.Name, "Anim" + p.Name, p.Svg, p.Order, p.Pivot, origin, o.Transform);
        }
        foreach ((string clipName, List<MotionJson> motions) in a.Animations ?? new Dictionary<string, List<MotionJson>>())
        {
            var clip = new SkeletonClip { name = clipName };
            foreach (MotionJson m in motions)
            {
                if (!SkeletonMotion.TryParseProperty(m.Property, out SkeletonProperty property) || string.IsNullOrEmpty(m.Part))
                {
                    Log.Warning($"Vehicle '{vehicle}': motion of '{Log.Outside(m.Part)}' with property '{Log.Outside(m.Property)}' is not understood; left out");
                    continue;
                }
                // Offsets are written in the vehicle's own frame (y down, 100 units a world unit).
                float scale = property switch { SkeletonProperty.X => 0.01f, SkeletonProperty.Y => -0.01f, _ => 1f };
                float duration = m.Duration > 0 ? m.Duration : 1f;
                clip.motions.Add(new SkeletonMotion(m.Part, property, m.From * scale, m.To * scale, duration, m.PingPong == true));
            }
            skel.animations.Add(clip);
        }
        // Stages switch the animation on when they need it.
        o.SetActive(false);
        return skel;
    }

    private static SpriteRenderer? MakePart(string dir, string vehicle, string objectName, string spriteName, string svg,
        int order, float[]? pivot, Vector2 origin, Transform parent)
    {
        string? file = PartFile(dir, vehicle, svg, out Rect box);
        if (file is null) return null;
        Vector2 pv = IsPoint(pivot) ? new Vector2(pivot![0], pivot[1]) : box.Center;
        SceneObject o = SceneObject.CreateTemplate(objectName, parent);
        o.Transform.LocalPosition = ToLocal(pv, origin);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(SpriteName(vehicle, spriteName), file, box, pv);
        sr.SortingOrder = order;
        return sr;
    }

    private static string SpriteName(string vehicle, string part) => vehicle + "_" + part;

    /// <summary>A part that blinks (beacons): its frames share the part's pivot, so they line up as drawn.</summary>
    private static void AddFlipBook(string dir, string vehicle, PartJson p, SpriteRenderer sr)
    {
        Vector2 pivot = sr.sprite!.Pivot;
        var frames = new List<Sprite?>();
        for (int i = 0; i < p.Frames!.Count; i++)
        {
            string? file = PartFile(dir, vehicle, p.Frames[i], out Rect box);
            if (file is not null) frames.Add(Sprite.Create(SpriteName(vehicle, p.Name + "_" + i), file, box, pivot));
        }
        if (frames.Count == 0) return;
        float delay = p.FrameDelay is > 0f and var d ? d : 0.25f;
        sr.GameObject.AddComponent<SpriteAnimator>(a =>
        {
            a._spriteRenderer = sr;
            a._sprites = frames.ToArray();
            a._delayBetweenFrames = delay;
        });
    }

    private static string? PartFile(string dir, string vehicle, string svg, out Rect box)
    {
        box = default;
        string file = Path.Combine(dir, svg);
        if (!ResourceDb.FileExists(file))
        {
            Log.Warning($"Vehicle '{vehicle}': part picture '{Log.Outside(file, 512)}' is missing; the part is left out");
            return null;
        }
        if (ResourceDb.ReadViewBox(file, out string? problem) is not { } b)
        {
            Log.Warning(problem is null
                ? $"Vehicle '{vehicle}': part picture '{file}' is broken or has no viewBox; the part is left out"
                : $"Vehicle '{vehicle}': part picture '{file}' is unreadable ({problem}); the part is left out");
            return null;
        }
        box = b;
        return file;
    }

    private static AudioClip? LoadClip(string? path, string vehicle)
    {
        if (string.IsNullOrEmpty(path)) return null;
        AudioClip? clip = Resources.Load<AudioClip>(path);
        if (clip is null) Log.Warning($"Vehicle '{vehicle}': motor sound '{Log.Outside(path)}' is missing; it stays silent");
        return clip;
    }

    private static ParticleSystem MakeSparkle(SceneObject o)
    {
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1.2f;
        ps.emissionRate = 40f;
        ps.burstCount = 12;
        ps.maxParticles = 96;
        ps.startLifetime = 0.9f;
        ps.startSpeed = 2.2f;
        ps.startSpeedMin = 0.6f;
        ps.startSize = 0.7f;
        ps.startSizeMin = 0.3f;
        ps.endSizeFactor = 0.2f;
        ps.shapeRadius = 1.6f;
        ps.direction = 90f;
        ps.spread = 360f;
        ps.angularSpeed = 180f;
        ps.startColor = Color.white;
        ps.endColor = new Color(1f, 0.95f, 0.6f, 0f);
        ps.sprite = Resources.Load<Sprite>("Sprites/Effects/Highlight");
        ps.SortingOrder = SparkleOrder;
        return ps;
    }

    /// <summary>A vehicle-frame point as a local offset from the vehicle's pivot, in world units at scale 1.</summary>
    internal static Vector3 ToLocal(Vector2 p, Vector2 origin) => new((p.X - origin.X) / 100f, (origin.Y - p.Y) / 100f, 0f);

    /// <summary>
    /// Points that are null, not finite or not exactly two numbers long give the fallback, which is
    /// already a local position and is not converted.
    /// </summary>
    private static Vector3 ToLocal(float[]? p, Vector2 origin, Vector3 fallback) =>
        IsPoint(p) ? ToLocal(new Vector2(p![0], p[1]), origin) : fallback;

    /// <summary>
    /// Malformed points are dropped, so the result can be shorter than the list in the file; a
    /// missing list gives an empty array, which Unfinishable counts as lacking.
    /// </summary>
    private static Vector3[] ToOffsets(List<float[]>? points, Vector2 origin, float scale)
    {
        if (points is null) return Array.Empty<Vector3>();
        var list = new List<Vector3>(points.Count);
        foreach (float[] p in points)
        {
            if (IsPoint(p)) list.Add(ToLocal(new Vector2(p[0], p[1]), origin) * scale);
        }
        return list.ToArray();
    }

    // Shared configuration.

    private static CarInfoConfig LoadConfigFile(Runtime rt)
    {
        var config = new CarInfoConfig { name = "CarInfoConfig", ResourcePath = ConfigResource };
        string? file = rt.Resources.AssetPath("Vehicles", "CarInfoConfig.json");
        ConfigJson? c = null;
        string? problem = null;
        string? text = file is null ? null : ResourceDb.ReadText(file, out problem);
        if (text is null)
        {
            Log.Error(problem is null or ResourceDb.Missing
                ? $"Vehicle configuration '{file}' is missing; plain defaults are used"
                : $"Vehicle configuration '{file}' is unreadable ({problem}); plain defaults are used");
        }
        else
        {
            try
            {
                c = JsonSerializer.Deserialize<ConfigJson>(text, Json);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                Log.Error($"Vehicle configuration '{file}' is broken ({Log.Outside(e.Message)}); plain defaults are used");
            }
        }

        config.RustColor = ParseColor(c?.RustColor, new Color(0.71f, 0.4f, 0.11f, 1f), "RustColor");
        config.CleanColor = ParseColor(c?.CleanColor, Color.white, "CleanColor");
        config.WheelSprites = LoadSprites(c?.WheelSprites);
        config.RustyWheelSprite = LoadSprite(c?.RustyWheelSprite);
        config.CarHolderSprite = LoadSprite(c?.CarHolderSprite);
        config.CarWindowColors = (c?.CarWindowColors ?? new List<string>())
            .Select((s, i) => ParseColor(s, new Color(0.56f, 0.79f, 0.9f, 0.7f), $"CarWindowColors[{i}]")).ToArray();
        config.Stickers = LoadSprites(c?.Stickers);
        config.PlaceholderSticker = LoadSprite(c?.PlaceholderSticker);
        config.DefaultSpriteMaterial = Resources.Load<Material>(c?.DefaultSpriteMaterial ?? SharedContent.DefaultMaterial);
        config.GlitterMaterial = Resources.Load<Material>(c?.GlitterMaterial ?? SharedContent.GlitterMaterial);
        return config;
    }

    /// <summary>
    /// The array has one entry per path, in file order; an empty path gives a null entry, so
    /// indexes still match the file.
    /// </summary>
    private static Sprite?[] LoadSprites(List<string>? paths) =>
        (paths ?? new List<string>()).Select(LoadSprite).ToArray();

    private static Sprite? LoadSprite(string? path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else logs and gives the fallback.</summary>
    internal static Color ParseColor(string? text, Color fallback, string field)
    {
        if (text is { Length: 7 or 9 } && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v))
        {
            if (text.Length == 7) v = (v << 8) | 0xFF;
            return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        if (text is not null) Log.Warning($"Vehicle configuration: {field} '{Log.Outside(text)}' is not a colour; the default is used");
        return fallback;
    }
}
