using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.UI;

/// <summary>A sprite stretched over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    public ImageFill fillMethod;
    public float fillAmount = 1f;
    public Material? material;
}
