using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Tests.PlayThrough;

namespace LittleWheels.Game.Tests.Levels;

/// <summary>The picture book's row of vehicle pictures, played from the menu on the screens the game meets.</summary>
public class VehicleStripTests
{
    private sealed class Book : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LearnNewTransportStage Stage;
        public readonly VehicleStrip Strip;
        public readonly LearnBot Bot;

        public Book(int width, int height)
        {
            Host = FrameHost.Create(width: width, height: height, seed: 2);
            MinigameTableTests.OpenFromMenu(Host, Minigames.Named("LearnTransport")!);
            Stage = SceneObject.FindFirstObjectByType<LearnNewTransportStage>()!;
            Strip = Stage._strip!;
            Bot = new LearnBot(Host, Stage);
            Bot.WaitForVehicle();
        }

        public string Page => Stage.Car!.gameObject.name.Replace("(Clone)", "");

        public Transform[] Shown => Strip._pictures.Where(p => p.gameObject.activeInHierarchy).ToArray();

        public void TapPicture(string name)
        {
            Transform picture = Strip._pictures[Strip.IndexOf(name)];
            Assert.True(picture.gameObject.activeInHierarchy, $"{name}'s picture is in the strip's window");
            Host.Tap(Box(picture).center.XY());
        }

        public void Dispose() => Host.Dispose();
    }

    private static Bounds Box(Transform t)
    {
        SpriteRenderer[] srs = t.gameObject.GetComponentsInChildren<SpriteRenderer>().Where(sr => sr.sprite is not null).ToArray();
        Vector3 min = srs.Select(sr => sr.bounds.min).Aggregate(Vector3.Min), max = srs.Select(sr => sr.bounds.max).Aggregate(Vector3.Max);
        return new Bounds((min + max) / 2f, (max - min) / 2f);
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>At the first page and after each jump of the arrows: whole pictures, inside the screen, with no arrow over one.</summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Whole_pictures_lie_between_the_arrows_inside_the_screen(int width, int height)
    {
        using var book = new Book(width, height);
        Camera cam = Camera.main!;
        float half = cam.orthographicSize * cam.aspect;
        float left = cam.transform.position.X - half, right = cam.transform.position.X + half;
        var seen = new HashSet<string>();
        for (int jump = 0; jump < 4; jump++)
        {
            Transform[] shown = book.Shown;
            Assert.True(shown.Length >= 3, $"{shown.Length} pictures in the window");
            var arrows = new[] { "StripLeft", "StripRight" }
                .Select(n => book.Strip.transform.children.First(c => c.gameObject.name == n))
                .Where(a => a.gameObject.activeInHierarchy).ToArray();
            foreach (Transform a in arrows.Concat(shown))
            {
                Bounds b = Box(a);
                Assert.True(b.min.X >= left && b.max.X <= right, $"{a.gameObject.name} spans {b.min.X:0.00}..{b.max.X:0.00} on a view of {left:0.00}..{right:0.00}");
            }
            foreach (Transform a in arrows)
                foreach (Transform p in shown)
                    Assert.False(Overlap(Box(a), Box(p)), $"{a.gameObject.name} lies over the picture of {p.gameObject.name}");
            foreach (Transform p in shown) seen.Add(p.gameObject.name);

            Transform next = book.Strip.transform.children.First(c => c.gameObject.name == "StripRight");
            if (!next.gameObject.activeInHierarchy) break;
            book.Host.Tap(next.position.XY());
            book.Host.Step(30);
        }
        // The arrows lead to the end of the list.
        Assert.Contains(LearnContent.VehicleNames[^1], seen);
    }

    [Fact]
    public void A_picture_brings_its_vehicle_and_the_strip_keeps_the_page_in_view_across_a_return()
    {
        using var book = new Book(1920, 1080);
        Assert.Equal(LearnContent.VehicleNames[0], book.Page);

        // The last picture in the window, then on past it with the forward button.
        string last = book.Shown[^1].gameObject.name;
        book.TapPicture(last);
        book.Bot.WaitForVehicle();
        Assert.Equal(last, book.Page);
        book.Bot.Step(forward: true);
        book.Bot.WaitForVehicle();
        string page = book.Page;
        Assert.Equal(LearnContent.VehicleNames[Array.IndexOf(LearnContent.VehicleNames, last) + 1], page);
        Transform marked = book.Strip._pictures[book.Strip.IndexOf(page)];
        Assert.True(marked.gameObject.activeInHierarchy, "the page's picture slid into the window");
        Assert.All(book.Strip._pictures.Where(p => p != marked), p => Assert.True(p.localScale.X < marked.localScale.X, $"{p.gameObject.name} is smaller than the page's"));

        // The page's own picture says its name again and stays.
        int wins = book.Host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, -1);
        book.TapPicture(page);
        book.Host.Step(30);
        Assert.False(book.Stage._restartingStage);
        Assert.Equal(wins, book.Host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, -1));

        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        menu.ReturnToMainMenu();
        book.Host.Step(90);
        menu.LoadLevel(Minigames.Named("LearnTransport")!.Find()!);
        book.Bot.WaitForVehicle();
        Assert.Equal(LearnContent.VehicleNames[0], book.Page);
        Assert.Equal(LearnContent.VehicleNames[0], book.Shown[0].gameObject.name);
    }
}
