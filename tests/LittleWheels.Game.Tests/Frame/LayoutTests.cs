/*
 * Measures the labels of the consent screen and the menu's windows with the real font file and
 * compares the result with the boxes the UI layout gives them. OpenEverything forces the windows
 * open together, BoxOf turns a rectangle into scaled edges, and Ink works out where the letters
 * fall inside it. The main test gathers complaints over both scenes and reports them at the end,
 * while the second checks that visible window pictures have a title. Layout must run before
 * anything is measured, because the boxes are read from the laid-out transforms.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>
/// Every grown-up window laid out in both languages on the screens the game meets: each label fits its box at
/// its own size, no icon covers a letter, and window titles sit inside the window's header band.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// One font file, loaded once for the class, measures all labels here, so the widths hold only
    /// for labels drawn in this font.
    /// </summary>
    private static readonly FontMetrics Font = new(Path.Combine(TestScene.Assets!, "Fonts", "Comfortaa-Bold.ttf"));

    // The window picture's header band, from 30 to 140 of its 700 units of height (it is stretched with the window).
    private const float BandTop = 30f / 700f, BandBottom = 140f / 700f;

    /// <summary>
    /// Edges after scaling, with y growing upwards: Top is the larger number, and a height is Top
    /// minus Bottom.
    /// </summary>
    private readonly record struct Box(float Left, float Right, float Bottom, float Top)
    {
        public float CentreY => (Bottom + Top) / 2f;
    }

    /// <summary>
    /// Only the centre goes through the transform; the size is multiplied by the scale. A rectangle
    /// 100 wide at scale 0.5 with its centre at x 200 spans 175 to 225. A mirrored element has a
    /// negative scale, hence the absolute value. Rotation isn't taken into account.
    /// </summary>
    private static Box BoxOf(RectTransform r)
    {
        Vector3 c = r.Transform.TransformPoint(new Vector3(r.Rect.Center, 0));
        Vector3 s = r.Transform.LossyScale;
        float w = r.Rect.Width * MathF.Abs(s.X), h = r.Rect.Height * MathF.Abs(s.Y);
        return new Box(c.X - w / 2f, c.X + w / 2f, c.Y - h / 2f, c.Y + h / 2f);
    }

    /// <summary>Where the letters of a label are drawn: measured at its size, shrunk to its box when wider, placed by its alignment.</summary>
    private static (Box ink, float shrink) Ink(Text t)
    {
        Box box = BoxOf(t.RectTransform!);
        float size = t.fontSize * t.Transform.LossyScale.X;
        (float w, float h) = Font.Measure(t.PlainText, size);
        // Text 250 wide in a box of 200 gets 0.8. The height is multiplied by the same factor, so
        // the letters keep their proportions.
        float shrink = w > box.Right - box.Left ? (box.Right - box.Left) / w : 1f;
        w *= shrink;
        h *= shrink;
        // The remainder by three gives the column of the alignment: 0 left, 1 centre, anything
        // else right. Text 100 wide centred in a box from 0 to 200 starts at 50. The row is
        // ignored, and the letters are put at the middle of the box's height.
        int col = (int)t.alignment % 3;
        float left = col switch { 0 => box.Left, 1 => (box.Left + box.Right - w) / 2f, _ => box.Right - w };
        return (new Box(left, left + w, box.CentreY - h / 2f, box.CentreY + h / 2f), shrink);
    }

    /// <summary>
    /// Needs a host already launched to the menu, because it looks up the UI controller and the
    /// menu canvas and uses them without a null check.
    /// </summary>
    private static void OpenEverything(HeadlessHost host)
    {
        UiController ui = UiController.Instance!;
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        ui.SetSettingsWindowState(true);
        ui.SetStateParentControl(true);
        // Switched on directly, without an answer to the gate, so that the labels of the guarded
        // page are laid out as well.
        ui._parentControlWindowManager!._guardedPanel!.SetActive(true);
        ui.SetRateUsWindowState(true);
        ui.FlashNoRewardLoaded();
        ui._gateDoor!._linkNotice!.Flash();
        ui._playTimer!._goodbye!.Enabled = true;
        menu._rateUsPanel!.SetActive(true);
        foreach (HouseAdKind kind in Enum.GetValues<HouseAdKind>())
            foreach (string network in new[] { "kids", "mediation" })
                HouseAdScreen.Build(kind, network).Show(5f);
        // The step lets the opened windows update, and the layout then places them. In the other
        // order the boxes could be those from before the step.
        host.Step();
        host.Runtime.UI.Layout();
    }

    /// <summary>
    /// Two languages by four sizes make eight cases: 4:3, 16:9 and 21:9 at a height of 1080, and a
    /// small 4:3 screen.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string language in new[] { "eng", "rus" })
            foreach ((int w, int h) in new[] { (1440, 1080), (1920, 1080), (2520, 1080), (640, 480) })
                data.Add(language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Labels_fit_beside_their_icons_and_titles_sit_in_their_band(string language, int width, int height)
    {
        // Gathered and not asserted one by one, so that a single run names all the misplaced
        // labels for this language and size.
        var problems = new List<string>();
        // The consent screen and the menu are separate launches. The host is disposed at the end
        // of each round, before the next one is created.
        foreach (bool consent in new[] { true, false })
        {
            using HeadlessHost host = FrameHost.Create(width: width, height: height);
            if (consent)
            {
                // The language is stored before the scene starts, so the labels are laid out in it
                // from the beginning.
                FrameHost.Launch(host, rt => rt.Prefs.SetString("Language", language));
                Assert.True(host.TapUI("PrivacyButton"), "the consent screen's link opens its gate");
                SceneObject.FindFirstObjectByType<FlashNotice>()!.Flash();
            }
            else
            {
                FrameHost.LaunchToMenu(host, rt => rt.Prefs.SetString("Language", language));
                OpenEverything(host);
            }
            host.Runtime.UI.Layout();
            foreach (LocalizedText l in SceneObject.FindObjectsByType<LocalizedText>())
            {
                Text t = l.GetComponent<Text>()!;
                string where = $"'{t.text.Replace("\n", " ", StringComparison.Ordinal)}' ({t.GameObject.name} under {t.Transform.Parent?.GameObject.name})";
                // Line breaks are left out, since they aren't letters to look up in the font.
                Assert.All(t.PlainText.Where(c => c != '\n'), c => Assert.True(Font.Has(c), $"the font has '{c}' of {where}"));
                (Box ink, float shrink) = Ink(t);
                // Up to five percent of shrinking is accepted. A text of 260 in a box of 250 gets
                // 0.96 and passes; one of 270 gets 0.93 and is reported.
                if (shrink < 0.95f) problems.Add($"{where} is shrunk to {shrink:P0} of its size");

                // An icon beside the label in the same button.
                foreach (Transform sibling in t.Transform.Parent!.Children)
                {
                    // Passes over the label itself and siblings that have no image.
                    if (sibling == t.Transform || sibling.GameObject.GetComponent<Image>() is not { } icon) continue;
                    Box b = BoxOf(icon.RectTransform!);
                    // Two boxes overlap when they do so on both axes. The comparisons are strict,
                    // so an icon that just touches the letters is accepted. The icon is held
                    // against the letters and not the label's box, which may well reach under it.
                    if (b.Right > ink.Left && b.Left < ink.Right && b.Top > ink.Bottom && b.Bottom < ink.Top)
                        problems.Add($"{where} is covered by its icon '{sibling.GameObject.name}'");
                }

                // A title in a window picture with a header band.
                if (t.GameObject.name != "Title") continue;
                // Climbs from the label's parent and stops at the nearest picture named Window, so
                // a nested window is judged by its own band.
                Image? window = null;
                for (Transform? p = t.Transform.Parent; p is not null && window is null; p = p.Parent)
                    if (p.GameObject.GetComponent<Image>() is { sprite.name: "Window" } img) window = img;
                if (window is null) continue;
                Box w = BoxOf(window.RectTransform!);
                float h = w.Top - w.Bottom;
                // The band is measured down from the top edge. A window 1400 high with its top at
                // 1600 has its band from 1540 down to 1320.
                float bandTop = w.Top - BandTop * h, bandBottom = w.Top - BandBottom * h;
                bool picture = t.Transform.Parent!.Children.Any(c => c.GameObject.name.EndsWith("Picture", StringComparison.Ordinal));
                if (picture) continue; // a window whose band holds a picture has its title below it
                // Half a unit of slack on either side keeps rounding from being reported.
                if (ink.Top > bandTop + 0.5f || ink.Bottom < bandBottom - 0.5f)
                    problems.Add($"{where} runs out of its header band ({ink.Bottom:0}..{ink.Top:0} against {bandBottom:0}..{bandTop:0})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("eng")]
    [InlineData("rus")]
    public void Every_window_picture_carries_a_title(string language)
    {
        using HeadlessHost host = FrameHost.Create(width: 1920, height: 1080);
        FrameHost.LaunchToMenu(host, rt => rt.Prefs.SetString("Language", language));
        OpenEverything(host);
        // Only pictures that are active in the hierarchy count, since a hidden page shows nobody a
        // missing title.
        var windows = SceneObject.FindObjectsByType<Image>()
            .Where(i => i.sprite?.name == "Window" && i.GameObject.ActiveInHierarchy)
            .ToList();
        // Proves that the search found real windows: the check over the list would pass if the
        // list were empty.
        Assert.Contains(windows, w => w.Transform.Parent?.GameObject.name == "SettingsWindow");
        Assert.All(windows, w =>
        {
            // The gate and the grown-ups' panel each hold their title in a page of the window.
            bool titled = w.GetComponentsInChildren<Text>().Any(t => t.GameObject.name == "Title" && t.GameObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0);
            Assert.True(titled, $"the window under {w.Transform.Parent?.GameObject.name} has a title");
        });
    }
}
