using System.Numerics;
using System.Runtime.CompilerServices;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Content;

/// <summary>Shared resources made in code: the body and outline materials, the four dirt decals and the sparkle effect.</summary>
public static class SharedContent
{
    public const string DefaultMaterial = "Materials/Default";
    public const string GlitterMaterial = "Materials/Glitter";
    public const string OutlinedMaterial = "Materials/OutlinedSpriteFlat";
    public const string DirtPrefix = "Prefabs/Other/";
    public const string HighlightEffect = "Prefabs/Effects/Highlight";

    public const string HintHandPicture = "Sprites/Hint/Hand";

    /// <summary>The hand points above everything on the stages, dragged pieces (1000/1001) included.</summary>
    public const int HintOrder = 1200;

    public static readonly string[] DirtNames = { "Dirt", "Dirt-2", "Dirt-3", "Dirt-4" };

    /// <summary>Just above the bodies (drawn at 10), under windows, lights and most wheels.</summary>
    private const int DirtOrder = 11;

    /// <summary>
    /// The sparkle effect at a world point, without rotation; it hides itself after 2 s and waits, hidden, to be
    /// shown again by a later sparkle of the same scene (a placed piece or a seated driver makes one each).
    /// None without the effect.
    /// </summary>
    public static SceneObject? Sparkle(Vector3 at)
    {
        if (Resources.Load<SceneObject>(HighlightEffect) is not { } template) return null;
        List<SceneObject> pool = Sparkles.GetOrCreateValue(template);
        Scene active = Runtime.Current.Scenes.ActiveScene;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            SceneObject o = pool[i];
            if (!o.Alive() || o.IsBeingDestroyed || o.Scene != active)
            {
                // Its scene went, or someone removed it.
                if (!o.Alive() || o.IsBeingDestroyed) pool.RemoveAt(i);
                continue;
            }
            if (o.ActiveSelf) continue; // still playing
            o.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            o.SetActive(true);
            return o;
        }
        SceneObject effect = SceneObject.Instantiate(template, at, Quaternion.Identity);
        pool.Add(effect);
        return effect;
    }

    // Per effect template, so per runtime: the sparkles made so far.
    private static readonly ConditionalWeakTable<SceneObject, List<SceneObject>> Sparkles = new();

    public static void Register(Runtime rt)
    {
        rt.Resources.Register(DefaultMaterial, new Material("Default", "Default") { ResourcePath = DefaultMaterial });
        rt.Resources.Register(GlitterMaterial, new Material("Glitter", "Glitter") { ResourcePath = GlitterMaterial });
        rt.Resources.Register(OutlinedMaterial, new Material("OutlinedSpriteFlat", "OutlinedSpriteFlat") { ResourcePath = OutlinedMaterial });

        foreach (string dirt in DirtNames)
        {
            string picture = "Sprites/Dirt/" + dirt;
            rt.Resources.RegisterFactory(DirtPrefix + dirt, () => MakeDecal(rt, dirt, picture));
        }
        rt.Resources.RegisterFactory(HighlightEffect, () => MakeHighlight(rt));
    }

    private static SceneObject MakeDecal(Runtime rt, string name, string picture)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = rt.Resources.Load<Sprite>(picture);
        sr.SortingOrder = DirtOrder;
        return o;
    }

    private static SceneObject MakeHighlight(Runtime rt)
    {
        SceneObject o = SceneObject.CreateTemplate("Highlight");
        EmitterPresets.Sparkle.Apply(o.AddComponent<ParticleSystem>(), rt.Resources);
        o.AddComponent<HideAfter>().Seconds = 2f;
        return o;
    }

    /// <summary>
    /// The scene's hint player with its pointing hand. The hand is a separate object, because hiding it must not
    /// stop the controller's routines.
    /// </summary>
    public static HintController BuildHintController(Runtime rt)
    {
        var hand = new SceneObject("HintHand");
        SpriteRenderer sr = hand.AddComponent<SpriteRenderer>();
        sr.SortingOrder = HintOrder;
        if (rt.Resources.Load<Sprite>(HintHandPicture) is { } picture)
        {
            // Pointing with the fingertip, which the picture draws at its origin.
            sr.sprite = Sprite.Create(picture.name, picture.File, picture.Rect, System.Numerics.Vector2.Zero);
        }

        var o = new SceneObject("HintController");
        return o.AddComponent<HintController>(h =>
        {
            h._tipSpriteTransform = hand.Transform;
            h._tipSpriteRenderer = sr;
        });
    }
}
