/*
 * Keeps one T per runtime in a slot filled by whichever runs first: a component's Awake, or
 * Instance, which searches before creating a hidden object.
 */
using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

/// <summary>A component that exists once for the whole run: the first wins, later copies remove themselves.</summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    private static readonly RuntimeLocal<T?> s_instance = new();

    protected static T? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public static T Instance
    {
        get
        {
            if (instance.Alive()) return instance!;
            // Overwrites a destroyed leftover too, so the null test below judges only this search.
            instance = SceneObject.FindFirstObjectByType<T>();
            if (instance is null)
            {
                var o = new SceneObject(typeof(T).Name) { isHidden = true };
                instance = o.AddComponent<T>();
            }
            return instance;
        }
    }

    protected override void Awake()
    {
        // An override must call this base method, or duplicates stay; removal takes the whole
        // GameObject, other components included.
        if (!instance.Alive()) instance = (T)this;
        else if (instance != this) SceneObject.Destroy(GameObject);
        SceneObject.DontDestroyOnLoad(GameObject);
    }
}
