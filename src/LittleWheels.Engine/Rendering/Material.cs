namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A named way of drawing with float properties. The backend knows the shaders by name: "Default",
/// "OutlinedSpriteFlat" (a flat silhouette with an outline), "Glitter" (animated sparkle), "Fill" (reads "_FillProgress").
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<int, float> _floats = new();

    public string shader { get; set; }
    public Color color { get; set; } = Color.white;

    public Material(string shader, string? name = null)
    {
        this.shader = shader;
        this.name = name ?? shader;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        color = source.color;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
}
