using LittleWheels.Engine;

namespace LittleWheels.Game.Content;

/// <summary>Shared resources made in code: body materials, the four dirt decals and the sparkle effect.</summary>
public static class SharedContent
{
    public static readonly string[] DirtNames = { "Dirt", "Dirt-2", "Dirt-3", "Dirt-4" };

    public static void Register(Runtime rt) => throw new NotImplementedException();
}
