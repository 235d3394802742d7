namespace LittleWheels.Engine.Skeletal;

/// <summary>A named animation: motions that all run at once.</summary>
[Serializable]
public sealed class SkeletonClip
{
    public string name = "";
    public List<SkeletonMotion> motions = new();

    public SkeletonClip() { }

    public SkeletonClip(string name, params SkeletonMotion[] motions)
    {
        this.name = name;
        this.motions = new List<SkeletonMotion>(motions);
    }
}
