/*
 * Maps wheel and sticker sprites to their array positions and back, and since CarInfo.SaveState
 * writes the wheel position to Prefs, reordering WheelSprites changes what a saved number means.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Vehicles;

/// <summary>The one shared vehicle configuration: colours, wheel and sticker pictures, body materials.</summary>
public sealed class CarInfoConfig : Asset
{
    public Color RustColor = Color.white;
    public Color CleanColor = Color.white;
    public Sprite?[] WheelSprites = Array.Empty<Sprite?>();
    public Sprite? RustyWheelSprite;
    public Sprite? CarHolderSprite;
    public Color[] CarWindowColors = Array.Empty<Color>();
    public Sprite?[] Stickers = Array.Empty<Sprite?>();
    public Sprite? PlaceholderSticker;
    public Material? DefaultSpriteMaterial;
    public Material? GlitterMaterial;

    /// <summary>
    /// A number outside the array, such as the -1 saved for an unknown wheel, gives
    /// CarHolderSprite.
    /// </summary>
    public Sprite? GetWheelSprite(int num) =>
        num >= 0 && num < WheelSprites.Length ? WheelSprites[num] : CarHolderSprite;

    public Sprite? GetStickerSprite(int num) =>
        num >= 0 && num < Stickers.Length ? Stickers[num] : null;

    /// <summary>
    /// A null sprite is answered before the search, or it would match an empty slot.
    /// </summary>
    public int FindWheelSpritePosition(Sprite? sprite) => sprite is null ? -1 : Array.IndexOf(WheelSprites, sprite);

    public int FindStickerSpritePosition(Sprite? sprite) => sprite is null ? -1 : Array.IndexOf(Stickers, sprite);
}
