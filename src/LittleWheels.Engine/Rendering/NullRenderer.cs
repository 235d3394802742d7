namespace LittleWheels.Engine.Rendering;

/// <summary>Draws nothing (headless runs and tests).</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Runtime runtime) { }
}
