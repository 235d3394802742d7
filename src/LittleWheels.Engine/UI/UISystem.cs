namespace LittleWheels.Engine.UI;

// Placeholder until the UI canvas lands.
public sealed class UISystem
{
    private readonly Runtime _rt;
    public UISystem(Runtime rt) => _rt = rt;
    internal void ProcessInput() { _ = _rt; }
}
