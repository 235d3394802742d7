/*
 * Builds the startup scene entirely in code: a camera, a loader canvas with a progress bar, a
 * consent canvas above it, and the startup objects that AdsContent adds. Build runs the steps in
 * order, and the loader must come before the consent screen because the MainLevelLoader it returns
 * is handed to the LockPrivacy component there. After building, control lies with the components:
 * the loader holds the slider that shows its progress, and LockPrivacy receives the clicks of the
 * three consent buttons.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Flow;
using static LittleWheels.Game.Content.MenuContent;

namespace LittleWheels.Game.Content;

/// <summary>The scene that opens first: the loader with its progress bar, and the consent screen over it.</summary>
public static class StartupScene
{
    public const string Name = "Startup";
    public const int BuildIndex = 0;

    public const int LoaderOrder = 0;
    /// <summary>
    /// Must stay above LoaderOrder, so that the consent canvas and its stretched sky cover the
    /// progress bar.
    /// </summary>
    public const int ConsentOrder = 10;

    /// <summary>
    /// Shared by the camera background and the stretched image of both canvases, so the colour does
    /// not change when one canvas gives way to another.
    /// </summary>
    private static readonly Color Sky = new(0.62f, 0.83f, 0.96f, 1f);

    /// <summary>
    /// Hands over Build as a delegate; no object is made until the definition's builder is invoked.
    /// </summary>
    public static SceneDefinition Definition() => new(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        camObject.AddComponent<Camera>(c => c.backgroundColor = Sky);

        MainLevelLoader loader = BuildLoader();
        BuildConsent(loader);
        AdsContent.BuildStartup();
    }

    private static MainLevelLoader BuildLoader()
    {
        Canvas canvas = MakeCanvas("Loader", LoaderOrder, null);
        MakeImage("Sky", canvas.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Sky;
        MakeImage("Logo", canvas.Transform, UiSprites + "Logo", Middle, new Vector2(0f, 120f), new Vector2(700f, 420f));
        Image back = MakeImage("Progress", canvas.Transform, UiSprites + "ProgressBack", Middle, new Vector2(0f, -260f), new Vector2(800f, 80f));
        back.preserveAspect = false;
        // Centred in the 800 by 80 back, this leaves a rim of 10 units at each end and 12 above
        // and below.
        Image fill = MakeImage("Fill", back.Transform, UiSprites + "ProgressFill", Middle, Vector2.Zero, new Vector2(780f, 56f));
        fill.preserveAspect = false;
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        // Display only: the player cannot drag it. With a range of 0 to 1 the value is the filled
        // fraction itself, so 0.25 stands for a quarter of the bar.
        Slider slider = back.GameObject.AddComponent<Slider>(s =>
        {
            s.minValue = 0f;
            s.maxValue = 1f;
            s.fillImage = fill;
            s.interactable = false;
        });
        return canvas.GameObject.AddComponent<MainLevelLoader>(l => l._progresssSlider = slider);
    }

    /// <summary>
    /// The texts follow the stored language. The loader, which runs first, has already stored Russian on a
    /// Russian device; the labels read their texts when they first show.
    /// </summary>
    private static void BuildConsent(MainLevelLoader loader)
    {
        Canvas block = MakeCanvas("Consent", ConsentOrder, null);
        MakeImage("Sky", block.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Sky;
        Image window = MakeImage("Window", block.Transform, UiSprites + "Window", Middle, new Vector2(0f, -20f), new Vector2(1360f, 960f));
        window.preserveAspect = false;
        MakeImage("Picture", window.Transform, UiSprites + "ConsentPicture", Middle, new Vector2(0f, 250f), new Vector2(440f, 308f));
        Text title = LocalizedText.Bind(MakeText("Title", window.Transform, "", Middle, new Vector2(0f, 40f), new Vector2(1200f, 90f), 68f), "consent.title");
        Text body = LocalizedText.Bind(MakeText("Body", window.Transform, "", Middle, new Vector2(0f, -90f), new Vector2(1260f, 150f), 36f), "consent.body");
        body.Color = Ink;
        body.outlineColor = Color.clear;
        body.bold = false;
        title.Color = Ink;
        title.outlineColor = Color.clear;

        // The two links side by side over the big Accept button: wide enough for "Условия использования" at full size.
        Button privacy = LabelledButton("PrivacyButton", window.Transform, "ButtonBlue", new Vector2(-300f, -238f), new Vector2(560f, 112f), "consent.privacy", 40f);
        // Centres at -300 and 300 with a width of 560 leave a gap of 40 between the links; a wider
        // button must also move outwards.
        Button terms = LabelledButton("TermsButton", window.Transform, "ButtonBlue", new Vector2(300f, -238f), new Vector2(560f, 112f), "consent.terms", 40f);
        // Spans y from -455 to -315: 21 under the links, whose lower edge is at -294, and 25 above
        // the window's bottom edge at -480.
        Button accept = LabelledButton("AcceptButton", window.Transform, "ButtonGreen", new Vector2(0f, -385f), new Vector2(460f, 140f), "consent.accept", 52f);

        // The same parental gate as in the main scene, for the links and a kiosk window's close button.
        GateDoor door = AdsContent.BuildGateWindow(null, null);
        LockPrivacy gate = block.GameObject.AddComponent<LockPrivacy>(g =>
        {
            g.Block = block;
            g.Loader = loader;
            g._gateDoor = door;
        });
        // The handlers are static and capture nothing; the gate reaches them as the argument, so
        // it has to exist before these bindings.
        accept.onClick.Bind(gate, static x => x.ClickYes());
        privacy.onClick.Bind(gate, static x => x.ClickRead());
        terms.onClick.Bind(gate, static x => x.ClickReadTerms());
    }

    /// <summary>
    /// The sprite is named without its UiSprites prefix, and key is a text key, not the text shown.
    /// The label box is 50 narrower and 30 lower than the button, so 560 by 112 leaves 510 by 82
    /// for the words.
    /// </summary>
    private static Button LabelledButton(string name, Transform parent, string sprite, Vector2 position, Vector2 size, string key, float fontSize)
    {
        Button b = MakeButton(name, parent, UiSprites + sprite, Middle, position, size);
        b.Image!.preserveAspect = false;
        LocalizedText.Bind(MakeText("Label", b.Transform, "", Middle, Vector2.Zero, size - new Vector2(50f, 30f), fontSize), key);
        return b;
    }
}
