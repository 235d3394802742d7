using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Frame;

namespace LittleWheels.Game.Tests.Stages;

/// <summary>The shadow scenes as the game builds them, on the screens it meets.</summary>
public class ShadowsSceneTests
{
    private static ConnectWhisShadowStage Open(HeadlessHost host)
    {
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        host.Step(30);
        menu.LoadLevel(Minigames.Named("Shadows")!.Find()!);
        host.Step(120);
        return SceneObject.FindFirstObjectByType<ConnectWhisShadowStage>()!;
    }

    /// <summary>Where a vehicle is drawn: its own picture and its wheels.</summary>
    private static Bounds Picture(Transform vehicle)
    {
        SpriteRenderer[] srs = vehicle.GameObject.GetComponentsInChildren<SpriteRenderer>(true).Where(sr => sr.sprite is not null).ToArray();
        Vector3 min = srs.Select(sr => sr.Bounds.Min).Aggregate(Vector3.Min), max = srs.Select(sr => sr.Bounds.Max).Aggregate(Vector3.Max);
        return new Bounds((min + max) / 2f, (max - min) / 2f);
    }

    /// <summary>
    /// The scenes have two streets, the front one and the road: every vehicle but the helicopter stands on one of
    /// them with another vehicle, none alone up among the houses.
    /// </summary>
    [Fact]
    public void Every_vehicle_but_the_helicopter_shares_a_street_with_another()
    {
        using HeadlessHost host = FrameHost.Create(width: 1920, height: 1080);
        ConnectWhisShadowStage stage = Open(host);
        foreach (SceneObject scene in stage._variablesPrefab)
        {
            var vehicles = scene.Transform.Children.Where(v => v.GameObject.name != "Helicopter").Select(v => (v.GameObject.name, Y: v.LocalPosition.Y)).ToArray();
            foreach (var a in vehicles)
                Assert.True(vehicles.Any(b => b.name != a.name && MathF.Abs(a.Y - b.Y) < 0.35f), $"{scene.name}: the {a.name} stands alone at {a.Y:0.00}");
        }
    }

    /// <summary>The overlay's round buttons (back, settings) as the child sees them: screen centre and radius.</summary>
    private static List<(string Name, Vector2 Centre, float Radius)> OverlayButtons(HeadlessHost host)
    {
        host.Runtime.UI.Layout();
        var buttons = new List<(string, Vector2, float)>();
        foreach (Image image in UiController.Instance!._inGameOverlay!.GameObject.GetComponentsInChildren<Image>())
        {
            if (image.sprite is null || image.RectTransform is not { } r) continue;
            float w = r.Rect.Width * MathF.Abs(r.Transform.LossyScale.X), h = r.Rect.Height * MathF.Abs(r.Transform.LossyScale.Y);
            if (w > Screen.Width / 4f || MathF.Abs(w - h) > 1f) continue; // round buttons only
            Vector3 c = r.Transform.TransformPoint(new Vector3(r.Rect.Center, 0));
            buttons.Add((image.GameObject.name, new Vector2(c.X, c.Y), w / 2f));
        }
        return buttons;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_column_of_copies_keeps_clear_of_the_overlay_buttons(int width, int height)
    {
        using HeadlessHost host = FrameHost.Create(width: width, height: height);
        ConnectWhisShadowStage stage = Open(host);
        Camera cam = Camera.Main!;
        var buttons = OverlayButtons(host);
        Assert.Contains(buttons, b => b.Name == "PauseLeft");
        Assert.Contains(buttons, b => b.Name == "OverlaySettingsButton");
        foreach (Transform copy in stage._draggableCarsContainer!.Children)
        {
            Bounds b = Picture(copy);
            Vector3 lo = cam.WorldToScreenPoint(b.Min), hi = cam.WorldToScreenPoint(b.Max);
            foreach ((string name, Vector2 c, float radius) in buttons)
            {
                // The nearest point of the picture's box to the round button's centre.
                float nx = Math.Clamp(c.X, MathF.Min(lo.X, hi.X), MathF.Max(lo.X, hi.X)), ny = Math.Clamp(c.Y, MathF.Min(lo.Y, hi.Y), MathF.Max(lo.Y, hi.Y));
                float gap = MathF.Sqrt((nx - c.X) * (nx - c.X) + (ny - c.Y) * (ny - c.Y)) - radius;
                Assert.True(gap > 8f, $"the {copy.GameObject.name} comes within {gap:0} px of {name} at {width}x{height}");
            }
        }
    }
}
