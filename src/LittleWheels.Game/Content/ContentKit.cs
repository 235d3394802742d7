using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;
using LittleWheels.Game.Visuals;


namespace LittleWheels.Game.Content;

/// <summary>Building blocks every minigame's content uses: the minigame shell, its vehicle list and sprite objects.</summary>
public static class ContentKit
{
    /// <summary>
    /// A minigame object named <paramref name="name"/> with its level controller (a <see cref="LevelControllerBase"/>
    /// type) at <paramref name="height"/> above the menu; the level clones <paramref name="stageTemplate"/>.
    /// </summary>
    public static CarSelectionController BuildMinigame(string name, int index, float height, Type levelController,
        BaseStageController stageTemplate, Transform? parent, CarInfo[] cars, CarInfoConfig? config)
    {
        var levelRoot = new SceneObject(name + "LevelRoot", parent);
        var levelObject = new SceneObject(name + "Level", levelRoot.Transform);
        levelObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var level = (LevelControllerBase)levelObject.AddComponent(levelController, c =>
        {
            var l = (LevelControllerBase)c;
            l._stagePrefabs = new[] { stageTemplate };
            l._carConfig = config;
        });
        var minigameObject = new SceneObject(name, parent);
        return minigameObject.AddComponent<CarSelectionController>(m =>
        {
            m.Index = index;
            m._carConfig = config;
            m._carPrefabs = cars;
            m._levelController = level;
        });
    }

    /// <summary>The registered vehicle templates of a minigame, in list order; missing ones, and ones the stage
    /// could not finish, are left out with a warning (with <paramref name="warn"/> off, the latter with an
    /// information line: the list was every vehicle, and the needs choose among them).</summary>
    public static CarInfo[] LoadVehicles(IEnumerable<string> names, string minigame, VehicleNeeds needs = VehicleNeeds.None, bool warn = true)
    {
        var list = new List<CarInfo>();
        foreach (string name in names)
        {
            CarInfo? car = VehicleLoader.Load(name);
            string? lacks = car is null ? null : VehicleLoader.Unfinishable(car, needs);
            if (car is null) Log.Warning($"{minigame}: vehicle '{name}' is not available and is left out");
            else if (lacks is not null && warn) Log.Warning($"{minigame}: vehicle '{name}' has {lacks}; the stage could not finish it, so it is left out");
            else if (lacks is not null) Log.Info($"{minigame}: vehicle '{name}' has {lacks} and is not played here");
            else list.Add(car);
        }
        return list.ToArray();
    }

    public static SceneObject SpriteObject(Transform parent, string name, string path, Vector3 at, int order, bool pivotAtOrigin = false)
    {
        SceneObject o = SceneObject.CreateTemplate(name, parent);
        o.Transform.LocalPosition = at;
        AddSprite(o, path, order, pivotAtOrigin);
        return o;
    }

    public static SpriteRenderer AddSprite(SceneObject o, string path, int order, bool pivotAtOrigin)
    {
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        Sprite? s = Load(path);
        if (s is not null && pivotAtOrigin) s = Sprite.Create(s.name, s.File, s.Rect, Vector2.Zero);
        sr.sprite = s;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Mirrored copies of a backdrop's picture on either side of it, so that screens wider than the picture run on
    /// into its mirror image instead of into empty colour.
    /// </summary>
    public static void MirroredSides(SceneObject backdrop, int order)
    {
        if (backdrop.GetComponent<SpriteRenderer>() is not { sprite: { } sprite } source) return;
        float width = sprite.Size.X;
        foreach ((string side, float x) in new[] { ("Left", -width), ("Right", width) })
        {
            // A template's copies are templates too; a live backdrop gets live copies.
            SceneObject copy = backdrop.IsTemplate
                ? SceneObject.CreateTemplate(backdrop.name + side, backdrop.Transform)
                : new SceneObject(backdrop.name + side, backdrop.Transform);
            copy.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            SpriteRenderer sr = copy.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.SortingOrder = order;
            sr.flipX = true;
            copy.AddComponent<MirroredSide>(m =>
            {
                m._source = source;
                m._copy = sr;
                m._side = MathF.Sign(x);
            });
        }
    }

    public static Sprite? Load(string path) => Engine.Resources.Load<Sprite>(path);

    /// <summary>The pictures that load, in order; missing ones are left out (their loader has warned).</summary>
    public static Sprite[] LoadSprites(params string[] paths)
    {
        var list = new List<Sprite>();
        foreach (string p in paths)
        {
            if (Load(p) is { } s) list.Add(s);
        }
        return list.ToArray();
    }

    public static AudioClip? Clip(string path) => Engine.Resources.Load<AudioClip>(path);

    /// <summary>Makes the sprite on <paramref name="o"/> a flip-book of the given pictures.</summary>
    public static SpriteAnimator FlipBook(SceneObject o, float delay, params string[] frames) => FlipBook(o, delay, frames, null);

    /// <summary>A flip-book whose pictures all turn about <paramref name="pivot"/> (pixels of the picture), if given.</summary>
    public static SpriteAnimator FlipBook(SceneObject o, float delay, string[] frames, Vector2? pivot)
    {
        SpriteRenderer sr = o.GetComponent<SpriteRenderer>()!;
        Sprite?[] sprites = frames.Select(f => Load(f) is { } s && pivot is { } p ? Sprite.Create(s.name, s.File, s.Rect, p) : Load(f)).ToArray();
        return o.AddComponent<SpriteAnimator>(a =>
        {
            a._spriteRenderer = sr;
            a._sprites = sprites;
            a._delayBetweenFrames = delay;
        });
    }
}
