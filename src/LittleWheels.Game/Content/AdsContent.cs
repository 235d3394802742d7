using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using static LittleWheels.Game.Content.MenuContent;

namespace LittleWheels.Game.Content;

/// <summary>
/// The ads controller that lives on from the start-up scene, and the grown-up windows of the main scene: the
/// menu's rating panel, the overlay's rate-us window and the parental gate in front of the policy and terms links.
/// </summary>
public static class AdsContent
{
    public const int ParentGateOrder = 35;
    public const int RateUsWindowOrder = 36;
    public const int LinkNoticeOrder = 41;
    public const int KeyCount = 10;
    public const int StarCount = 5;

    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        UiSprites + "StarEmpty", UiSprites + "StarFilled", UiSprites + "StarWhite", UiSprites + "AnswerButton",
        UiSprites + "ButtonGreen", UiSprites + "ButtonGrey", UiSprites + "ButtonYellow", UiSprites + "ButtonBlue",
        UiSprites + "Privacy", UiSprites + "Terms", UiSprites + "Rate", UiSprites + "Ok", UiSprites + "Goodbye",
    };

    /// <summary>
    /// The start-up scene's part: the house-ad networks and the ads controller, kept across the main-scene load.
    /// The analytics controller is not made here: nothing is recorded or sent while consent is still asked.
    /// </summary>
    public static AdsController BuildStartup()
    {
        HouseAdsInstaller.EnsureInstalled(Runtime.Current, GameEnvironment.Settings);
        if (AdsController.Instance is { } existing) return existing;
        var o = new SceneObject("AdsController");
        AdsController ads = o.AddComponent<AdsController>(a =>
        {
            a._debugMode = false;
            a.InterstitialCooldown = 90;
        });
        SceneObject.DontDestroyOnLoad(o);
        return ads;
    }

    /// <summary>The main scene's part, hung on what the menu content built.</summary>
    public static void BuildMain(MenuParts parts)
    {
        BuildRatingPanel(parts.RatePanelHost);
        BuildParentGate(parts.Ui, parts.UiRoot);
        BuildRateUsWindow(parts.Ui, parts.UiRoot);
    }

    // ---- Rating panel of the menu ----

    public static RatePanelManager BuildRatingPanel(SceneObject panel)
    {
        MakeImage("Dim", panel.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Dim;
        Image window = MakeImage("Window", panel.Transform, UiSprites + "Window", Middle, Vector2.Zero, new Vector2(1100f, 720f));
        window.preserveAspect = false;
        MakeImage("RatePicture", window.Transform, UiSprites + "Rate", Middle, new Vector2(0f, 230f), new Vector2(150f, 150f));
        Text title = LocalizedText.Bind(MakeText("Title", window.Transform, "", Middle, new Vector2(0f, 110f), new Vector2(960f, 90f), 64f), "rate.title");
        title.Color = Ink;
        title.outlineColor = Color.clear;

        RectTransform stars = MakeRect("StarsPanel", window.Transform, Middle, Middle, new Vector2(0f, -40f), new Vector2(900f, 170f));
        for (int i = 0; i < StarCount; i++)
        {
            Button star = MakeButton("Star" + (i + 1), stars.Transform, UiSprites + "StarEmpty", Middle, new Vector2((i - 2) * 175f, 0f), new Vector2(160f, 160f));
            // The filled picture is the first child: the panel switches it on and off.
            Image filled = MakeImage("Filled", star.Transform, UiSprites + "StarFilled", Middle, Vector2.Zero, new Vector2(160f, 160f));
            filled.raycastTarget = false;
        }

        // Rate and Later sit outside the stars panel: every button under it is a star.
        Button rate = LabelledButton("RateButton", window.Transform, "ButtonYellow", new Vector2(220f, -240f), new Vector2(400f, 140f), "rate.rate");
        Button later = LabelledButton("LaterButton", window.Transform, "ButtonGrey", new Vector2(-220f, -240f), new Vector2(400f, 140f), "rate.later");

        Sprite? clickable = Resources.Load<Sprite>(UiSprites + "ButtonGreen");
        RatePanelManager manager = panel.AddComponent<RatePanelManager>(m =>
        {
            m._activeOnStart = true;
            m._starsPanel = stars.Transform;
            m._clickableSprite = clickable;
            m._rateButton = rate;
        });
        rate.onClick.Bind(manager, static x => x.Rate());
        later.onClick.Bind(manager, static x => x.Close());
        return manager;
    }

    // ---- Parental gate and the grown-ups panel ----

    public static ParentControllManager BuildParentGate(UiController ui, Transform parent)
    {
        GateDoor door = BuildGateWindow(parent, ui);
        // The guarded panel lies beside the gate, not inside it: a right answer switches the gate object off.
        ParentControllManager gate = door._gate!;
        gate._guardedPanel = BuildGrownUpsPanel(ui, gate.Transform.Parent!, door, parent);
        gate._guardedPanel.Transform.SetSiblingIndex(gate.Transform.GetSiblingIndex());
        ui._parentControlWindow = door._window;
        ui._parentControlWindowManager = gate;
        ui._gateDoor = door;
        return gate;
    }

    /// <summary>
    /// The gate's window (dim, window, close button, the gate with its keypad and countdown) and the notice for a
    /// link that cannot be opened; <paramref name="ui"/> gives the click sound where there is an overlay.
    /// </summary>
    public static GateDoor BuildGateWindow(Transform? parent, UiController? ui)
    {
        Canvas canvas = MakeCanvas("ParentControlWindow", ParentGateOrder, parent);
        MakeImage("Dim", canvas.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Dim;
        Image window = MakeImage("Window", canvas.Transform, UiSprites + "Window", Middle, Vector2.Zero, GateWindowSize);
        window.preserveAspect = false;
        Button close = MakeButton("GateCloseButton", window.Transform, UiSprites + "Close", new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(128f, 128f));

        RectTransform gateRect = MakeRect("Gate", window.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        WindowTitle(gateRect.Transform, GateWindowSize, "gate.title");
        Text hint = InkText(LocalizedText.Bind(MakeText("Hint", gateRect.Transform, "", Middle, new Vector2(0f, 245f), new Vector2(1140f, 60f), 44f), "gate.hint"));
        hint.bold = false;

        // The question, the typed digits and the keys go away together while the gate makes a child wait.
        RectTransform keypad = MakeRect("Keypad", gateRect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text question = InkText(MakeText("Question", keypad.Transform, "", Middle, new Vector2(-190f, 120f), new Vector2(560f, 150f), 110f));
        question.alignment = TextAnchor.MiddleRight;
        Image box = MakeImage("EntryBox", keypad.Transform, UiSprites + "AnswerButton", Middle, new Vector2(240f, 120f), new Vector2(260f, 170f));
        box.raycastTarget = false;
        Text entry = MakeText("Entry", box.Transform, "", Middle, new Vector2(0f, 5f), new Vector2(220f, 130f), 84f);
        Text progress = InkText(MakeText("Progress", keypad.Transform, "", Middle, new Vector2(460f, 120f), new Vector2(140f, 70f), 44f));
        progress.bold = false;

        var labels = new List<Text>();
        var keys = new List<Button>();
        for (int i = 0; i < KeyCount; i++)
        {
            // 1 to 6 over 7, 8, 9, 0 and a wide OK, as a grown-up reads them row by row.
            int digit = (i + 1) % 10;
            int row = i / KeysPerRow, column = i % KeysPerRow;
            Button key = MakeButton("Key" + digit, keypad.Transform, UiSprites + "AnswerButton", Middle, KeyPlace(row, column, 1), new Vector2(KeyWidth, KeyHeight));
            labels.Add(MakeText("Label", key.Transform, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), Middle, new Vector2(0f, 5f), new Vector2(150f, 110f), 76f));
            keys.Add(key);
        }
        Button ok = MakeButton("KeyOk", keypad.Transform, UiSprites + "ButtonGreen", Middle, KeyPlace(1, KeyCount - KeysPerRow, 2), new Vector2(2f * KeyWidth + KeyGap, KeyHeight));
        ok.Image!.preserveAspect = false;
        MakeImage("Icon", ok.Transform, UiSprites + "Ok", Middle, Vector2.Zero, new Vector2(100f, 100f)).raycastTarget = false;
        Text countdown = InkText(MakeText("Countdown", gateRect.Transform, "", Middle, new Vector2(0f, -20f), new Vector2(1100f, 220f), 60f));

        ParentControllManager gate = gateRect.GameObject.AddComponent<ParentControllManager>(g =>
        {
            g.Answers = labels;
            g.Question = question;
            g.Entry = entry;
            g.Progress = progress;
            g._keypad = keypad.GameObject;
            g.Countdown = countdown;
        });
        countdown.GameObject.SetActive(false);
        FlashNotice notice = BuildLinkNotice(parent);
        GateDoor door = canvas.GameObject.AddComponent<GateDoor>(d =>
        {
            d._window = canvas;
            d._gate = gate;
            d._linkNotice = notice;
        });
        if (ui is not null) close.onClick.Bind(ui, static x => x.PlayClick());
        close.onClick.Bind(door, static (x, a) => x.SetState(a), false);
        for (int i = 0; i < keys.Count; i++)
        {
            if (ui is not null) keys[i].onClick.Bind(ui, static x => x.PlayClick());
            keys[i].onClick.Bind(gate, static (x, a) => x.ClickOnButton(a), labels[i]);
        }
        if (ui is not null) ok.onClick.Bind(ui, static x => x.PlayClick());
        ok.onClick.Bind(gate, static x => x.ClickOk());
        Fading(canvas);
        return door;
    }

    private const int KeysPerRow = 6;
    private const float KeyWidth = 180f, KeyHeight = 150f, KeyGap = 24f;

    /// <summary>The centre of a key that starts at <paramref name="column"/> and spans <paramref name="span"/> columns.</summary>
    private static Vector2 KeyPlace(int row, int column, int span)
    {
        float left = -(KeysPerRow * KeyWidth + (KeysPerRow - 1) * KeyGap) / 2f;
        float x = left + column * (KeyWidth + KeyGap) + (span * KeyWidth + (span - 1) * KeyGap) / 2f;
        return new Vector2(x, -70f - row * (KeyHeight + KeyGap));
    }

    private static Text InkText(Text t)
    {
        t.Color = Ink;
        t.outlineColor = Color.clear;
        return t;
    }

    /// <summary>"The page could not be opened": over every window, letting taps through to them.</summary>
    public static FlashNotice BuildLinkNotice(Transform? parent)
    {
        Canvas notice = MakeCanvas("LinkNotice", LinkNoticeOrder, parent);
        CanvasGroup fade = notice.GameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        Image card = MakeImage("Notice", notice.Transform, UiSprites + "Popup", Middle, new Vector2(0f, -300f), new Vector2(1000f, 240f));
        card.preserveAspect = false;
        card.raycastTarget = false;
        // Dark letters on the white card, like the gate's own texts.
        InkText(LocalizedText.Bind(MakeText("LinkNoticeLabel", card.Transform, "", Middle, Vector2.Zero, new Vector2(900f, 180f), 44f), "notice.nolink"));
        notice.Enabled = false;
        return notice.GameObject.AddComponent<FlashNotice>(n =>
        {
            n._canvas = notice;
            n._fade = fade;
        });
    }

    private static SceneObject BuildGrownUpsPanel(UiController ui, Transform window, GateDoor door, Transform uiRoot)
    {
        RectTransform panel = MakeRect("GrownUpsPanel", window, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        WindowTitle(panel.Transform, GateWindowSize, "grownups.title");
        Button privacy = LinkButton("PrivacyPolicyButton", panel.Transform, "Privacy", "grownups.privacy", new Vector2(0f, 200f));
        Button terms = LinkButton("TermsOfUseButton", panel.Transform, "Terms", "grownups.terms", new Vector2(0f, 60f));
        PlayTimer timer = BuildPlayTimer(ui, panel.Transform, door, uiRoot);
        // For a fullscreen or kiosk window, where there is no close button to reach.
        Button quit = LabelledButton("QuitButton", panel.Transform, "ButtonGrey", new Vector2(0f, -300f), new Vector2(640f, 120f), "grownups.quit");
        quit.onClick.Bind(ui, static x => x.PlayClick());
        quit.onClick.Bind(ui, static x => x.QuitGame());
        AddSoundSwitches(ui, panel.Transform);
        privacy.onClick.Bind(ui, static x => x.PlayClick());
        privacy.onClick.Bind(ui, static x => x.OpenPolicy());
        terms.onClick.Bind(ui, static x => x.PlayClick());
        terms.onClick.Bind(ui, static x => x.OpenTerms());
        panel.GameObject.SetActive(false);
        ui._playTimer = timer;
        return panel.GameObject;
    }

    /// <summary>The sound and music switches for a grown-up, at the two sides of the panel beside the links.</summary>
    private static void AddSoundSwitches(UiController ui, Transform panel)
    {
        Button sound = SwitchButton("GrownUpsSoundButton", panel, music: false, new Vector2(-530f, 130f), 150f);
        Button music = SwitchButton("GrownUpsMusicButton", panel, music: true, new Vector2(530f, 130f), 150f);
        sound.onClick.Bind(ui, static x => x.PlayClick());
        sound.onClick.Bind(ui, static x => x.ToggleSound());
        music.onClick.Bind(ui, static x => x.PlayClick());
        music.onClick.Bind(ui, static x => x.ToggleMusic());
    }

    public const int GoodbyeOrder = 34;

    /// <summary>The timer's row on the grown-ups panel (what is left, and one button per choice) and its goodbye screen.</summary>
    private static PlayTimer BuildPlayTimer(UiController ui, Transform panel, GateDoor door, Transform uiRoot)
    {
        Text status = InkText(MakeText("PlayTimerStatus", panel, "", Middle, new Vector2(0f, -40f), new Vector2(1100f, 60f), 44f));
        status.bold = false;
        var buttons = new Button[PlayTimer.Choices.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int minutes = PlayTimer.Choices[i];
            var size = new Vector2(200f, 110f);
            Button b = MakeButton("PlayTimer" + (minutes == 0 ? "Off" : minutes.ToString(System.Globalization.CultureInfo.InvariantCulture)), panel, UiSprites + "ButtonGrey", Middle, new Vector2((i - 2) * 220f, -140f), size);
            b.Image!.preserveAspect = false;
            MakeText("Label", b.Transform, PlayTimer.ChoiceText(minutes), Middle, Vector2.Zero, size - new Vector2(36f, 30f), 44f);
            buttons[i] = b;
        }
        (Canvas goodbye, Button lockButton) = BuildGoodbye(uiRoot);
        PlayTimer timer = ui.GameObject.AddComponent<PlayTimer>(t =>
        {
            t._goodbye = goodbye;
            t._gateDoor = door;
            t._choiceButtons = buttons;
            t._chosenSprite = Resources.Load<Sprite>(UiSprites + "ButtonGreen");
            t._otherSprite = Resources.Load<Sprite>(UiSprites + "ButtonGrey");
            t._status = status;
        });
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].onClick.Bind(ui, static x => x.PlayClick());
            buttons[i].onClick.Bind(timer, static (x, m) => x.Choose(m), PlayTimer.Choices[i]);
        }
        lockButton.onClick.Bind(ui, static x => x.PlayClick());
        lockButton.onClick.Bind(timer, static x => x.OpenGate());
        return timer;
    }

    private static readonly Color Night = new(0.13f, 0.17f, 0.33f, 1f);

    /// <summary>A calm night over the whole screen: a sleeping car under the moon, a goodbye, and the grown-ups' lock.</summary>
    private static (Canvas, Button) BuildGoodbye(Transform parent)
    {
        Canvas canvas = MakeCanvas("GoodbyeScreen", GoodbyeOrder, parent);
        // Over the whole screen and catching every tap: nothing under it moves.
        MakeImage("Night", canvas.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Night;
        MakeImage("GoodbyePicture", canvas.Transform, UiSprites + "Goodbye", Middle, new Vector2(0f, 110f), new Vector2(800f, 500f)).raycastTarget = false;
        RectTransform words = MakeRect("GoodbyeWords", canvas.Transform, Middle, Middle, new Vector2(0f, -270f), new Vector2(1300f, 200f));
        Text title = LocalizedText.Bind(MakeText("GoodbyeTitle", words.Transform, "", Middle, new Vector2(0f, 50f), new Vector2(1300f, 110f), 80f), "goodbye.title");
        title.outlineColor = Night;
        Text body = LocalizedText.Bind(MakeText("GoodbyeBody", words.Transform, "", Middle, new Vector2(0f, -50f), new Vector2(1300f, 80f), 52f), "goodbye.body");
        body.outlineColor = Night;
        body.bold = false;
        Button lockButton = MakeButton("GoodbyeLock", canvas.Transform, UiSprites + "Lock", new Vector2(1f, 0f), new Vector2(-110f, 110f), new Vector2(128f, 128f));
        lockButton.Image!.Color = new Color(1f, 1f, 1f, 0.8f);
        canvas.Enabled = false;
        return (canvas, lockButton);
    }

    /// <summary>A link button with its icon at the left and its label in the room right of the icon, so no letter is covered.</summary>
    private static Button LinkButton(string name, Transform parent, string icon, string key, Vector2 position)
    {
        var size = new Vector2(820f, 124f);
        Button b = MakeButton(name, parent, UiSprites + "ButtonBlue", Middle, position, size);
        b.Image!.preserveAspect = false;
        MakeImage("Icon", b.Transform, UiSprites + icon, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(100f, 100f)).raycastTarget = false;
        // The icon spans 40..140 from the left edge; the label starts past it and keeps the same margin at the right.
        const float left = 165f, right = 40f;
        Text label = MakeText("Label", b.Transform, "", Middle, new Vector2((left - right) / 2f, 0f), new Vector2(size.X - left - right, size.Y - 36f), 48f);
        LocalizedText.Bind(label, key);
        return b;
    }

    public static readonly Vector2 GateWindowSize = new(1300f, 900f);

    /// <summary>
    /// The window picture is stretched to its size, and its header band with it: from 30 to 140 of its 700 units
    /// of height. A title centred in that band, kept clear of the close button at the top right.
    /// </summary>
    public static Text WindowTitle(Transform window, Vector2 windowSize, string key, float fontSize = 64f)
    {
        float bandCentre = windowSize.Y * (0.5f - 85f / 700f);
        float bandHeight = windowSize.Y * 110f / 700f;
        Text title = MakeText("Title", window, "", Middle, new Vector2(0f, bandCentre), new Vector2(windowSize.X - 2f * 150f, bandHeight), fontSize);
        title.Color = Ink;
        title.outlineColor = Color.clear;
        return LocalizedText.Bind(title, key);
    }

    // ---- Rate-us window of the overlay ----

    public static RateUsWindow BuildRateUsWindow(UiController ui, Transform parent)
    {
        Canvas canvas = MakeCanvas("RateUsWindow", RateUsWindowOrder, parent);
        MakeImage("Dim", canvas.Transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).Color = Dim;
        // Wide enough for the Russian title in the band between the corners.
        var windowSize = new Vector2(1240f, 700f);
        Image window = MakeImage("Window", canvas.Transform, UiSprites + "Window", Middle, Vector2.Zero, windowSize);
        window.preserveAspect = false;
        WindowTitle(window.Transform, windowSize, "rateus.title", 52f);
        var stars = new Button[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // An empty star underneath shows where to tap while the white star on top is see-through.
            MakeImage("StarBack" + (i + 1), window.Transform, UiSprites + "StarEmpty", Middle, new Vector2((i - 2) * 175f, 20f), new Vector2(160f, 160f)).raycastTarget = false;
            Button star = MakeButton("RateStar" + (i + 1), window.Transform, UiSprites + "StarWhite", Middle, new Vector2((i - 2) * 175f, 20f), new Vector2(160f, 160f));
            star.Image!.Color = new Color(1f, 1f, 1f, 0f);
            stars[i] = star;
        }
        Button rate = LabelledButton("RateUsRateButton", window.Transform, "ButtonGreen", new Vector2(220f, -220f), new Vector2(400f, 140f), "rateus.rate");
        Button close = LabelledButton("RateUsCloseButton", window.Transform, "ButtonGrey", new Vector2(-220f, -220f), new Vector2(400f, 140f), "rateus.close");
        rate.onClick.Bind(ui, static x => x.PlayClick());
        close.onClick.Bind(ui, static x => x.PlayClick());

        RateUsWindow w = canvas.GameObject.AddComponent<RateUsWindow>(r =>
        {
            r._mainController = ui;
            r._canvas = canvas;
            r._starButtons = stars;
            r._rateButton = rate;
            r._closeButton = close;
        });
        Fading(canvas);
        w.SetState(false);
        ui._rateUsWindowController = w;
        return w;
    }

    private static Button LabelledButton(string name, Transform parent, string sprite, Vector2 position, Vector2 size, string key)
    {
        Button b = MakeButton(name, parent, UiSprites + sprite, Middle, position, size);
        b.Image!.preserveAspect = false;
        LocalizedText.Bind(MakeText("Label", b.Transform, "", Middle, Vector2.Zero, size - new Vector2(60f, 36f), 48f), key);
        return b;
    }
}
