namespace LittleWheels.Engine;

// Placeholder until resources land.
public sealed class ResourceDb
{
    private readonly string? _root;
    public ResourceDb(string? root) => _root = root;
    public void Preload(string path) { _ = path; _ = _root; }
}
