namespace LittleWheels.Engine;

/// <summary>A shared, loaded thing (sprite, clip, material, configuration). Clones keep assets by reference.</summary>
public abstract class Asset
{
    public string name { get; set; } = "";

    /// <summary>The resource path it was loaded from, if any.</summary>
    public string? ResourcePath { get; set; }

    public override string ToString() => name;
}
