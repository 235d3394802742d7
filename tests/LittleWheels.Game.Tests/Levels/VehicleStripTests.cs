/*
 * Plays the picture book on a full game host and checks the strip of vehicle pictures by tapping
 * it as a child would. Book opens the minigame from the menu, finds the stage, its strip and a
 * bot, and waits for the first vehicle. One test walks the strip with its right arrow on several
 * screen shapes and compares the bounds of pictures and arrows. The other moves between pages by
 * picture and by button, then leaves and opens the book again.
 */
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
    /// <summary>
    /// Ready to use once constructed: the book is open and its first vehicle has arrived. It owns
    /// the host, so disposing the book ends the game.
    /// </summary>
    private sealed class Book : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LearnNewTransportStage Stage;
        public readonly VehicleStrip Strip;
        public readonly LearnBot Bot;

        public Book(int width, int height)
        {
            Host = FrameHost.Create(width: width, height: height, seed: 2);
            // The minigame has to be opened before the stage is looked up, and the strip and the
            // bot are then taken from that stage.
            MinigameTableTests.OpenFromMenu(Host, Minigames.Named("LearnTransport")!);
            Stage = SceneObject.FindFirstObjectByType<LearnNewTransportStage>()!;
            Strip = Stage._strip!;
            Bot = new LearnBot(Host, Stage);
            Bot.WaitForVehicle();
        }

        /// <summary>
        /// The vehicle on the stage is a copy, so its suffix is cut off to get a name that can be
        /// compared with LearnContent.VehicleNames.
        /// </summary>
        public string Page => Stage.Car!.GameObject.name.Replace("(Clone)", "");

        /// <summary>
        /// Pictures outside the window are inactive. The result keeps the strip's order, so its
        /// first and last entries are the ends of the window.
        /// </summary>
        public Transform[] Shown => Strip._pictures.Where(p => p.GameObject.ActiveInHierarchy).ToArray();

        public void TapPicture(string name)
        {
            Transform picture = Strip._pictures[Strip.IndexOf(name)];
            // Checked before the tap, because a tap at a hidden picture's place would hit
            // something else or nothing and fail later with a less clear message.
            Assert.True(picture.GameObject.ActiveInHierarchy, $"{name}'s picture is in the strip's window");
            Host.Tap(Box(picture).Center.XY());
        }

        public void Dispose() => Host.Dispose();
    }

    private static Bounds Box(Transform t)
    {
        // Renderers without a sprite are left out, as they show nothing. At least one must remain,
        // or Aggregate throws on the empty sequence.
        SpriteRenderer[] srs = t.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(sr => sr.sprite is not null).ToArray();
        Vector3 min = srs.Select(sr => sr.Bounds.Min).Aggregate(Vector3.Min), max = srs.Select(sr => sr.Bounds.Max).Aggregate(Vector3.Max);
        // Bounds takes the centre and half the size: a span from -1 to 3 becomes centre 1 and
        // extent 2.
        return new Bounds((min + max) / 2f, (max - min) / 2f);
    }

    /// <summary>
    /// Compares X and Y and ignores depth. The comparisons are strict, so boxes that merely touch
    /// at an edge do not overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>At the first page and after each jump of the arrows: whole pictures, inside the screen, with no arrow over one.</summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Whole_pictures_lie_between_the_arrows_inside_the_screen(int width, int height)
    {
        using var book = new Book(width, height);
        Camera cam = Camera.Main!;
        // The orthographic size is half the view's height, so multiplying by the aspect gives half
        // its width. A size of 5 at 1920 by 1080 gives about 8.89.
        float half = cam.orthographicSize * cam.Aspect;
        float left = cam.Transform.Position.X - half, right = cam.Transform.Position.X + half;
        var seen = new HashSet<string>();
        // Looks at four windows at most, so the end of the list must be reachable in three jumps.
        for (int jump = 0; jump < 4; jump++)
        {
            Transform[] shown = book.Shown;
            Assert.True(shown.Length >= 3, $"{shown.Length} pictures in the window");
            // An arrow may be hidden, so just the active ones are measured.
            var arrows = new[] { "StripLeft", "StripRight" }
                .Select(n => book.Strip.Transform.Children.First(c => c.GameObject.name == n))
                .Where(a => a.GameObject.ActiveInHierarchy).ToArray();
            foreach (Transform a in arrows.Concat(shown))
            {
                Bounds b = Box(a);
                Assert.True(b.Min.X >= left && b.Max.X <= right, $"{a.GameObject.name} spans {b.Min.X:0.00}..{b.Max.X:0.00} on a view of {left:0.00}..{right:0.00}");
            }
            foreach (Transform a in arrows)
                foreach (Transform p in shown)
                    Assert.False(Overlap(Box(a), Box(p)), $"{a.GameObject.name} lies over the picture of {p.GameObject.name}");
            foreach (Transform p in shown) seen.Add(p.GameObject.name);

            Transform next = book.Strip.Transform.Children.First(c => c.GameObject.name == "StripRight");
            // A hidden right arrow marks the end of the list.
            if (!next.GameObject.ActiveInHierarchy) break;
            book.Host.Tap(next.Position.XY());
            // Gives the strip time to slide before the pictures are measured again.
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
        string last = book.Shown[^1].GameObject.name;
        book.TapPicture(last);
        book.Bot.WaitForVehicle();
        Assert.Equal(last, book.Page);
        book.Bot.Step(forward: true);
        book.Bot.WaitForVehicle();
        string page = book.Page;
        // The button moves on by one from the tapped picture, not from the page before it. This
        // needs a vehicle after the last one in the window, or the index would run past the list.
        Assert.Equal(LearnContent.VehicleNames[Array.IndexOf(LearnContent.VehicleNames, last) + 1], page);
        Transform marked = book.Strip._pictures[book.Strip.IndexOf(page)];
        Assert.True(marked.GameObject.ActiveInHierarchy, "the page's picture slid into the window");
        // The page's picture is marked by size, so it must be larger than each of the others,
        // hidden ones included.
        Assert.All(book.Strip._pictures.Where(p => p != marked), p => Assert.True(p.LocalScale.X < marked.LocalScale.X, $"{p.GameObject.name} is smaller than the page's"));

        // The page's own picture says its name again and stays.
        int wins = book.Host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, -1);
        book.TapPicture(page);
        book.Host.Step(30);
        Assert.False(book.Stage._restartingStage);
        // The saved index must be the same as before the tap. Reading with a default of -1 also
        // covers a key that is not yet stored.
        Assert.Equal(wins, book.Host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, -1));

        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        menu.ReturnToMainMenu();
        book.Host.Step(90);
        // Book still holds the stage and strip found at the first opening, so the checks below
        // rely on the same objects being used again.
        menu.LoadLevel(Minigames.Named("LearnTransport")!.Find()!);
        book.Bot.WaitForVehicle();
        // Reopening begins at the first vehicle and not at the page that was left, and the strip
        // has gone back with it, so the first picture leads the window.
        Assert.Equal(LearnContent.VehicleNames[0], book.Page);
        Assert.Equal(LearnContent.VehicleNames[0], book.Shown[0].GameObject.name);
    }
}
