namespace LittleWheels.Engine;

/// <summary>Anything with a tint that colour and fade tweens can drive (sprites, UI images, texts).</summary>
public interface IColorable
{
    Color Color { get; set; }
}
