namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A named way of drawing with float properties. The backend knows the shaders by name: "Default",
/// "OutlinedSpriteFlat" (a flat silhouette with an outline), "Glitter" (animated sparkle), "Fill" (reads "_FillProgress").
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<int, float> _floats = new();

    public string Shader { get; set; }
    public Color Color { get; set; } = Color.white;

    public Material(string shader, string? name = null)
    {
        this.Shader = shader;
        this.name = name ?? shader;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        name = source.name;
        Color = source.Color;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string property, float value) => SetFloat(Rendering.Shader.PropertyToID(property), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;
    public float GetFloat(string property) => GetFloat(Rendering.Shader.PropertyToID(property));
}
