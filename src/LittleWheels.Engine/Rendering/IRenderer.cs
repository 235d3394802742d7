namespace LittleWheels.Engine.Rendering;

/// <summary>The backend that draws a runtime's frame.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}
