namespace LittleWheels.Engine;

/// <summary>How a scene is built: its objects, and the resources to load first (which drive the progress).</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build, Func<IReadOnlyList<string>>? Preload = null);
