#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Flow;

/// <summary>Plays one looping hint at a time: wait, pass along the path, linger, again; any interaction restarts the wait.</summary>
public class HintController : Component
{
    private static HintController? _mInstance;
    private static bool _mShuttingDown;
    private static readonly object _mLock = new();

    public Transform? _tipSpriteTransform;
    public SpriteRenderer? _tipSpriteRenderer;
    private Routine? _curHintCor;
    private HintAnimationInfo? _curHintInfo;

    public static HintController? Instance => throw new NotImplementedException();

    public static void StartPlayingHint(HintAnimationInfo? hintInfo) => throw new NotImplementedException();

    public static void RestartHint() => throw new NotImplementedException();

    public static void StopHints() => throw new NotImplementedException();
}
