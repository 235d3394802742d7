using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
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
    public const int ConsentOrder = 10;

    private static readonly Color Sky = new(0.62f, 0.83f, 0.96f, 1f);

    /// <summary>The texts of the consent screen in one language.</summary>
    public sealed record ConsentTexts(string Title, string Body, string Accept, string Privacy, string Terms);

    public static readonly ConsentTexts English = new(
        "Hello, grown-ups!",
        "This game is made for small children.\nBefore you play, please read our privacy policy and terms of use.\nTap Accept to agree to them.",
        "Accept",
        "Privacy policy",
        "Terms of use");

    public static readonly ConsentTexts Russian = new(
        "Здравствуйте, взрослые!",
        "Эта игра сделана для маленьких детей.\nПеред игрой прочитайте, пожалуйста, политику конфиденциальности\nи условия использования. Нажмите Принять, чтобы согласиться.",
        "Принять",
        "Конфиденциальность",
        "Условия использования");

    public static ConsentTexts TextsFor(string language) => language == "rus" ? Russian : English;

    public static SceneDefinition Definition() => new(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        camObject.AddComponent<Camera>(c => c.backgroundColor = Sky);

        MainLevelLoader loader = BuildLoader();
        BuildConsent(loader);
        AdsContent.BuildStartup();
    }

    private static MainLevelLoader BuildLoader()
    {
        Canvas canvas = MakeCanvas("Loader", LoaderOrder, null);
        MakeImage("Sky", canvas.transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).color = Sky;
        MakeImage("Logo", canvas.transform, UiSprites + "Logo", Middle, new Vector2(0f, 120f), new Vector2(700f, 420f));
        Image back = MakeImage("Progress", canvas.transform, UiSprites + "ProgressBack", Middle, new Vector2(0f, -260f), new Vector2(800f, 80f));
        back.preserveAspect = false;
        Image fill = MakeImage("Fill", back.transform, UiSprites + "ProgressFill", Middle, Vector2.Zero, new Vector2(780f, 56f));
        fill.preserveAspect = false;
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        Slider slider = back.gameObject.AddComponent<Slider>(s =>
        {
            s.minValue = 0f;
            s.maxValue = 1f;
            s.fillImage = fill;
            s.interactable = false;
        });
        return canvas.gameObject.AddComponent<MainLevelLoader>(l => l._progresssSlider = slider);
    }

    /// <summary>
    /// The texts follow the stored language. The loader, which runs first, has already stored Russian on a
    /// Russian device, so the screen is read only when the gate starts.
    /// </summary>
    private static void BuildConsent(MainLevelLoader loader)
    {
        Canvas block = MakeCanvas("Consent", ConsentOrder, null);
        MakeImage("Sky", block.transform, null, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).color = Sky;
        Image window = MakeImage("Window", block.transform, UiSprites + "Window", Middle, new Vector2(0f, -20f), new Vector2(1360f, 960f));
        window.preserveAspect = false;
        MakeImage("Picture", window.transform, UiSprites + "ConsentPicture", Middle, new Vector2(0f, 250f), new Vector2(440f, 308f));
        Text title = MakeText("Title", window.transform, "", Middle, new Vector2(0f, 40f), new Vector2(1200f, 90f), 68f);
        Text body = MakeText("Body", window.transform, "", Middle, new Vector2(0f, -90f), new Vector2(1200f, 150f), 36f);
        body.color = Ink;
        body.outlineColor = Color.clear;
        body.bold = false;
        title.color = Ink;
        title.outlineColor = Color.clear;

        Button privacy = LabelledButton("PrivacyButton", window.transform, "ButtonBlue", new Vector2(-440f, -320f), new Vector2(380f, 133f), out Text privacyLabel);
        Button accept = LabelledButton("AcceptButton", window.transform, "ButtonGreen", new Vector2(0f, -320f), new Vector2(420f, 147f), out Text acceptLabel);
        Button terms = LabelledButton("TermsButton", window.transform, "ButtonBlue", new Vector2(440f, -320f), new Vector2(380f, 133f), out Text termsLabel);

        LockPrivacy gate = block.gameObject.AddComponent<LockPrivacy>(g =>
        {
            g.Block = block;
            g.Loader = loader;
        });
        accept.onClick.Bind(gate, nameof(LockPrivacy.ClickYes));
        privacy.onClick.Bind(gate, nameof(LockPrivacy.ClickRead));
        terms.onClick.Bind(gate, nameof(LockPrivacy.ClickReadTerms));
        block.gameObject.AddComponent<ConsentLabels>(c =>
        {
            c.Title = title;
            c.Body = body;
            c.Accept = acceptLabel;
            c.Privacy = privacyLabel;
            c.Terms = termsLabel;
        });
    }

    private static Button LabelledButton(string name, Transform parent, string sprite, Vector2 position, Vector2 size, out Text label)
    {
        Button b = MakeButton(name, parent, UiSprites + sprite, Middle, position, size);
        label = MakeText("Label", b.transform, "", Middle, Vector2.Zero, size - new Vector2(50f, 30f), 44f);
        return b;
    }

    /// <summary>Fills the consent screen's labels in the stored language when the screen starts.</summary>
    public sealed class ConsentLabels : Component
    {
        public Text? Title;
        public Text? Body;
        public Text? Accept;
        public Text? Privacy;
        public Text? Terms;

        protected override void Start()
        {
            ConsentTexts t = TextsFor(Preferences.GetString(MainCanvas.LanguageKey, "eng"));
            if (Title is not null) Title.text = t.Title;
            if (Body is not null) Body.text = t.Body;
            if (Accept is not null) Accept.text = t.Accept;
            if (Privacy is not null) Privacy.text = t.Privacy;
            if (Terms is not null) Terms.text = t.Terms;
        }
    }
}
