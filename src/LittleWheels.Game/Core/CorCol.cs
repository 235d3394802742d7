using System.Collections;
using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

/// <summary>
/// The three frame-stepped timed routines. The caller starts them on its own component, so they end with it;
/// each also ends quietly when the active scene changes under it.
/// </summary>
public static class CorCol
{
    private static string ActiveSceneName => Runtime.Current.Scenes.activeScene.name;

    // A zero or negative length would divide to infinity or NaN (a zero first delta); treat it as done at once.
    private static float Advance(float length) => length > 0f ? Time.deltaTime / length : 1f;

    /// <summary>Runs <paramref name="action"/> on the first resume after <paramref name="delay"/> seconds, never inside the start call.</summary>
    public static IEnumerator DelayAction(float delay, Action? action)
    {
        string scene = ActiveSceneName;
        float t = 0f;
        while (true)
        {
            t += Advance(delay);
            if (ActiveSceneName != scene) yield break;
            yield return null;
            if (t >= 1f)
            {
                action?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>Reports the unclamped progress every frame; completes one frame after it reaches 1.</summary>
    public static IEnumerator LerpValue01(float duration, Action<float> valueUpdate, Action? onComplete)
    {
        string scene = ActiveSceneName;
        float t = 0f;
        while (true)
        {
            t += Advance(duration);
            valueUpdate(t);
            if (ActiveSceneName != scene) yield break;
            yield return null;
            if (t >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>Reports a progress that grows by 1 every <paramref name="timeTo1"/> seconds until the owner stops it.</summary>
    public static IEnumerator IncrementValue(float timeTo1, Action<float> valueUpdate, Action? onComplete)
    {
        // onComplete is part of the signature only: this routine has no end of its own.
        _ = onComplete;
        string scene = ActiveSceneName;
        float t = 0f;
        while (true)
        {
            t += Advance(timeTo1);
            valueUpdate(t);
            if (ActiveSceneName != scene) yield break;
            yield return null;
        }
    }
}
