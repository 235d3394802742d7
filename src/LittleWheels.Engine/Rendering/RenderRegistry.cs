namespace LittleWheels.Engine.Rendering;

// Placeholder until drawing state lands.
public sealed class RenderRegistry
{
    public void EndFrame() { }
}
