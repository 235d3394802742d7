using System.Numerics;
using LittleWheels.Engine;

namespace LittleWheels.Game.Interaction;

/// <summary>Gives a strip in a scene its sizes: calls <see cref="Scrollable.Init"/> once it stands where it is shown.</summary>
public class ScrollableSetup : Component
{
    public Scrollable? Scrollable;
    public Transform? Target;
    public Vector2 ScrollSize;
    public Vector2 ViewSize;
    public float StartProgress;

    protected override void Start()
    {
        if (Scrollable is not null && Target is not null) Scrollable.Init(Target, ScrollSize, ViewSize, StartProgress);
    }
}
