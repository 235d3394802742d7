using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// The vertical belt that the wheels-and-windows and sticker stages share: where it waits off screen, how it
/// slides, how pages are counted and how its entries are stacked. The stages keep their own fields; this
/// holds the arithmetic once.
/// </summary>
public static class GarageBelt
{
    public const float SlideTime = 0.5f;
    public const int EntryOrder = 475;

    /// <summary>Half the belt's width: the x extent of its background.</summary>
    public static float HalfWidth(SpriteRenderer? background) => background?.Bounds.Extents.X ?? 1.5f;

    /// <summary>
    /// Hides the belt and puts it one belt width beyond the left edge with its top at the top of the screen,
    /// the down arrow at the bottom. Returns the camera's half-height, or 0 without a camera (then only hidden).
    /// </summary>
    public static float Snap(Transform? belt, Transform? downArrow, SpriteRenderer? background, float stageLocalHeight)
    {
        if (belt is null) return 0f;
        belt.GameObject.SetActive(false);
        Camera? cam = Camera.Main;
        if (cam is null) return 0f;
        float h = cam.orthographicSize;
        float hw = HalfWidth(background);
        belt.LocalPosition = new Vector3(-(h * cam.Aspect + 2f * hw), h + stageLocalHeight, 0f);
        if (downArrow is not null) downArrow.LocalPosition = new Vector3(0f, -2f * h, 0f);
        return h;
    }

    /// <summary>Slides the belt sideways by its full width (right when <paramref name="inward"/>), on the owner's clock.</summary>
    public static void Slide(Component owner, Transform? belt, SpriteRenderer? background, bool inward, Action? onArrived)
    {
        if (belt is null)
        {
            onArrived?.Invoke();
            return;
        }
        float hw = HalfWidth(background);
        Vector3 from = belt.LocalPosition;
        Vector3 to = from + new Vector3((inward ? 2f : -2f) * hw, 0f, 0f);
        owner.StartCoroutine(CorCol.LerpValue01(SlideTime, p =>
        {
            float a = CurveCol.Instance?.EaseInOut.Evaluate(Math.Min(p, 1f)) ?? Math.Min(p, 1f);
            belt.LocalPosition = Vector3.Lerp(from, to, a);
        }, onArrived));
    }

    /// <summary>
    /// Shows the belt and slides it in with its sound; <paramref name="onIn"/> runs when it stands in view.
    /// </summary>
    public static void ComeIn(Component owner, Transform? belt, SpriteRenderer? background, AudioClip? sound, Action onIn)
    {
        belt?.GameObject.SetActive(true);
        AudioController.PlaySoundEffect(sound, 0.8f, true);
        Slide(owner, belt, background, inward: true, onIn);
    }

    /// <summary>
    /// The entries of page <paramref name="page"/>: clones of <paramref name="template"/> on the belt, each with its
    /// picture, the size it takes while carried and the stage's drop places and callbacks. The entries before are removed.
    /// </summary>
    public static GaragePart?[] CreatePage(GaragePart?[] before, GaragePart? template, Transform? belt, Sprite?[] pictures,
        int perPage, int page, Vector3 carriedScale, List<Transform> places, Action<int, int> placed, Action<int> missed,
        bool nearestInReach = false)
    {
        Clear(before);
        int n = perPage > 0 ? EntriesOnPage(pictures.Length, perPage, page) : 0;
        var entries = new GaragePart?[n];
        for (int i = 0; i < n && template is not null; i++)
        {
            int id = i + page * perPage;
            GaragePart entry = SceneObject.Instantiate(template, belt);
            entry._nearestInReach = nearestInReach;
            entry.Init(id, EntryOrder, Color.white, pictures[id], carriedScale, places, placed, missed);
            entries[i] = entry;
        }
        return entries;
    }

    /// <summary>The page after a turn by <paramref name="delta"/>, or −1 when there is no such page.</summary>
    public static int TurnPage(int page, int delta, int maxPage)
    {
        int next = page + delta;
        if (next < 0 || next > maxPage) return -1;
        HintController.RestartHint();
        return next;
    }

    /// <summary>An entry's size while carried: the vehicle's scale times the local scale of its first wheel place.</summary>
    public static Vector3 CarriedScale(Vector3 vehicleScale, CarInfo? car) =>
        vehicleScale * (car is { WheelsSRs.Length: > 0 } c && c.WheelsSRs[0] is { } first ? first.Transform.LocalScale : Vector3.One);

    /// <summary>The world point on the belt's centre line at its top.</summary>
    public static Vector3 TopCenter(Transform? belt, SpriteRenderer? background) =>
        (belt?.Position ?? Vector3.Zero) + new Vector3(HalfWidth(background), 0f, 0f);

    /// <summary>The last page that can be reached: a final incomplete page is never offered.</summary>
    public static int MaxPage(int pictures, int perPage) => perPage > 0 ? pictures / perPage - 1 : -1;

    /// <summary>How many entries page <paramref name="page"/> shows.</summary>
    public static int EntriesOnPage(int pictures, int perPage, int page) =>
        Math.Max(0, Math.Min(perPage, pictures - page * perPage));

    /// <summary>The uniform belt scale that fits an entry of the given width between the belt's edges.</summary>
    public static float BeltScale(float halfWidth, float padding, float entryWidth, float cap) =>
        entryWidth > 0f ? Math.Min((halfWidth - padding) / (entryWidth / 2f), cap) : cap;

    /// <summary>
    /// World position of entry <paramref name="k"/>: a stack shorter than the screen is centred on the screen's
    /// middle (shifted by 0.25), a taller one starts at the top.
    /// </summary>
    public static Vector3 SlotPosition(Vector3 topCenter, float halfHeight, IReadOnlyList<GaragePart?> entries, int k,
        float padding, float extraDepth = 0f)
    {
        float total = 0f;
        float before = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            float step = Height(entries[i]) * Scale(entries[i]) + padding;
            if (i < k) before += step;
            total += step;
        }
        GaragePart? entry = k >= 0 && k < entries.Count ? entries[k] : null;
        float depth = halfHeight + extraDepth + (Height(entry) + padding) * 0.5f * Scale(entry) + before
            - Math.Min(0.25f + total / 2f, halfHeight);
        return topCenter - new Vector3(0f, depth, 0f);
    }

    /// <summary>Stacks the entries on the belt at their belt scale.</summary>
    public static void Layout(Transform? belt, SpriteRenderer? background, float halfHeight, IReadOnlyList<GaragePart?> entries,
        float padding, float scaleCap, float extraDepth = 0f)
    {
        float hw = HalfWidth(background);
        foreach (GaragePart? e in entries)
        {
            if (!e.Alive()) continue;
            float s = BeltScale(hw, padding, e!.CurSprite?.Size.X ?? 0f, scaleCap);
            e.SetBeltScale(new Vector3(s, s, s));
            e.SetStateToBelt();
        }
        Vector3 top = TopCenter(belt, background);
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Alive()) entries[k]!.Transform.Position = SlotPosition(top, halfHeight, entries, k, padding, extraDepth);
        }
    }

    /// <summary>Puts an entry back on its slot (after a drop, placed or not).</summary>
    public static void ToSlot(Transform? belt, SpriteRenderer? background, float halfHeight, IReadOnlyList<GaragePart?> entries,
        int k, float padding, float extraDepth = 0f)
    {
        if (k < 0 || k >= entries.Count || !entries[k].Alive()) return;
        entries[k]!.Transform.Position = SlotPosition(TopCenter(belt, background), halfHeight, entries, k, padding, extraDepth);
    }

    /// <summary>Removes the entries on the belt (at the end of the frame).</summary>
    public static void Clear(GaragePart?[] entries)
    {
        foreach (GaragePart? e in entries)
        {
            if (e.Alive()) SceneObject.Destroy(e!.GameObject);
        }
    }

    /// <summary>Shows the page buttons for <paramref name="page"/>: up unless on the first, down unless on the last.</summary>
    public static void ShowPageButtons(ColliderButton? up, Transform? downArrow, int page, int maxPage)
    {
        up?.GameObject.SetActive(page > 0);
        downArrow?.GameObject.SetActive(page < maxPage);
    }

    /// <summary>Rewires the page buttons: everything they called before is dropped.</summary>
    public static void WireButtons(ColliderButton? up, ColliderButton? down, Action previous, Action next)
    {
        if (up is not null)
        {
            up.OnClick.RemoveAllListeners();
            up.OnClick.AddListener(previous);
        }
        if (down is not null)
        {
            down.OnClick.RemoveAllListeners();
            down.OnClick.AddListener(next);
        }
    }

    private static float Height(GaragePart? e) => e.Alive() ? e!.CurSprite?.Size.Y ?? 0f : 0f;

    private static float Scale(GaragePart? e) => e.Alive() ? e!.GetBeltScale().X : 1f;
}
