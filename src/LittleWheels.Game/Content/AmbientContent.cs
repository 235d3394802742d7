using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Content;

/// <summary>
/// What makes the scenes feel alive without being played with: the menu's drifting clouds, balloon and bird, the
/// little car on the menu road, the sparkle trails of the minigame buttons, the store-picture switch and the
/// picture book's vehicle strip. Menu coordinates: the origin is the screen centre, the road
/// runs from y = -5.6 to -8, the carousel covers the middle from about y = -3.3 to 2.5.
/// </summary>
public static class AmbientContent
{
    public const string Art = "Sprites/Menu/";

    public const int CloudOrder = -95;
    public const int BalloonOrder = -92;
    public const int BirdOrder = -90;
    public const int BumpOrder = -86;
    public const int CarOrder = -84;
    public const int TrailOrder = 800;

    /// <summary>The road line the little car's wheels touch.</summary>
    public const float RoadY = -7.15f;

    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        Art + "Cloud-1", Art + "Cloud-2", Art + "Balloon", Art + "Bird-1", Art + "Bird-2", Art + "Car",
        Art + "Wheel-1", Art + "Wheel-2", Art + "Wheel-3", Art + "Bump",
    };

    /// <summary>Everything the menu adds: ambient motion, button trails and the store-picture switch.</summary>
    public static void BuildMenu(MenuParts parts, Camera cam)
    {
        var root = new SceneObject("MenuAmbience");
        BuildSky(root.Transform);
        BuildRoad(root.Transform);
        BuildSparkleTrails(parts, cam);
        BuildScreenshotSwitch(parts);
    }

    // ---- the sky ----

    private static void BuildSky(Transform parent)
    {
        // Slow clouds on long straight-ish paths off both edges, so the wrap of a loop is never seen.
        Cloud(parent, "Cloud1", "Cloud-1", 5.7f, 0.35f, 78f, 0.30f, 1f);
        Cloud(parent, "Cloud2", "Cloud-2", 4.1f, -0.25f, 60f, 0.72f, 1f);
        Cloud(parent, "Cloud3", "Cloud-1", 6.8f, 0.2f, 96f, 0.55f, 0.7f);

        // The balloon takes off from the meadow when the menu first shows (once, along a curve), then drifts up
        // and down across the sun's side of the sky, back and forth.
        var lift = new SceneObject("BalloonLift", parent);
        lift.Transform.LocalPosition = new Vector3(0f, -8.5f, 0f);
        BezierCurve rise = new SceneObject("BalloonRise", parent).AddComponent<BezierCurve>(c =>
            c.points = new[] { new Vector3(0f, -8.5f, 0f), new Vector3(0.8f, -5.5f, 0f), new Vector3(-0.6f, -2.2f, 0f), Vector3.Zero });
        lift.AddComponent<CurveFollower>(f =>
        {
            f.curve = rise;
            f.duration = 7f;
        });
        SceneObject balloon = Sprite(lift.Transform, "Balloon", Art + "Balloon", BalloonOrder, 0.75f);
        balloon.AddComponent<PathFollower>(f =>
        {
            f.spline = Path(parent, "BalloonPath", new Vector3(2.5f, 4.3f, 0f), new Vector3(5f, 6.2f, 0f), new Vector3(8f, 3.4f, 0f), new Vector3(10.5f, 5.2f, 0f));
            f.duration = 22f;
            f.mode = PathFollower.SplineWalkerMode.PingPong;
            f.progress = 0.2f;
        });

        // A bird flaps across, a little up and down on the way.
        SceneObject bird = Sprite(parent, "Bird", Art + "Bird-1", BirdOrder, 1.3f);
        ContentKit.FlipBook(bird, 0.16f, Art + "Bird-1", Art + "Bird-2");
        bird.AddComponent<PathFollower>(f =>
        {
            f.spline = Path(parent, "BirdPath",
                new Vector3(-16f, 3.6f, 0f), new Vector3(-9f, 6.4f, 0f), new Vector3(-4f, 2.8f, 0f), new Vector3(1f, 4.6f, 0f),
                new Vector3(6f, 6.4f, 0f), new Vector3(11f, 3.4f, 0f), new Vector3(17f, 5.6f, 0f));
            f.duration = 17f;
            f.mode = PathFollower.SplineWalkerMode.Loop;
            f.progress = 0.1f;
        });
    }

    private static void Cloud(Transform parent, string name, string art, float y, float rise, float duration, float start, float scale)
    {
        SceneObject cloud = Sprite(parent, name, Art + art, CloudOrder, scale);
        cloud.AddComponent<PathFollower>(f =>
        {
            f.spline = Path(parent, name + "Path", new Vector3(-18f, y, 0f), new Vector3(-6f, y + rise, 0f), new Vector3(6f, y - rise, 0f), new Vector3(18f, y, 0f));
            f.duration = duration;
            f.mode = PathFollower.SplineWalkerMode.Loop;
            f.progress = start;
        });
    }

    // ---- the road ----

    private static void BuildRoad(Transform parent)
    {
        // A speed bump on the road; the car's path goes over it, so it tips up and down as it crosses.
        Vector3[] bump = { new(0.4f, RoadY, 0f), new(2f, RoadY + 0.47f, 0f), new(3.6f, RoadY + 0.47f, 0f), new(5.2f, RoadY, 0f) };
        BezierSpline bumpTop = Path(parent, "BumpPath", bump);
        // The bump is a picture; its top edge, which is the road the wheels follow, is the spline drawn as a line.
        SceneObject hump = new("Bump", parent);
        hump.Transform.LocalPosition = bump[0];
        SpriteRenderer humpSr = hump.AddComponent<SpriteRenderer>();
        Sprite? humpArt = ContentKit.Load(Art + "Bump");
        if (humpArt is not null) humpSr.sprite = Engine.Rendering.Sprite.Create(humpArt.name, humpArt.File, humpArt.Rect, Vector2.Zero);
        humpSr.SortingOrder = BumpOrder;
        RoadLine(parent, "BumpEdge", bumpTop, 0.07f, new Color(0.17f, 0.18f, 0.26f, 1f), BumpOrder + 1);

        // The path: even steps along the road, the bump's own segment, and a long run out of sight on the right
        // so that a pause passes before the car comes round again.
        var points = new List<Vector3> { new(-16f, RoadY, 0f) };
        void StraightTo(float x)
        {
            Vector3 from = points[^1];
            var to = new Vector3(x, RoadY, 0f);
            points.Add(Vector3.Lerp(from, to, 1f / 3f));
            points.Add(Vector3.Lerp(from, to, 2f / 3f));
            points.Add(to);
        }
        for (int i = 1; i <= 6; i++) StraightTo(-16f + (bump[0].X + 16f) * i / 6f);
        points.Add(bump[1]);
        points.Add(bump[2]);
        points.Add(bump[3]);
        for (int i = 1; i <= 8; i++) StraightTo(bump[3].X + (24f - bump[3].X) * i / 8f);
        BezierSpline road = Path(parent, "CarPath", points.ToArray());

        SceneObject car = new("MenuCar", parent);
        car.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        SpriteRenderer body = car.AddComponent<SpriteRenderer>();
        Sprite? art = ContentKit.Load(Art + "Car");
        // The pivot is where the wheels meet the road, so the path is the road line.
        if (art is not null) body.sprite = Engine.Rendering.Sprite.Create(art.name, art.File, art.Rect, new Vector2(125f, 119f));
        body.SortingOrder = CarOrder;
        foreach (float x in new[] { -0.65f, 0.65f })
        {
            SceneObject wheel = new("Wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.21f, 0f);
            SpriteRenderer sr = wheel.AddComponent<SpriteRenderer>();
            sr.sprite = ContentKit.Load(Art + "Wheel-1");
            sr.SortingOrder = CarOrder + 1;
            ContentKit.FlipBook(wheel, 0.05f, Art + "Wheel-1", Art + "Wheel-2", Art + "Wheel-3");
        }
        car.Transform.Position = road.GetPoint(0f);
        car.AddComponent<SplineCrawler>(c =>
        {
            c.spline = road;
            c.duration = 13f;
            c.mode = SplineCrawler.SplineWalkerMode.Loop;
            c.LookForward = true;
            c.progress = 0.05f;
        });
    }

    private static void RoadLine(Transform parent, string name, BezierSpline path, float width, Color colour, int order)
    {
        var o = new SceneObject(name, parent);
        LineRenderer line = o.AddComponent<LineRenderer>(l =>
        {
            l.widthMultiplier = width;
            l.StartColor = colour;
            l.EndColor = colour;
            l.SortingOrder = order;
        });
        StaticLineRenderer s = o.AddComponent<StaticLineRenderer>(r =>
        {
            r.Spline = path;
            r.Line = line;
            r.PointNumber = 20;
        });
        s.Draw();
    }

    // ---- the minigame buttons' trails ----

    private static void BuildSparkleTrails(MenuParts parts, Camera cam)
    {
        var holder = new SceneObject("SparkleTrails", cam.Transform);
        // In front of the camera's plane, where the world is drawn.
        holder.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var gold = new Color(1f, 0.82f, 0.4f, 1f);
        var orange = new Color(0.96f, 0.64f, 0.38f, 1f);
        var pink = new Color(0.95f, 0.36f, 0.71f, 1f);
        var purple = new Color(0.61f, 0.36f, 0.9f, 1f);
        BezierLineRenderer[] trails =
        {
            // Up and round to the left, eaten from its tail once it is drawn.
            Trail(holder.Transform, "TrailShrink", EraseMode.ShrinkOnFinish, gold, orange, false, 0.32f),
            // Up and round to the right, losing its oldest points while it is still drawn.
            Trail(holder.Transform, "TrailTimed", EraseMode.FixedTime, pink, purple, false, 0.28f),
            // A white ring round the button that fades away.
            Trail(holder.Transform, "TrailFade", EraseMode.Fade, Color.white, Color.white, true, 0.24f),
        };
        Vector3[][] shapes =
        {
            new Vector3[] { new(0f, 0.5f, 0f), new(-2.5f, 2f, 0f), new(-5.5f, 4f, 0f), new(-3.5f, 6.5f, 0f), new(-1.5f, 9f, 0f), new(3f, 8f, 0f), new(1.5f, 5.8f, 0f) },
            new Vector3[] { new(0f, 0.5f, 0f), new(2.5f, 2f, 0f), new(5.5f, 4f, 0f), new(3.5f, 6.5f, 0f), new(1.5f, 9f, 0f), new(-3f, 8f, 0f), new(-1.5f, 5.8f, 0f) },
            Ring(3.2f),
        };
        SparkleTrails sparkles = holder.AddComponent<SparkleTrails>(s =>
        {
            s.Menu = parts.Menu;
            s.Trails = trails;
            s.Shapes = shapes;
            // Put away as the camera reaches the stage: past that they would cover the vehicle driving in.
            s.ShowTime = CarSelectionController.CameraMoveTime;
        });
        foreach (Button button in parts.Menu._minigames) button.onClick.Bind(sparkles, static (s, at) => s.Burst(at), button.Transform);
    }

    private static BezierLineRenderer Trail(Transform holder, string name, EraseMode mode, Color head, Color tail, bool white, float width)
    {
        var o = new SceneObject(name, holder);
        var pathObject = new SceneObject(name + "Path");
        BezierSpline path = pathObject.AddComponent<BezierSpline>();
        LineRenderer line = o.AddComponent<LineRenderer>(l =>
        {
            // The points are relative to the camera (the paths lie round the origin), so the trail rides with it.
            l.useWorldSpace = false;
            l.widthMultiplier = width;
            // Thin at the oldest end, full at the pen.
            l.widthCurve = new AnimationCurve(new Keyframe(0f, 0.15f, 0f, 1.2f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0.8f));
            l.colorGradient.SetKeys(
                new[] { new GradientColorKey(tail, 0f), new GradientColorKey(head, 1f) },
                new[] { new GradientAlphaKey(0.5f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(1f, 1f) });
            l.SortingOrder = TrailOrder;
        });
        BezierLineRenderer trail = o.AddComponent<BezierLineRenderer>(t =>
        {
            t.spline = path;
            t.eraseMode = mode;
            // Traced within the camera's climb.
            t.duration = 0.4f;
            t.iterations = 4;
            t.lifeTime = 0.35f;
            t.shrinkTime = 0.45f;
            t.activeSize = new AnimationCurve(new Keyframe(0f, 0.1f, 0f, 1f), new Keyframe(1f, 1f));
            t.simplifyInProgress = true;
            // Only the white ring is faded, so only it needs its colour back; the others keep their gradient.
            t.resetColor = white;
            t.changeOpacityOverDuration = mode == EraseMode.FixedTime;
            t.opacityCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.6f));
        });
        o.SetActive(false);
        return trail;
    }

    /// <summary>A ring of radius r round the origin in four segments, from the bottom, anticlockwise.</summary>
    private static Vector3[] Ring(float r)
    {
        const float k = 0.5523f; // handle length of a quarter circle
        return new Vector3[]
        {
            new(0f, -r, 0f), new(k * r, -r, 0f), new(r, -k * r, 0f), new(r, 0f, 0f),
            new(r, k * r, 0f), new(k * r, r, 0f), new(0f, r, 0f),
            new(-k * r, r, 0f), new(-r, k * r, 0f), new(-r, 0f, 0f),
            new(-r, -k * r, 0f), new(-k * r, -r, 0f), new(0f, -r, 0f),
        };
    }

    // ---- the store-picture switch ----

    private static void BuildScreenshotSwitch(MenuParts parts)
    {
        var hide = new List<SceneObject>();
        foreach (string name in new[] { "LanguageButton", "LanguageLabel", "SettingsButton" })
        {
            SceneObject? o = Find(parts.Menu.Transform, name);
            if (o is not null) hide.Add(o);
        }
        SceneObject? back = parts.Menu._returnToMainMenuButton?.GameObject;
        if (back is not null) hide.Add(back);
        new SceneObject("ScreenshotBuild").AddComponent<ScreenshotBuild>(s =>
        {
            s.Canvas = parts.Menu;
            s.GUIShown = true;
            s.GUIToHide = hide.ToArray();
            s.BackButton = back;
        });
    }

    private static SceneObject? Find(Transform root, string name)
    {
        if (root.GameObject.name == name) return root.GameObject;
        foreach (Transform child in root.Children)
        {
            SceneObject? found = Find(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- the picture book's strip ----

    public const float StripY = 3.9f;
    public const float StripSpacing = 2.9f;
    public const float StripScale = 0.44f;
    public const int StripOrder = 600;

    /// <summary>
    /// Every vehicle of the book in a row at the top of the page, wider than the screen: slid with a finger or
    /// with the arrows at both ends of the window that the strip fits to the screen. Each picture is a tap button
    /// for its book to bind.
    /// </summary>
    public static VehicleStrip AddVehicleStrip(Transform stage, IReadOnlyList<string> vehicles, string leftArt, string rightArt)
    {
        SceneObject holder = SceneObject.CreateTemplate("VehicleStrip", stage);
        holder.Transform.LocalPosition = new Vector3(0f, StripY, 0f);
        SceneObject strip = SceneObject.CreateTemplate("Strip", holder.Transform);
        var pictures = new List<SceneObject>();
        var names = new List<string>();
        foreach (string name in vehicles)
        {
            if (VehicleLoader.Picture(name, strip.Transform, StripOrder) is not { } picture) continue;
            pictures.Add(picture);
            names.Add(name);
        }
        float width = Math.Max(pictures.Count, 1) * StripSpacing;
        for (int i = 0; i < pictures.Count; i++)
        {
            pictures[i].Transform.LocalPosition = new Vector3(-width / 2f + StripSpacing * (i + 0.5f), -0.5f, 0f);
            pictures[i].Transform.LocalScale = new Vector3(StripScale, StripScale, 1f);
            // The whole slot is the picture's tap area, in its own (scaled) units.
            BoxCollider2D box = pictures[i].AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(StripSpacing * 0.9f, 1.6f) / StripScale;
            box.Offset = new Vector2(0f, 0.5f / StripScale);
            pictures[i].AddComponent<ColliderButton>();
        }
        // A soft shelf under the window and its arrows; the strip fits it to the screen.
        LineRenderer shelf = holder.AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.widthMultiplier = 1.7f;
            var cream = new Color(1f, 0.97f, 0.91f, 0.85f);
            l.StartColor = cream;
            l.EndColor = cream;
            l.SortingOrder = StripOrder - 1;
        });
        shelf.SetPositions(new Vector3[] { new(-width / 2f, 0f, 0f), new(width / 2f, 0f, 0f) });

        // Placed beside the window when the strip is fitted to the screen.
        SceneObject left = Arrow(holder.Transform, "StripLeft", leftArt, 0f, out ColliderButton leftButton);
        SceneObject right = Arrow(holder.Transform, "StripRight", rightArt, 0f, out ColliderButton rightButton);
        Scrollable scroll = holder.AddComponent<Scrollable>(s =>
        {
            s._leftArrow = left;
            s._rightArrow = right;
            s._leftButton = leftButton;
            s._rightButton = rightButton;
            s._tgTransform = strip.Transform;
        });
        return holder.AddComponent<VehicleStrip>(v =>
        {
            v._scroll = scroll;
            v._strip = strip.Transform;
            v._pictures = pictures.Select(p => p.Transform).ToArray();
            v._names = names.ToArray();
            v._shelf = shelf;
            v._leftArrow = left.Transform;
            v._rightArrow = right.Transform;
            v._spacing = StripSpacing;
            v._pictureScale = StripScale;
        });
    }

    private static SceneObject Arrow(Transform holder, string name, string art, float x, out ColliderButton button)
    {
        SceneObject o = ContentKit.SpriteObject(holder, name, art, new Vector3(x, 0f, 0f), StripOrder + 100);
        o.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        CircleCollider2D c = o.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.75f;
        button = o.AddComponent<ColliderButton>();
        return o;
    }

    // ---- shared pieces ----

    private static SceneObject Sprite(Transform parent, string name, string path, int order, float scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = ContentKit.Load(path);
        sr.SortingOrder = order;
        return o;
    }

    /// <summary>A spline through the given joints (straight handles a third of the way), or 3n + 1 given control points.</summary>
    private static BezierSpline Path(Transform parent, string name, params Vector3[] points)
    {
        var o = new SceneObject(name, parent);
        BezierSpline spline = o.AddComponent<BezierSpline>();
        if ((points.Length - 1) % 3 == 0 && points.Length >= 4)
        {
            spline.SetControlPoints(points, BezierControlPointMode.Free);
            return spline;
        }
        spline.Reset(points[0]);
        for (int i = 1; i < points.Length; i++) spline.AddSegment(points[i]);
        return spline;
    }
}
