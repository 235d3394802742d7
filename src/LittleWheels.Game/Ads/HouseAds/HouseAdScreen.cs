using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>
/// One house ad on screen: a banner in a corner, or a full-screen card that a grown-up closes with the close button.
/// A rewarded card counts down before its reward and its close button turn into "done".
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const int SortingOrder = 900;
    public const float BannerWidth = 640f;
    public const float BannerHeight = 100f;
    public const float CloseSize = 150f;

    public HouseAdKind Kind;
    public string Network = "";
    internal Canvas? _canvas;
    internal RectTransform? _banner;
    internal Button? _closeButton;
    internal Text? _countdownText;
    internal float _countdown;

    [NonSerialized] public Action? Closed;
    [NonSerialized] public Action? RewardEarned;
    [NonSerialized] private bool _rewardGiven;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shows the ad; a rewarded card restarts its countdown.</summary>
    public void Show(float rewardSeconds = 0f)
    {
        _countdown = rewardSeconds;
        _rewardGiven = false;
        UpdateCountdownText();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Moves a banner to a corner: "top_right", "top_left", "bottom_right", "bottom_left", "top_center", "bottom_center".</summary>
    public void SetPosition(string position)
    {
        if (_banner is null) return;
        Vector2 anchor = AnchorOf(position);
        _banner.anchorMin = _banner.anchorMax = _banner.pivot = anchor;
        _banner.AnchoredPosition = Vector2.Zero;
    }

    public static Vector2 AnchorOf(string position) => position switch
    {
        "top_left" => new Vector2(0f, 1f),
        "top_center" => new Vector2(0.5f, 1f),
        "bottom_left" => new Vector2(0f, 0f),
        "bottom_center" => new Vector2(0.5f, 0f),
        "bottom_right" => new Vector2(1f, 0f),
        _ => new Vector2(1f, 1f),
    };

    protected override void Update()
    {
        if (Kind != HouseAdKind.Rewarded || _rewardGiven) return;
        _countdown -= Time.DeltaTime;
        if (_countdown <= 0f)
        {
            _rewardGiven = true;
            RewardEarned?.Invoke();
        }
        UpdateCountdownText();
    }

    private void UpdateCountdownText()
    {
        if (_countdownText is null) return;
        _countdownText.text = _countdown > 0f
            ? ((int)MathF.Ceiling(_countdown)).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Strings.Get("ad.done");
    }

    private void OnClose()
    {
        Hide();
        Closed?.Invoke();
    }

    /// <summary>Closes the topmost full-screen card as its close button would (the back key); false when none is up.</summary>
    public static bool CloseTopCard()
    {
        HouseAdScreen? top = null;
        foreach (HouseAdScreen s in SceneObject.FindObjectsByType<HouseAdScreen>())
        {
            if (s.Kind == HouseAdKind.Banner || !s.IsShown) continue;
            if (top is null || s.Kind > top.Kind) top = s;
        }
        if (top is null) return false;
        top.OnClose();
        return true;
    }

    /// <summary>Builds the hidden screen of one ad kind for a network.</summary>
    public static HouseAdScreen Build(HouseAdKind kind, string network)
    {
        var root = new SceneObject($"HouseAd{kind}_{network}");
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder + (int)kind;
        HouseAdScreen screen = root.AddComponent<HouseAdScreen>();
        screen.Kind = kind;
        screen.Network = network;
        screen._canvas = canvas;
        if (kind == HouseAdKind.Banner) BuildBanner(screen);
        else BuildCard(screen, kind);
        root.SetActive(false);
        return screen;
    }

    private static void BuildBanner(HouseAdScreen screen)
    {
        RectTransform banner = Rect("Banner", screen.Transform, new Vector2(1f, 1f), new Vector2(BannerWidth, BannerHeight), Vector2.Zero);
        Image img = banner.GameObject.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("Sprites/UI/AdBanner");
        img.Color = img.sprite is null ? new Color(0.55f, 0.79f, 0.9f, 1f) : Color.white;
        screen._banner = banner;
        // The picture's cars fill the middle: tag and title share the sky band above them.
        // Room for the longest tag ("Реклама: партнёрская сеть") at its full size.
        AdTag(Label(banner.Transform, "Tag", "", new Vector2(0f, 1f), new Vector2(236, 26), new Vector2(16, -6), 15f), screen.Network).alignment = TextAnchor.MiddleLeft;
        // The title stays clear of the play button at the right end.
        LocalizedText.Bind(Label(banner.Transform, "Title", "", new Vector2(0f, 1f), new Vector2(280, 28), new Vector2(262, -5), 20f), "ad.banner.title");
    }

    private static void BuildCard(HouseAdScreen screen, HouseAdKind kind)
    {
        RectTransform dim = Rect("Backdrop", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        Image dimImg = dim.GameObject.AddComponent<Image>();
        dimImg.Color = new Color(0.17f, 0.18f, 0.26f, 0.85f);

        RectTransform card = Rect("Card", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(1600, 900), Vector2.Zero);
        Image cardImg = card.GameObject.AddComponent<Image>();
        cardImg.sprite = Resources.Load<Sprite>("Sprites/UI/AdInterstitial");
        cardImg.preserveAspect = true;
        cardImg.Color = cardImg.sprite is null ? new Color(0.55f, 0.79f, 0.9f, 1f) : Color.white;

        string title = kind == HouseAdKind.Rewarded ? "ad.rewarded.title" : "ad.interstitial.title";
        // Kept clear of the close button in the card's top-right corner.
        LocalizedText.Bind(Label(card.Transform, "Title", "", new Vector2(0.5f, 1f), new Vector2(1260, 120), new Vector2(-20, -130), 56f), title);
        AdTag(Label(card.Transform, "Tag", "", new Vector2(0f, 1f), new Vector2(560, 60), new Vector2(40, -30), 36f), screen.Network).alignment = TextAnchor.MiddleLeft;
        if (kind == HouseAdKind.Rewarded)
            screen._countdownText = Label(card.Transform, "Countdown", "", new Vector2(0.5f, 0.5f), new Vector2(400, 160), new Vector2(0, 60), 120f);

        // The close button sits at the card's corner, big and plain, for a grown-up hand.
        RectTransform close = Rect("HouseAdClose", card.Transform, new Vector2(1f, 1f), new Vector2(CloseSize, CloseSize), new Vector2(-30, -30));
        Image closeImg = close.GameObject.AddComponent<Image>();
        closeImg.sprite = Resources.Load<Sprite>("Sprites/UI/Close");
        closeImg.preserveAspect = true;
        closeImg.Color = closeImg.sprite is null ? new Color(0.9f, 0.22f, 0.27f, 1f) : Color.white;
        Button button = close.GameObject.AddComponent<Button>();
        button.targetGraphic = closeImg;
        button.onClick.AddListener(screen.OnClose);
        screen._closeButton = button;
    }

    /// <summary>"Ad: " and the network's name, both in the player's language.</summary>
    private static Text AdTag(Text label, string network) => LocalizedText.Bind(label, "ad.tag", "ad.network." + network);

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position, float fontSize)
    {
        RectTransform rt = Rect(name, parent, anchor, size, position);
        Text t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.Color = Color.white;
        t.outlineColor = new Color(0.17f, 0.18f, 0.26f, 1f);
        return t;
    }
}
