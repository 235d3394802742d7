/*
 * Runs a hint as a chain of coroutines in which each step starts the next: Play waits with the
 * hand hidden, Pass moves it, Linger holds it at the end, and PlayAgain goes back to Play. The
 * static methods act on the shared instance and do nothing when there is none. The callbacks are
 * cached and take no hint of their own; they read _curHintInfo, so it must be set before a round
 * starts.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>Plays one looping hint at a time: wait, pass along the path, linger, again; any interaction restarts the wait.</summary>
public class HintController : Component
{
    /// <summary>How long the hand stays at the end of its path before the next round.</summary>
    public const float LingerTime = 0.25f;

    // Per running game, so that several games in one process (tests, tools) do not share them.
    private static readonly RuntimeLocal<HintController?> _mInstance = new();
    private static readonly RuntimeLocal<bool> _mShuttingDown = new();
    private static readonly object _mLock = new();

    internal Transform? _tipSpriteTransform;
    internal SpriteRenderer? _tipSpriteRenderer;
    private Routine? _curHintCor;
    private HintAnimationInfo? _curHintInfo;
    /// <summary>
    /// Keeps the last routine even after StopHints clears _curHintCor, so the next round can hand
    /// it back to RestartCoroutine.
    /// </summary>
    [NonSerialized] private Routine? _hintHandle;
    [NonSerialized] private Action? _pass, _linger, _again;
    [NonSerialized] private Action<float>? _pose;

    public static HintController? Instance => SingletonAccess.Get(_mInstance, _mShuttingDown, _mLock);

    public static void StartPlayingHint(HintAnimationInfo? hintInfo) => Instance?.Play(hintInfo);

    public static void RestartHint()
    {
        HintController? hints = Instance;
        if (hints?._curHintInfo is { } info) hints.Play(info);
    }

    /// <summary>
    /// Leaves _curHintInfo set, so a later RestartHint brings the same hint back.
    /// </summary>
    public static void StopHints()
    {
        HintController? hints = Instance;
        if (hints is null) return;
        hints.StopCoroutine(hints._curHintCor);
        hints._curHintCor = null;
        hints.ShowTip(false);
    }

    protected override void Awake() => ShowTip(false);

    protected override void OnApplicationQuit() => _mShuttingDown.Value = true;

    protected override void OnDestroy() => _mShuttingDown.Value = true;

    /// <summary>
    /// A null hint leaves the one already running untouched. With the default timings a round lasts
    /// about 1.5 + 1.5 + 0.25 = 3.25 seconds.
    /// </summary>
    private void Play(HintAnimationInfo? hintInfo)
    {
        if (hintInfo is null) return;
        ShowTip(false);
        StopCoroutine(_curHintCor);
        _curHintCor = null;
        _curHintInfo = hintInfo;
        // Every touch restarts the hint: one handle and callbacks made once carry every round.
        _curHintCor = _hintHandle = RestartCoroutine(_hintHandle, CorCol.DelayAction(hintInfo.TimeBeforeShowing, _pass ??= Pass));
    }

    private void Pass()
    {
        if (_curHintInfo is not { } hintInfo) return;
        ShowTip(true);
        _curHintCor = _hintHandle = RestartCoroutine(_hintHandle, CorCol.LerpValue01(hintInfo.Duration, _pose ??= PoseCurrent, _linger ??= Linger));
    }

    private void Linger() => _curHintCor = _hintHandle = RestartCoroutine(_hintHandle, CorCol.DelayAction(LingerTime, _again ??= PlayAgain));

    private void PlayAgain() => Play(_curHintInfo);

    private void PoseCurrent(float timeProgress)
    {
        if (_curHintInfo is { } hintInfo) Pose(hintInfo, timeProgress);
    }

    private void Pose(HintAnimationInfo hintInfo, float timeProgress)
    {
        if (_tipSpriteTransform is null) return;
        // Without curve keys the hand moves evenly. A curve may overshoot, so its result is
        // clamped before use: 1.2 becomes 1, the end of the path.
        float n = hintInfo.AnimCurve is { Length: > 0 } curve ? curve.Evaluate(timeProgress) : Mathf.Clamp01(timeProgress);
        if (hintInfo.PathSpline is { } spline && spline.ControlPointCount > 0)
        {
            _tipSpriteTransform.Position = spline.GetPoint(Mathf.Clamp01(n));
        }
        // Rotation and scale blend only when both ends are given; otherwise the hand keeps the
        // ones it has.
        if (hintInfo.StartTransform is { } from && hintInfo.EndTransform is { } to)
        {
            float k = Mathf.Clamp01(n);
            _tipSpriteTransform.LocalRotation = Quaternion.Slerp(from.LocalRotation, to.LocalRotation, k);
            _tipSpriteTransform.LocalScale = Vector3.Lerp(from.LocalScale, to.LocalScale, k);
        }
    }

    private void ShowTip(bool shown)
    {
        // Switches the object only on a real change, as Play hides the hand at every restart.
        if (_tipSpriteTransform is not null && _tipSpriteTransform.GameObject.ActiveSelf != shown)
        {
            _tipSpriteTransform.GameObject.SetActive(shown);
        }
    }
}
