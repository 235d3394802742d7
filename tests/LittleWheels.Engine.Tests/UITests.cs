/*
 * Drives the UI system through a test runtime and checks canvas scaling, pointer routing, layout
 * and click listeners. The UI tests share one sequence: create the runtime, set the screen size,
 * build a canvas with elements, then call Layout so that positions are settled before pointers or
 * assertions use them. Pointer events are fed straight to the UI, apart from the scroll, which
 * travels through the scripted input source and needs frames to run. Small nested components
 * record callbacks, place children or receive bound listeners.
 */
using System.Numerics;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;

namespace LittleWheels.Engine.Tests;

public class UITests
{
    /// <summary>
    /// The sorting order decides which of two overlapping canvases receives a tap first: the higher
    /// one is tried before the lower.
    /// </summary>
    private static (Canvas canvas, RectTransform root) MakeCanvas(int sorting = 0)
    {
        var o = new SceneObject("Canvas");
        RectTransform rt = o.AddComponent<RectTransform>();
        Canvas c = o.AddComponent<Canvas>();
        c.sortingOrder = sorting;
        return (c, rt);
    }

    /// <summary>
    /// Both anchors are set to the same point, so the size delta is the element's full size and the
    /// anchored position is its offset from that point. At scale 1 on a 1080 pixel high screen,
    /// anchor (0, 1) with offset (100, -100) lands at (100, 980).
    /// </summary>
    private static T Element<T>(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.AnchoredPosition = pos;
        return o.AddComponent<T>();
    }

    internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        /// <summary>
        /// The label carries the horizontal movement cut to a whole number, so a step from 965 to
        /// 990 is logged as drag25.
        /// </summary>
        public void OnDrag(PointerEventData e) => Calls.Add("drag" + (int)e.Delta.X);
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
        public void OnScroll(PointerEventData e) => Calls.Add("scroll" + e.ScrollDelta.Y);
    }

    /// <summary>
    /// The blend averages the two ratios in log space: width gives 960/1920 = 0.5 and height gives
    /// 1080/1080 = 1, so the factor is 2^((-1 + 0) / 2) = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(960, 1080, 0.7071)] // half as wide: the log blend of 0.5 and 1
    public void Canvas_scales_from_the_reference_resolution_and_anchors_place_elements(int w, int h, float scale)
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(w, h);
        (Canvas canvas, RectTransform root) = MakeCanvas();
        Image back = Element<Image>(root.Transform, "Back", new Vector2(0, 1), new Vector2(100, -100), new Vector2(140, 140));
        rt.UI.Layout();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Vector3 p = back.Transform.Position; // screen pixels, origin bottom-left
        Assert.Equal(100 * scale, p.X, 1);
        // The anchor is the top edge, so the scaled offset is taken from the screen height: at
        // 3840 by 2160 this is 2160 - 200 = 1960.
        Assert.Equal(h - 100 * scale, p.Y, 1);
        Bounds b = back.GetComponent<RectTransform>()!.WorldBounds;
        Assert.Equal(140 * scale, b.Size.X, 1);
    }

    [Fact]
    public void Tap_clicks_the_topmost_button_and_respects_interactable_and_groups()
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(1920, 1080);
        (Canvas low, RectTransform lowRoot) = MakeCanvas(0);
        (Canvas high, RectTransform highRoot) = MakeCanvas(10);
        // Both buttons have the same centre and size, so the canvas sorting order alone decides
        // which one is on top.
        Button under = Element<Button>(lowRoot.Transform, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        under.GameObject.AddComponent<Image>();
        Button over = Element<Button>(highRoot.Transform, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        over.GameObject.AddComponent<Image>();
        int underClicks = 0, overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);
        var centre = new Vector2(960, 540);

        void Tap(Vector2 at)
        {
            rt.UI.Pointer(TouchPhase.Began, at);
            rt.UI.Pointer(TouchPhase.Ended, at);
        }

        rt.UI.Layout();
        Tap(centre);
        Assert.Equal((0, 1), (underClicks, overClicks));

        over.interactable = false; // still catches the tap, clicks nothing
        Tap(centre);
        Assert.Equal((0, 1), (underClicks, overClicks));

        CanvasGroup g = highRoot.GameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = false; // a faded-out window lets taps through
        Tap(centre);
        Assert.Equal((1, 1), (underClicks, overClicks));

        high.Enabled = false;
        over.interactable = true;
        over.onClick.RemoveAllListeners();
        Tap(centre);
        Assert.Equal((2, 1), (underClicks, overClicks));

        rt.UI.Pointer(TouchPhase.Began, centre); // released elsewhere: no click
        rt.UI.Pointer(TouchPhase.Ended, new Vector2(10, 10));
        Assert.Equal(2, underClicks);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_scroll_reaches_the_handler_under_the_pointer()
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(1920, 1080);
        (_, RectTransform root) = MakeCanvas();
        Image strip = Element<Image>(root.Transform, "Strip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        Recorder rec = strip.GameObject.AddComponent<Recorder>();
        Image item = Element<Image>(strip.Transform, "Item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.UI.Layout();

        rt.UI.Pointer(TouchPhase.Began, new Vector2(960, 540)); // on the child: handlers are found above it
        // Five pixels from the press is still under the drag threshold, so this move must leave no
        // entry.
        rt.UI.Pointer(TouchPhase.Moved, new Vector2(965, 540));
        rt.UI.Pointer(TouchPhase.Moved, new Vector2(990, 540));
        rt.UI.Pointer(TouchPhase.Moved, new Vector2(1000, 540));
        rt.UI.Pointer(TouchPhase.Ended, new Vector2(1000, 540));
        // The move to 990 both begins the drag and delivers its first step. Each step is measured
        // from the previous pointer event, not from the press: 990 - 965 = 25, then 1000 - 990 =
        // 10. The release reports up before end.
        Assert.Equal(new[] { "down", "begin", "drag25", "drag10", "up", "end" }, rec.Calls);
        Assert.NotNull(item);

        rec.Calls.Clear();
        var input = (ScriptedInput)rt.Input.Source;
        input.Move(new Vector2(960, 540));
        input.Scroll(-1f);
        // The scroll is only queued on the input source, and running frames is what carries it to
        // the UI.
        rt.Frames(2);
        Assert.Contains("scroll-1", rec.Calls);
    }

    [Fact]
    public void Moving_an_element_directly_keeps_its_anchored_position_in_step()
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(1920, 1080);
        (_, RectTransform root) = MakeCanvas();
        Image item = Element<Image>(root.Transform, "Item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        RectTransform r = item.GetComponent<RectTransform>()!;
        rt.UI.Layout();
        item.Transform.Position = new Vector3(1160, 540, 0); // a carousel placing its item in screen pixels
        rt.UI.Layout();
        Assert.Equal(1160f, item.Transform.Position.X, 2);
        // The anchor sits at 960 and the scale is 1, so the new position gives back an offset of
        // 1160 - 960 = 200.
        Assert.Equal(200f, r.AnchoredPosition.X, 2);
        Screen.SetSize(3840, 2160);
        rt.UI.Layout();
        // Doubling the screen moves the anchor to 1920 and doubles the scale, so the offset of 200
        // units becomes 400 pixels.
        Assert.Equal(1920f + 400f, item.Transform.Position.X, 1); // follows the anchor when the screen grows
    }

    /// <summary>Lays its children out in a row from its centre, as a carousel does, on every layout callback.</summary>
    internal sealed class Row : Component, ILayoutController
    {
        public void SetLayoutHorizontal()
        {
            Vector3 c = Transform.Position;
            for (int i = 0; i < Transform.Children.Count; i++)
                Transform.Children[i].Position = c + new Vector3(i * 200f, 0f, 0f);
        }

        /// <summary>
        /// Nothing is left to do here, because the horizontal pass already assigns whole positions,
        /// taking y from the row's centre.
        /// </summary>
        public void SetLayoutVertical()
        {
        }
    }

    [Fact]
    public void A_layout_controller_placing_its_children_at_the_first_layout_is_not_undone_by_theirs()
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(1920, 1080);
        (_, RectTransform root) = MakeCanvas();
        Row row = Element<Row>(root.Transform, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        // ToArray creates the elements now. Left lazy, the query would create nothing before
        // Layout and new elements at each later enumeration.
        var items = new[] { 0, 1, 2 }.Select(i => Element<Image>(row.Transform, "Item" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100))).ToArray();
        rt.UI.Layout();
        Assert.Equal(new[] { 960f, 1160f, 1360f }, items.Select(i => MathF.Round(i.Transform.Position.X)));
        // A second pass must leave the row where it was, which fails if the children's stored
        // offsets were not updated from the first placement.
        rt.UI.Layout();
        Assert.Equal(new[] { 960f, 1160f, 1360f }, items.Select(i => MathF.Round(i.Transform.Position.X)));
        Assert.Equal(400f, items[2].GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
    }

    internal sealed class Target : Component
    {
        public int Hits;
        public string Last = "";
        public void Hit() => Hits++;
        public void Say(string s) => Last = s;
    }

    [Fact]
    public void Scene_bound_listeners_survive_remove_all_and_clone_to_the_copy()
    {
        using Runtime rt = TestRuntime.Create();
        var root = new SceneObject("Window");
        Target t = root.AddComponent<Target>();
        Button b = new SceneObject("Answer", root.Transform).AddComponent<Button>();
        // The target is passed to the lambda as an argument instead of being captured, so the same
        // listener can run against another component after cloning.
        b.onClick.Bind(t, static (x, a) => x.Say(a), "7");
        b.onClick.Bind(t, static x => x.Hit());
        int code = 0;
        b.onClick.AddListener(() => code++);
        b.onClick.RemoveAllListeners();
        b.onClick.Invoke();
        Assert.Equal((1, "7", 0), (t.Hits, t.Last, code));

        SceneObject copy = SceneObject.Instantiate(root);
        // Resetting the copy's count makes the check below independent of any value the clone
        // brought over.
        copy.GetComponent<Target>()!.Hits = 0;
        copy.GetComponentInChildren<Button>()!.onClick.Invoke();
        // The original stays at 1, which shows that the copy's button did not call back into the
        // source window.
        Assert.Equal(1, t.Hits);
        Assert.Equal(1, copy.GetComponent<Target>()!.Hits); // bound to the copy's own component
    }
}
