using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

/// <summary>
/// The lazy find-or-create accessor shared by the classes that declare it (audio, hints). Each class keeps its
/// own instance, shut-down flag and lock; this only holds the steps.
/// </summary>
public static class SingletonAccess
{
    public static string ShutdownWarning(string className) =>
        "[Singleton] Instance '" + className + "' already destroyed. Returning null.";

    /// <summary>None (with the warning) after shut-down; else the stored instance, found or created under the lock.</summary>
    public static T? Get<T>(RuntimeLocal<T?> store, RuntimeLocal<bool> shuttingDown, object gate) where T : Component, new()
    {
        if (shuttingDown.Value)
        {
            Log.Warning(ShutdownWarning(typeof(T).Name));
            return null;
        }
        lock (gate)
        {
            if (!store.Value.Alive())
            {
                T? found = SceneObject.FindFirstObjectByType<T>();
                if (found is null)
                {
                    var o = new SceneObject(typeof(T).Name + " (Singleton)");
                    found = o.AddComponent<T>();
                    SceneObject.DontDestroyOnLoad(o);
                }
                store.Value = found;
            }
            return store.Value;
        }
    }
}
