/*
 * Drives a horizontal item strip on a headless host and checks its motion frame by frame: scaling
 * by distance, coasting after a fling, snapping to an item and returning from beyond the ends.
 * Tests either call the drag and scroll handlers directly or send pointer input through the host.
 * They then step frames and read the strip's displacement, velocity and snap target. A coast or a
 * snap advances only while the host is stepped, and a snap is over when its target goes back to
 * null.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Visuals;

public class CarouselTests
{
    /// <summary>A 1000 x 200 strip in the middle of a 1920 x 1080 screen (one unit per pixel) with 100-unit items.</summary>
    private static ScrollCarouselDisassembled Strip(HeadlessHost host, int items, Action<ScrollCarouselDisassembled>? configure = null)
    {
        // Must come first, so that the objects made below belong to this host's runtime.
        host.Runtime.MakeCurrent();
        Canvas canvas = MenuContent.MakeCanvas("Canvas", 1, null);
        RectTransform view = MenuContent.MakeRect("Strip", canvas.Transform, MenuContent.Middle, MenuContent.Middle, Vector2.Zero, new Vector2(1000f, 200f));
        view.GameObject.AddComponent<Image>(i => i.Color = Color.clear);
        for (int i = 0; i < items; i++) MenuContent.MakeRect("Item" + i, view.Transform, MenuContent.Middle, MenuContent.Middle, Vector2.Zero, new Vector2(10f, 10f));
        // The settings are passed into AddComponent so that they are in place before the two steps
        // below lay the items out.
        ScrollCarouselDisassembled c = view.GameObject.AddComponent<ScrollCarouselDisassembled>(c => configure?.Invoke(c));
        host.Step(2);
        return c;
    }

    /// <summary>
    /// 540 is the vertical middle of the screen, so the pointer is on the strip and only x varies.
    /// </summary>
    private static PointerEventData At(float x) => new() { Position = new Vector2(x, 540f) };

    private static float CentreX(RectTransform item) => item.WorldBounds.Center.X;

    [Fact]
    public void ItemsScaleByTheirDistanceFromTheCentre()
    {
        using HeadlessHost host = TestScene.Host();
        // At scale 0.5 the second item's centre is 50 + 25 + 425 = 500 units, half the view, from the first's.
        ScrollCarouselDisassembled c = Strip(host, 8, s => s.spacing = 425f);
        RectTransform[] items = c.GetItems();
        // The range is loose because the layout has not settled yet after the first frames.
        Assert.InRange(items[1].Transform.LocalScale.X, 0.45f, 0.55f);

        // A pass scales by where the last pass put the item, so a few passes settle the layout.
        for (int i = 0; i < 4; i++) c.MoveElements(Vector2.Zero);
        // 960 is the middle of the 1920-unit screen, where the centred item belongs.
        Assert.Equal(960f, CentreX(items[0]), 1);
        Assert.Equal(1f, items[0].Transform.LocalScale.X, 3);
        // The items were made 10 by 10, so this size shows that the strip resizes them itself.
        Assert.Equal((100f, 100f), (items[0].Rect.Width, items[0].Rect.Height));
        Assert.Equal(500f, CentreX(items[1]) - CentreX(items[0]), 0);
        Assert.Equal(0.5f, items[1].Transform.LocalScale.X, 2);
        // This item is several times further out than the second one and yet no smaller: the scale
        // stops falling at 0.5.
        Assert.Equal(0.5f, items[5].Transform.LocalScale.X, 3);
        Assert.Equal(0, c.CurrentItemIndex);
        Assert.Same(items[0], c.itemCentered);
    }

    [Fact]
    public void AFlingOfFortyUnitsCoastsFiftyEightFramesThenSnaps()
    {
        using HeadlessHost host = TestScene.Host();
        // Equal scale limits keep items at full size, so distances do not shift while the strip
        // moves. The coast covers about 721 units, and thirty items of 100 leave room for it.
        ScrollCarouselDisassembled c = Strip(host, 30, s => s.minScale = s.maxScale = 1f);
        c.OnBeginDrag(At(800f));
        c.OnDrag(At(780f));
        c.OnEndDrag(At(740f));
        // Only the last movement counts, 780 to 740, and not the 60 units of the whole drag.
        Assert.Equal(-40f, c.dragVelocity.X);

        var steps = new List<float>();
        float before = c.actualDesplacement.X;
        for (int frame = 0; frame < 70 && c.snapToItem is null; frame++)
        {
            host.Step();
            float now = c.actualDesplacement.X;
            // Frames without movement are not recorded, so the count below is the number of frames
            // that coasted.
            if (now != before) steps.Add(now - before);
            before = now;
        }

        // Each step is 0.95 of the one before. The 58th is 40 x 0.95^58, about 2.04, and a 59th
        // would be 1.94, so the stopping speed lies between those two.
        Assert.Equal(58, steps.Count);
        // Damping is applied before the first move, so the coast opens with 38 units and not 40.
        Assert.Equal(-40f * 0.95f, steps[0], 3);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(0.95f, steps[i] / steps[i - 1], 4);
        Assert.Equal(Vector2.Zero, c.dragVelocity);
        Assert.NotNull(c.snapToItem);

        host.StepUntil(() => c.snapToItem is null, 120, "the snap after the fling");
        Assert.Equal(960f, CentreX(c.itemCentered!), 0);
    }

    [Fact]
    public void ASnapTakesAFifthOfTheRemainingDistanceEachFrameAndFinishesExactly()
    {
        using HeadlessHost host = TestScene.Host();
        ScrollCarouselDisassembled c = Strip(host, 5, s => s.minScale = s.maxScale = 1f);
        RectTransform[] items = c.GetItems();
        var snapped = new List<RectTransform>();
        c.onSnapRectTransformEvent.AddListener(e => snapped.Add(e.item));
        Assert.Equal(100f, CentreX(items[1]) - 960f, 2);

        c.SnapTo(items[1]);
        var steps = new List<float>();
        float before = c.actualDesplacement.X;
        for (int frame = 0; frame < 60 && c.snapToItem is not null; frame++)
        {
            host.Step();
            float now = c.actualDesplacement.X;
            if (now != before) steps.Add(now - before);
            before = now;
        }

        // A fifth of what is left each frame: 100 gives 20, 80 gives 16, 64 gives 12.8 and 51.2
        // gives 10.24.
        Assert.Equal(new[] { -20f, -16f, -12.8f, -10.24f }, steps.Take(4).Select(s => MathF.Round(s, 2)));
        // The last step is left out because it covers the whole remainder. Steps of a fifth alone
        // would only approach the target, and the sum could not come to exactly 100.
        for (int i = 1; i < steps.Count - 1; i++) Assert.Equal(0.8f, steps[i] / steps[i - 1], 4);
        Assert.InRange(MathF.Abs(steps[^1]), 0f, 1f);
        Assert.Equal(-100f, steps.Sum(), 3);
        Assert.Equal(960f, CentreX(items[1]), 3);
        // The event is raised once, for the finished snap, and not on each frame.
        Assert.Equal(new[] { items[1] }, snapped);
    }

    [Theory]
    [InlineData(-3, "Index -3 not exists, snapping to first item", 0)]
    [InlineData(99, "Index 99 not exists, snapping to last item", 4)]
    [InlineData(2, null, 2)]
    public void SnapToAnIndexFallsBackWithAnErrorLine(int index, string? error, int target)
    {
        using HeadlessHost host = TestScene.Host();
        ScrollCarouselDisassembled c = Strip(host, 5);
        c.SnapTo(index);
        if (error is null) Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        else Assert.Equal(1, host.Log.Count(LogLevel.Error, error));
        // The target is set by the call itself, before a frame has run.
        Assert.Same(c.GetItems()[target], c.snapToItem);
        host.StepUntil(() => c.snapToItem is null, 200, "the snap to the fallback item");
        Assert.Equal(960f, CentreX(c.GetItems()[target]), 0);
    }

    [Fact]
    public void SnapToAnIndexWithNoItemsDoesNothing()
    {
        using HeadlessHost host = TestScene.Host();
        // An empty strip has no first or last item to fall back on, so the call must neither set a
        // target nor log an error.
        ScrollCarouselDisassembled c = Strip(host, 0);
        c.SnapTo(3);
        Assert.Null(c.snapToItem);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ItemsPushedPastTheFarEdgeSnapBackButNotWhileTheFingerIsDown()
    {
        using HeadlessHost host = TestScene.Host();
        ScrollCarouselDisassembled c = Strip(host, 3);
        RectTransform first = c.GetItems()[0];

        c.OnBeginDrag(At(100f));
        // Four moves of 450 push the strip 1800 units to the right. Its right edge is at 960 + 500
        // = 1460.
        for (int i = 1; i <= 4; i++) c.OnDrag(At(100f + 450f * i));
        Assert.True(first.WorldBounds.Min.X > 1460f, "the first item is beyond the strip's right edge");
        Assert.Null(c.snapToItem);
        Assert.Equal(Vector2.Zero, c.dragVelocity);

        // The flag is cleared directly and not through OnEndDrag, so the scroll below is what
        // starts the snap back.
        c.inDrag = false;
        c.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, -5f) });
        Assert.Same(first, c.snapToItem);
        Assert.Equal(Vector2.Zero, c.dragVelocity);
        host.StepUntil(() => c.snapToItem is null, 200, "the snap back to the first item");
        Assert.Equal(960f, CentreX(first), 0);
    }

    [Fact]
    public void ASwipeOnTheMenuMovesTheStripAndItSettlesOnAnItem()
    {
        using HeadlessHost host = TestScene.Host();
        ScrollCarouselDisassembled c = Strip(host, 4, s =>
        {
            s.spacing = 50f;
        });
        var indices = new List<int>();
        c.onIndexChangedEvent.AddListener(e => indices.Add(e.index));
        host.Runtime.MakeCurrent();
        // Through the pointer path a child's finger takes: press, move in steps, lift.
        host.Input.Down(new Vector2(1100f, 540f));
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // A step follows each move, so the strip receives ten separate movements of 30 units
            // and not one jump of 300.
            host.Input.Move(new Vector2(1100f - 30f * i, 540f));
            host.Step();
        }
        Assert.True(c.inDrag);
        // The limit is looser than the 300 units the finger has travelled, so the strip need not
        // follow it exactly.
        Assert.True(c.actualDesplacement.X < -200f);
        host.Input.Up(new Vector2(760f, 540f));
        host.Step();
        Assert.False(c.inDrag);
        // Both conditions are needed: while the strip coasts there is no snap target yet, so a
        // null target alone would end the wait too early.
        host.StepUntil(() => c.snapToItem is null && c.dragVelocity == Vector2.Zero, 400, "the strip to settle");
        Assert.Equal(960f, CentreX(c.itemCentered!), 0);
        Assert.True(c.CurrentItemIndex > 0);
        // The last index reported by the event must be the one the strip rests on, so listeners
        // are not left with an old item.
        Assert.Equal(c.CurrentItemIndex, indices[^1]);
    }
}
