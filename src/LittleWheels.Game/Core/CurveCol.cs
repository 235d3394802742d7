using LittleWheels.Engine;
using LittleWheels.Engine.Curves;

namespace LittleWheels.Game.Core;

/// <summary>The shared blend-factor curves over progress 0..1; the scene authors their keys.</summary>
public class CurveCol : Component
{
    public AnimationCurve EaseInOut = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve FastIn = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve SlowIn = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve SlowOut = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private static readonly RuntimeLocal<CurveCol?> s_instance = new();

    private static CurveCol? _instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>The scene's curves, or none; nothing is created.</summary>
    public static CurveCol? Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            _instance = SceneObject.FindFirstObjectByType<CurveCol>();
            return _instance;
        }
    }
}
