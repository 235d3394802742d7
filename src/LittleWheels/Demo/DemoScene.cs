/*
 * Builds a garage scene entirely in code: camera, backdrop, looping music, up to one vehicle per
 * row of a table, a controller, and a canvas with a title and a back button. Definition captures
 * the language and leads to Build, which takes its resources from Runtime.Current, so a runtime
 * must exist by then. The order inside Build matters: the vehicles are assembled first, the
 * controller receives the finished array, and BuildUi then wires the button to that controller.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;

namespace LittleWheels.Demo;

/// <summary>The garage with three vehicles, a title and a back button, until the game's own scenes exist.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    public const int BuildIndex = 0;

    /// <summary>Floor line of the stage backgrounds (world units below the centre).</summary>
    public const float FloorY = -2.6f;

    /// <summary>
    /// Each x becomes a vehicle's home in world units, and the tint reaches only the parts whose
    /// role is Body. The row order also decides the sorting layer, later rows being drawn in front.
    /// </summary>
    private static readonly (string name, Color tint, float x)[] Vehicles =
    {
        ("FireTruck", Hex(0xE63946), -9.3f),
        ("Bus", Hex(0xFFD166), 0f),
        ("Police", Hex(0x8ECAE6), 9.3f),
    };

    public const float VehicleScale = 1.5f;

    public static SceneDefinition Definition(string language) => new(Name, BuildIndex, _ => Build(language));

    public static void Build(string language)
    {
        ResourceDb res = Runtime.Current.Resources;

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Hex(0xEAF6FB);
        // A height of 0 falls back to 16:9 instead of dividing by zero. The cast comes before the
        // division, since 1920 / 1080 in whole numbers would give 1 rather than 1.78.
        cam.orthographicSize = DemoCameraFit.SizeFor(Screen.height == 0 ? 16f / 9f : (float)Screen.width / Screen.height);
        camObj.AddComponent<DemoCameraFit>();

        var bg = new SceneObject("Background");
        SpriteRenderer bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = res.Load<Sprite>("Sprites/Backgrounds/Garage");
        // Vehicle layers start at 0 and add 100 each, so the backdrop stays behind as long as no
        // part's own order goes as low as this.
        bgr.sortingOrder = -1000;

        var music = new SceneObject("Music");
        AudioSource ms = music.AddComponent<AudioSource>();
        ms.clip = res.Load<AudioClip>("Music/Menu");
        ms.loop = true;
        ms.volume = 0.5f;

        AudioClip? tap = res.Load<AudioClip>("Sounds/Celebrations/pop");
        AudioClip? drop = res.Load<AudioClip>("Sounds/drag_success");

        var garage = new SceneObject("Vehicles");
        var built = new List<DemoVehicle>();
        foreach ((string name, Color tint, float x) in Vehicles)
        {
            DemoVehicle? v = VehicleAssembler.Build(name, res, garage.transform, tint);
            // A vehicle that could not be built leaves its place on the floor empty. The others
            // keep their x, and layers stay consecutive because they come from built.Count.
            if (v is null) continue;
            v.transform.localScale = new Vector3(VehicleScale, VehicleScale, 1);
            // Must match localScale above: dragging enlarges relative to baseScale and dropping
            // tweens back to it, so a mismatch would resize the vehicle after its first drag.
            v.baseScale = VehicleScale;
            v.home = new Vector3(x, FloorY, 0);
            v.transform.position = v.home;
            v.layer = built.Count;
            v.tapSound = tap;
            v.dropSound = drop;
            // Tap and Drop look for this source on the vehicle's own object, and play nothing when
            // it is absent.
            v.gameObject.AddComponent<AudioSource>();
            built.Add(v);
        }

        var controllerObj = new SceneObject("Demo");
        DemoController controller = controllerObj.AddComponent<DemoController>();
        controller.sceneCamera = cam;
        controller.vehicles = built.ToArray();

        BuildUi(res, controller, language);
        ms.Play();
    }

    private static void BuildUi(ResourceDb res, DemoController controller, string language)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920, 1080);
        canvas.matchWidthOrHeight = 0.5f;

        var title = new SceneObject("Title", canvasObj.transform);
        RectTransform trt = title.AddComponent<RectTransform>();
        trt.anchorMin = trt.anchorMax = new Vector2(0.5f, 1f);
        trt.pivot = new Vector2(0.5f, 1f);
        trt.sizeDelta = new Vector2(1100, 170);
        trt.anchoredPosition = new Vector2(0, -36);
        Text text = title.AddComponent<Text>();
        text.text = language == "rus" ? "Машинки" : "Little Wheels";
        text.fontSize = 120;
        text.color = Color.white;
        text.outlineColor = Hex(0x2B2D42);

        var back = new SceneObject("BackButton", canvasObj.transform);
        RectTransform brt = back.AddComponent<RectTransform>();
        brt.anchorMin = brt.anchorMax = new Vector2(0f, 1f);
        brt.pivot = new Vector2(0f, 1f);
        brt.sizeDelta = new Vector2(150, 150);
        brt.anchoredPosition = new Vector2(40, -40);
        Image img = back.AddComponent<Image>();
        img.sprite = res.Load<Sprite>("Sprites/UI/Back");
        img.preserveAspect = true;
        Button button = back.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(controller.Back);
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1, fully opaque: 0xFFD166 gives 255, 209 and 102, so
    /// about 1, 0.82 and 0.4.
    /// </summary>
    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
