/*
 * Base for drawable components: enabling one adds it to the current runtime's render registry, and
 * disabling or detaching removes it, so subclasses need only supply their bounds and whatever they
 * draw.
 */
namespace LittleWheels.Engine.Rendering;

/// <summary>Something drawn in the world, in sorting order then depth.</summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;
    [NonSerialized] internal int _sequence;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public Material? sharedMaterial;

    public abstract Bounds Bounds { get; }

    internal override void EngineEnable() => Runtime.Current.Rendering.Add(this);
    internal override void EngineDisable() => Runtime.Current.Rendering.Remove(this);
    internal override void EngineDetach() => Runtime.Current.Rendering.Remove(this);
}
