using LittleWheels.Engine;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Content;

/// <summary>What the menu content built, for the content that adds to it (rating panel, gate, rate-us window).</summary>
public sealed record MenuParts(
    MainCanvas Menu,
    UiController Ui,
    ScrollCarouselDisassembled Carousel,
    SceneObject RatePanelHost,
    RectTransform SettingsPanel,
    Transform UiRoot);
