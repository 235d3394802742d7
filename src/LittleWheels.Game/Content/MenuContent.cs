/*
 * Builds the main menu, the overlay and its windows as scene objects in code. Build makes the
 * background, then the overlay, then the menu, because the menu's buttons bind to the UiController
 * and back button that BuildOverlay hands out. In both builders the controls come first, then the
 * component that takes them as fields, and last the click handlers that need that component as
 * their target. Everything on a canvas goes through the Make builders at the end, which set the
 * anchoring, scaling and text style. No changing state is kept here: what was built leaves through
 * return values, out parameters and MenuParts.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Content;

/// <summary>
/// The main menu, the in-game overlay with its windows and the camera sizing, plus the small UI builders the
/// start-up scene shares. Screen layout is for a 1920 x 1080 reference matched by height, so wide screens get
/// more room at the sides and nothing shrinks.
/// </summary>
public static class MenuContent
{
    /// <summary>
    /// Ends in a slash because sprite names are appended to it directly, as in UiSprites + "Back";
    /// MinigameSprites works the same way.
    /// </summary>
    public const string UiSprites = "Sprites/UI/";
    public const string MinigameSprites = "Sprites/UI/Minigames/";
    public const string MenuBackground = "Sprites/Backgrounds/Menu";
    public const string ClickSound = "Sounds/UI/click";

    /// <summary>
    /// Sorting orders decide which canvas lies in front, and a higher one wins: menu 10, overlay
    /// 20, selection veil 25, settings 30, notice 40, cover from 90. BuildCover adds the layer's
    /// index to CoverOrder, so its four layers take 90 to 93 and those numbers must stay free.
    /// </summary>
    public const int MenuOrder = 10;
    public const int OverlayOrder = 20;
    public const int SettingsOrder = 30;
    public const int NoticeOrder = 40;
    public const int SelectionOverlayOrder = 25;
    public const int CoverOrder = 90;
    public const string LoadingSound = "Sounds/UI/loading";

    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>
    /// The outline MakeText gives its white letters, which keeps them readable on pale pictures.
    /// </summary>
    public static readonly Color Ink = new(0.16f, 0.19f, 0.29f, 1f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.15f, 0.55f);

    /// <summary>Keeps the visible width at the stage width from 4:3 to 20:9.</summary>
    public static AnimationCurve CameraSizeCurve() => new(
        new Keyframe(0f, 0f, 0.601f, 0.601f),
        new Keyframe(0.125f, 0.0792f, 0.6659f, 0.6659f),
        new Keyframe(0.25f, 0.1671f, 0.7419f, 0.7419f),
        new Keyframe(0.375f, 0.2652f, 0.8318f, 0.8318f),
        new Keyframe(0.5f, 0.3757f, 0.939f, 0.939f),
        new Keyframe(0.625f, 0.5009f, 1.0684f, 1.0684f),
        new Keyframe(0.75f, 0.644f, 1.2264f, 1.2264f),
        new Keyframe(0.875f, 0.8091f, 1.4224f, 1.4224f),
        new Keyframe(1f, 1f, 1.6692f, 1.6692f));

    /// <summary>The resources the menu draws, loaded ahead while the main scene loads.</summary>
    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        MenuBackground,
        UiSprites + "Back", UiSprites + "Language", UiSprites + "Settings", UiSprites + "Window", UiSprites + "Close",
        UiSprites + "SoundOn", UiSprites + "SoundOff", UiSprites + "MusicOn", UiSprites + "MusicOff",
        UiSprites + "Popup", UiSprites + "NoVideo", UiSprites + "Lock", ClickSound, LoadingSound,
    };

    /// <summary>The menu for the given minigames (button pictures by default after their names), the overlay and its windows.</summary>
    public static MenuParts Build(IReadOnlyList<CarSelectionController> minigames, IReadOnlyList<string>? buttonArt = null)
    {
        BuildBackground();
        var uiRoot = new SceneObject("Interface");
        // Must run before BuildMenu, which binds its buttons to ui and adds the return to the menu
        // to back.
        UiController ui = BuildOverlay(uiRoot.Transform, out RectTransform settingsPanel, out Button back);
        MainCanvas menu = BuildMenu(minigames, buttonArt, ui, back, out ScrollCarouselDisassembled carousel, out SceneObject ratePanel);
        return new MenuParts(menu, ui, carousel, ratePanel, settingsPanel, uiRoot.Transform);
    }

    /// <summary>
    /// Hands the controller its camera and size curve. MainScene.Build calls this with a camera
    /// whose size FitWidth has already set from the current aspect.
    /// </summary>
    public static CameraController AddCameraController(Camera cam) =>
        cam.GameObject.AddComponent<CameraController>(c =>
        {
            c._mainCam = cam;
            c._camSizeCurve = CameraSizeCurve();
        });

    private static void BuildBackground()
    {
        // A sprite in the world and not on a canvas: it stays at the origin, where the camera
        // starts, so it drops out of view when the camera climbs to a minigame's height.
        var o = new SceneObject("MenuBackground");
        o.Transform.Position = new Vector3(0f, 0f, 0f);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(MenuBackground);
        // Far below zero so that other world sprites draw over it; the side pieces get the same
        // order and stay level with the middle.
        sr.SortingOrder = -100;
        ContentKit.MirroredSides(o, sr.SortingOrder);
    }

    /// <summary>
    /// The lists run in parallel: button i, picture i and minigame i belong together. A given
    /// buttonArt therefore needs at least as many entries as there are minigames, or the index runs
    /// out of range; without one, each picture is looked up by the minigame's object name.
    /// </summary>
    private static MainCanvas BuildMenu(IReadOnlyList<CarSelectionController> minigames, IReadOnlyList<string>? buttonArt, UiController ui, Button back,
        out ScrollCarouselDisassembled carousel, out SceneObject ratePanel)
    {
        Canvas canvas = MakeCanvas("MainCanvas", MenuOrder, null);
        SceneObject root = canvas.GameObject;
        RectTransform panel = MakeRect("MainMenuPanel", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        RectTransform strip = MakeRect("MinigameCarousel", panel.Transform, Middle, Middle, new Vector2(0f, -40f), new Vector2(1700f, 560f));
        // An invisible backing so a swipe that starts between buttons still moves the strip.
        strip.GameObject.AddComponent<Image>(i => i.Color = Color.clear);

        var buttons = new List<Button>();
        for (int i = 0; i < minigames.Count; i++)
        {
            // The object name is the row's name, so the button below comes out as "NameButton",
            // the same text as Minigame.ButtonName. Changing the suffix here alone would break
            // that match.
            string name = minigames[i].GameObject.name;
            // The slot is the strip's direct child and the button sits inside it, 40 units
            // smaller, so the strip can place slots while the button's own effects act on the
            // button.
            RectTransform slot = MakeRect(name + "Slot", strip.Transform, Middle, Middle, Vector2.Zero, new Vector2(440f, 440f));
            Button button = MakeButton(name + "Button", slot.Transform, buttonArt?[i] ?? MinigameSprites + name,
                Middle, Vector2.Zero, new Vector2(400f, 400f));
            // The target travels as an argument and the lambda is static, so it captures nothing;
            // a handler that needs a value gets it as a further argument of Bind.
            button.onClick.Bind(ui, static x => x.PlayClick());
            button.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = true);
            buttons.Add(button);
        }
        carousel = strip.GameObject.AddComponent<ScrollCarouselDisassembled>(c =>
        {
            // The same 440 as the slots made above; change both together, or the strip reckons
            // with a size its slots don't have.
            c.itemSize = new Vector2(440f, 440f);
            c.minScale = 0.6f;
            c.maxScale = 1f;
            c.spacing = 40f;
        });

        panel.GameObject.AddComponent<MinigameButtonAnimation>(a =>
        {
            // Copied only now that the loop has filled the list, as an array taken earlier would
            // miss buttons. With no minigames it is simply empty.
            a._buttons = buttons.ToArray();
            a._duration = 1f;
            a.curve = PulseCurve();
        });

        Button language = MakeButton("LanguageButton", panel.Transform, UiSprites + "Language", TopLeft, new Vector2(120f, -120f), new Vector2(150f, 150f));
        language.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = true);
        // "ENG" is only the starting text; the label goes to MainCanvas below as its
        // current-language label.
        Text languageLabel = MakeText("LanguageLabel", panel.Transform, "ENG", TopLeft, new Vector2(300f, -120f), new Vector2(200f, 100f), 64f);
        languageLabel.alignment = TextAnchor.MiddleLeft;

        Button settings = MakeButton("SettingsButton", panel.Transform, UiSprites + "Settings", TopRight, new Vector2(-120f, -120f), new Vector2(150f, 150f));
        settings.onClick.Bind(ui, static x => x.PlayClick());
        // The window and the switches inside it are separate states, and both start off. Opening
        // sets the first and toggles the second; the close button in BuildOverlay makes the
        // matching pair of calls, so a change to one button needs the same change to the other.
        settings.onClick.Bind(ui, static (x, a) => x.SetSettingsWindowState(a), true);
        settings.onClick.Bind(ui, static x => x.ToggleSoundSettings());
        settings.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = true);

        // An empty, full-screen host, switched off. It leaves as MenuParts.RatePanelHost, for
        // other content to fill.
        ratePanel = MakeRect("RateUsPanel", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;
        ratePanel.SetActive(false);

        // C# doesn't let a lambda capture an out parameter, so the configuring lambda below uses
        // this local copy.
        SceneObject ratePanelObject = ratePanel;
        MainCanvas menu = root.AddComponent<MainCanvas>(m =>
        {
            m._mainMenuPanel = panel.GameObject;
            m._rateUsPanel = ratePanelObject;
            m._returnToMainMenuButton = back;
            m._currentLanguage = languageLabel;
            m._minigames = buttons.ToArray();
        });
        // Needs a second loop because the menu, the target of LoadLevel, takes the finished
        // buttons and so is made after them. The minigame is passed as a value on each turn, so
        // every button keeps its own level.
        for (int i = 0; i < minigames.Count; i++) buttons[i].onClick.Bind(menu, static (x, a) => x.LoadLevel(a), minigames[i]);
        language.onClick.Bind(ui, static x => x.PlayClick());
        language.onClick.Bind(menu, static x => x.ChangeLanguage());
        // The back button's click sound is already bound in BuildOverlay; only the return to the
        // menu is added here, once the menu exists.
        back.onClick.Bind(menu, static x => x.ReturnToMainMenu());
        return menu;
    }

    /// <summary>A gentle swell and settle that ends at the resting scale.</summary>
    public static AnimationCurve PulseCurve() => new(
        new Keyframe(0f, 1f),
        new Keyframe(0.3f, 1.12f),
        new Keyframe(0.65f, 0.97f),
        new Keyframe(1f, 1f));

    /// <summary>
    /// Given both to the window's picture and to its title, so the title is laid out for the size
    /// the window really has.
    /// </summary>
    private static readonly Vector2 SettingsWindowSize = new(1000f, 700f);

    /// <summary>
    /// Puts all the overlay's canvases under one UiController object. The settings panel goes out
    /// for content that adds to it, the back button for BuildMenu, which knows where it leads.
    /// </summary>
    private static UiController BuildOverlay(Transform parent, out RectTransform settingsPanel, out Button back)
    {
        var o = new SceneObject("UiController", parent);

        Canvas overlay = MakeCanvas("InGameOverlay", OverlayOrder, o.Transform);
        RectTransform pause = MakeRect("PauseButton", overlay.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // One Button on the full-screen parent serves both corner pictures, so a handler is bound
        // once whichever side is showing. The left picture is the starting side.
        back = pause.GameObject.AddComponent<Button>();
        SceneObject pauseLeft = MakeImage("PauseLeft", pause.Transform, UiSprites + "Back", TopLeft, new Vector2(120f, -120f), new Vector2(150f, 150f)).GameObject;
        // Below the top-right banner (100 px high) with a finger's width to spare.
        SceneObject pauseRight = MakeImage("PauseRight", pause.Transform, UiSprites + "Back", TopRight, new Vector2(-120f, -250f), new Vector2(150f, 150f)).GameObject;
        pauseRight.SetActive(false);
        // Two switches start off, the button's object and its canvas; the back button is visible
        // only when both are on.
        pause.GameObject.SetActive(false);
        overlay.Enabled = false;

        Canvas settings = MakeCanvas("SettingsWindow", SettingsOrder, o.Transform);
        // Made before the window so that it lies behind it. With stretch set, the anchor, position
        // and size passed here are ignored.
        MakeImage("Dim", settings.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Dim;
        Image window = MakeImage("Window", settings.Transform, UiSprites + "Window", Middle, Vector2.Zero, SettingsWindowSize);
        settingsPanel = window.RectTransform!;
        AdsContent.WindowTitle(window.Transform, SettingsWindowSize, "settings.title");
        RectTransform popup = MakeRect("SoundSettings", window.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Both switches are 240 wide and their centres 360 apart, which leaves 120 units between
        // them.
        Button sound = SwitchButton("SoundButton", popup.Transform, music: false, new Vector2(-180f, 60f), 240f);
        Button music = SwitchButton("MusicButton", popup.Transform, music: true, new Vector2(180f, 60f), 240f);
        Button close = MakeButton("CloseButton", window.Transform, UiSprites + "Close", new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(128f, 128f));
        Button parents = MakeButton("ParentsButton", window.Transform, UiSprites + "Lock", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(128f, 128f));
        popup.GameObject.SetActive(false);
        // Also switches the canvas off, so the settings window starts hidden like the others.
        Fading(settings);

        // The vehicle-selection overlay: a soft veil over the stage, shown only while a stage asks for it.
        Canvas selection = MakeCanvas("CarSelectionOverlay", SelectionOverlayOrder, o.Transform);
        MakeImage("Veil", selection.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = new Color(1f, 1f, 1f, 0.35f);
        selection.Enabled = false;

        BuildCover(o.Transform);

        // Lies under the overlay canvas, so it shows and hides together with the back button's
        // canvas. Its buttons have no click sound yet, because ui doesn't exist at this point.
        RectTransform inGameSettings = BuildInGameSettings(overlay.Transform);

        Canvas notice = MakeCanvas("NoRewardLoaded", NoticeOrder, o.Transform);
        // Wired as Fading would do it, but the group is kept in a local because UiController needs
        // it too. It lets touches through, so the notice never blocks what lies beneath.
        CanvasGroup fade = notice.GameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        notice.GameObject.AddComponent<BaseWindow>(w =>
        {
            w._canvas = notice;
            w._canvasGroup = fade;
        });
        Image card = MakeImage("Notice", notice.Transform, UiSprites + "Popup", Middle, Vector2.Zero, new Vector2(600f, 400f));
        MakeImage("NoVideo", card.Transform, UiSprites + "NoVideo", Middle, new Vector2(0f, 40f), new Vector2(200f, 200f));
        // The text is left empty because the binding supplies it from the key.
        LocalizedText.Bind(MakeText("NoVideoLabel", card.Transform, "", Middle, new Vector2(0f, -110f), new Vector2(520f, 80f), 48f), "notice.novideo");
        notice.Enabled = false;

        // Not null: MakeButton puts the picture on the button's own object and makes it the target
        // graphic.
        Image soundImage = sound.Image!;
        Image musicImage = music.Image!;
        UiController ui = o.AddComponent<UiController>(u =>
        {
            u._inGameOverlay = overlay;
            u._pauseLeft = pauseLeft;
            u._pauseRight = pauseRight;
            u._carSelectionOverlay = selection;
            u._settingsWindow = settings;
            u._noRewardLoadedWindow = notice;
            u._noRewardLoadedFade = fade;
            u._soundSettingsCanvas = popup.GameObject;
            // Order matters here and in the sprites below, which come as on and off for each
            // button in turn: 0 and 1 for sound, 2 and 3 for music. Reorder both arrays together.
            u._soundButtons = new[] { soundImage, musicImage };
            u._soundSprites = new[]
            {
                Resources.Load<Sprite>(UiSprites + "SoundOn"), Resources.Load<Sprite>(UiSprites + "SoundOff"),
                Resources.Load<Sprite>(UiSprites + "MusicOn"), Resources.Load<Sprite>(UiSprites + "MusicOff"),
            };
            u._clickSound = Resources.Load<AudioClip>(ClickSound);
            u._inGameSettings = inGameSettings;
        });
        // Adds only the click sound; what these buttons do is left to the SettingsPanel that
        // BuildInGameSettings gave them to.
        foreach (Button b in inGameSettings.GameObject.GetComponentsInChildren<Button>()) b.onClick.Bind(ui, static x => x.PlayClick());
        back.onClick.Bind(ui, static x => x.PlayClick());
        foreach (Button b in new[] { sound, music, close, parents }) b.onClick.Bind(ui, static x => x.PlayClick());
        sound.onClick.Bind(ui, static x => x.ToggleSound());
        music.onClick.Bind(ui, static x => x.ToggleMusic());
        // The reverse of the menu's settings button: first the switches, then the window around
        // them.
        close.onClick.Bind(ui, static x => x.ToggleSoundSettings());
        close.onClick.Bind(ui, static (x, a) => x.SetSettingsWindowState(a), false);
        parents.onClick.Bind(ui, static (x, a) => x.SetStateParentControl(a), true);
        return ui;
    }

    /// <summary>
    /// The sound and music switches inside every minigame: a small settings button beside the back button (placed
    /// by <see cref="UiController.SetPauseSide"/>, clear of the banner and of every stage's tools) that opens a
    /// panel with the two switches.
    /// </summary>
    private static RectTransform BuildInGameSettings(Transform overlay)
    {
        // Starts beside the left back button, the side that is showing at first. The open button
        // and the panel are its children, so moving this one rectangle moves them both.
        RectTransform root = MakeRect("InGameSettings", overlay, TopLeft, TopLeft, UiController.SettingsBesidePauseLeft, new Vector2(100f, 100f));
        // Small and up at the edge, beside the back button: above every stage's tools, pieces and shadows.
        Button open = MakeButton("OverlaySettingsButton", root.Transform, UiSprites + "Settings", Middle, Vector2.Zero, new Vector2(100f, 100f));
        Image panel = MakeImage("OverlaySettingsPanel", root.Transform, UiSprites + "Popup", Middle, new Vector2(UiController.SettingsPanelShift, -260f), new Vector2(640f, 270f));
        // MakeImage keeps a sprite's proportions; here the picture must fill the whole 640 by 270,
        // or the buttons would stand outside it.
        panel.preserveAspect = false;
        // Only the buttons take touches; one that lands between them passes through the panel's
        // picture.
        panel.raycastTarget = false;
        // The row is spaced evenly by 30 units: sound spans -290 to -90, music -60 to 140 and
        // close 170 to 290, which also leaves 30 at either end of the 640-wide panel. A new size
        // or position needs the others worked out again.
        Button sound = SwitchButton("OverlaySoundButton", panel.Transform, music: false, new Vector2(-190f, 0f), 200f);
        Button music = SwitchButton("OverlayMusicButton", panel.Transform, music: true, new Vector2(40f, 0f), 200f);
        Button close = MakeButton("OverlaySettingsClose", panel.Transform, UiSprites + "Close", Middle, new Vector2(230f, 0f), new Vector2(120f, 120f));
        Sprite? Load(string name) => Resources.Load<Sprite>(UiSprites + name);
        root.GameObject.AddComponent<SettingsPanel>(p =>
        {
            p._settingsPanel = panel.Transform;
            p._musicButton = music;
            p._musicOnSprite = Load("MusicOn");
            p._musicOffSprite = Load("MusicOff");
            p._soundButton = sound;
            p._soundOnSprite = Load("SoundOn");
            p._soundOffSprite = Load("SoundOff");
            p._openButton = open;
            p._closeButton = close;
        });
        return root;
    }

    /// <summary>A sound or music switch whose picture always shows the switch's state.</summary>
    public static Button SwitchButton(string name, Transform parent, bool music, Vector2 position, float size)
    {
        // The button is made with the "on" picture, whatever the setting is; the SoundSwitchView
        // gets both pictures and the flag that tells it which setting to show.
        string on = music ? "MusicOn" : "SoundOn", off = music ? "MusicOff" : "SoundOff";
        Button b = MakeButton(name, parent, UiSprites + on, Middle, position, new Vector2(size, size));
        Image image = b.Image!;
        b.GameObject.AddComponent<SoundSwitchView>(v =>
        {
            v._image = image;
            v._onSprite = Resources.Load<Sprite>(UiSprites + on);
            v._offSprite = Resources.Load<Sprite>(UiSprites + off);
            v._music = music;
        });
        return b;
    }

    /// <summary>
    /// The screen cover: four full-screen layers in the palette's calm colours, each its own canvas, hidden on
    /// creation; it stands ready for a transition that wants to hide the screen while a scene changes.
    /// </summary>
    private static LoadingScreenAnimator BuildCover(Transform parent)
    {
        var holder = new SceneObject("LoadingScreen", parent);
        // The number of colours sets the number of layers, so a colour added here gets its own
        // canvas and the next sorting order. The last colour lies on top.
        Color[] layers =
        {
            new(0.55f, 0.80f, 0.95f, 1f), new(0.99f, 0.86f, 0.45f, 1f), new(0.60f, 0.85f, 0.55f, 1f), new(0.94f, 0.97f, 1f, 1f),
        };
        var canvases = new Canvas[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            Canvas c = MakeCanvas("CoverLayer" + (i + 1), CoverOrder + i, holder.Transform);
            MakeImage("Fill", c.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = layers[i];
            canvases[i] = c;
        }
        return holder.AddComponent<LoadingScreenAnimator>(a =>
        {
            a._stages = canvases;
            a._loadingSound = Resources.Load<AudioClip>(LoadingSound);
        });
    }

    /// <summary>Makes a window canvas fade in and out (a <see cref="BaseWindow"/> over a canvas group), hidden to begin with.</summary>
    public static BaseWindow Fading(Canvas canvas)
    {
        // Reuses a group the canvas already has, but adds a BaseWindow on every call, so call it
        // once for each canvas.
        CanvasGroup group = canvas.GameObject.GetComponent<CanvasGroup>() ?? canvas.GameObject.AddComponent<CanvasGroup>();
        BaseWindow window = canvas.GameObject.AddComponent<BaseWindow>(w =>
        {
            w._canvas = canvas;
            w._canvasGroup = group;
        });
        canvas.Enabled = false;
        return window;
    }

    // ---- UI builders ----

    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors run from 0 to 1 with y pointing up, so the top is 1 and offsets into the screen are
    /// negative in y: (120, -120) from the top left, (-120, -120) from the top right.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A root canvas; canvases are never nested, so each window hides with its own switch.</summary>
    public static Canvas MakeCanvas(string name, int sortingOrder, Transform? parent)
    {
        // A null parent makes a top-level object, as for the main menu's canvas.
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = sortingOrder;
            c.referenceResolution = ReferenceResolution;
            // 1 scales by height alone, so a canvas is 1080 units high on any screen and only its
            // width varies: 2400 units at 20:9, 1440 at 4:3.
            c.matchWidthOrHeight = 1f;
        });
    }

    /// <summary>An element anchored at one point of its parent (min = max), or spanning between two.</summary>
    public static RectTransform MakeRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        // The size is added to the span between the anchors. With both anchors at one point it is
        // the element's size; with anchors (0, 0) and (1, 1), a zero size and position fill the
        // parent exactly.
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.sizeDelta = size;
            r.AnchoredPosition = position;
        });
    }

    /// <summary>
    /// A null sprite gives a plain rectangle for the caller to colour, as the dimming, veil and
    /// cover layers do. A picture that loads as null ends up the same way, without kept
    /// proportions.
    /// </summary>
    public static Image MakeImage(string name, Transform parent, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool stretch = false)
    {
        RectTransform r = stretch
            ? MakeRect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            : MakeRect(name, parent, anchor, anchor, position, size);
        Sprite? s = sprite is null ? null : Resources.Load<Sprite>(sprite);
        return r.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = s;
            i.preserveAspect = s is not null;
        });
    }

    /// <summary>
    /// Picture and button share one object, so the given size is both what is drawn and what can be
    /// pressed.
    /// </summary>
    public static Button MakeButton(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image img = MakeImage(name, parent, sprite, anchor, position, size);
        return img.GameObject.AddComponent<Button>(b => b.targetGraphic = img);
    }

    /// <summary>
    /// Gives all labels one look: bold white with an Ink outline. Callers change what differs
    /// afterwards, as the language label does with its alignment.
    /// </summary>
    public static Text MakeText(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        RectTransform r = MakeRect(name, parent, anchor, anchor, position, size);
        return r.GameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.Color = Color.white;
            t.outlineColor = Ink;
            t.bold = true;
        });
    }
}
