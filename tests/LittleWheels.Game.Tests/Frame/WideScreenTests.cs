using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.PlayThrough;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>Every minigame on a 21:9 screen.</summary>
public class WideScreenTests
{
    public static TheoryData<string> Rows() => MinigameTableTests.Rows();

    /// <summary>
    /// The backdrop (every picture of the stage drawn at the backdrop's order or behind it) runs past both edges of
    /// the view, and the copies beside it show the picture the stage chose for this vehicle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_backdrop_fills_the_width_of_a_21_9_screen(string name)
    {
        Minigame row = Minigames.Named(name)!;
        using HeadlessHost host = FrameHost.Create(width: 2560, height: 1080, seed: 3);
        MinigameTableTests.OpenFromMenu(host, row);
        BaseStageController stage = row.Stage()!;
        // The camera's move up and the first vehicle's ride-in.
        host.Step(300);

        Camera cam = Camera.Main!;
        float half = cam.orthographicSize * cam.Aspect;
        float left = cam.Transform.Position.X - half, right = cam.Transform.Position.X + half;
        SpriteRenderer[] backdrop = stage.GetComponentsInChildren<SpriteRenderer>()
            .Where(sr => sr.Enabled && sr.sprite is not null && sr.SortingOrder <= StageKit.BackgroundOrder && sr.Color.A > 0.5f)
            .ToArray();
        Assert.NotEmpty(backdrop);
        float min = backdrop.Min(sr => sr.Bounds.Min.X), max = backdrop.Max(sr => sr.Bounds.Max.X);
        Assert.True(min <= left && max >= right, $"{name}: the backdrop spans {min:0.00}..{max:0.00}, the view {left:0.00}..{right:0.00}");

        foreach (SpriteRenderer side in backdrop.Where(sr => sr.GetComponent<MirroredSide>() is not null))
            Assert.Same(side.GetComponent<MirroredSide>()!._source!.sprite, side.sprite);
    }
}
