/*
 * Switches a stack of canvases on or off one at a time in a coroutine, then reports through a
 * callback. Covering, clearing and the combined in-and-out all go through Run, which keeps a
 * single animation going.
 */
using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Audio;

namespace LittleWheels.Game.Flow;

/// <summary>Covers and clears the screen layer by layer with stacked canvases.</summary>
public class LoadingScreenAnimator : Component
{
    internal float _coverTime = 1f;
    internal Canvas[] _stages = Array.Empty<Canvas>();
    internal AudioClip? _loadingSound;
    internal Routine? _coverCor;

    protected override void Awake()
    {
        foreach (Canvas c in _stages)
        {
            if (c.Alive()) c.Enabled = false;
        }
    }

    public void CoverScreen(Action? onComplete) => Run(true, onComplete);

    public void ClearScreen(Action? onComplete) => Run(false, onComplete);

    /// <summary>
    /// The callback runs while the screen is fully covered, before the first layer is cleared.
    /// </summary>
    public void InOutScreen(Action? onCovered) => Run(true, () =>
    {
        onCovered?.Invoke();
        Run(false, null);
    });

    private void Run(bool cover, Action? onComplete)
    {
        // A run cut short here never calls its onComplete.
        StopCoroutine(_coverCor);
        _coverCor = StartCoroutine(Animate(cover, onComplete));
    }

    private IEnumerator Animate(bool cover, Action? onComplete)
    {
        if (cover) AudioController.PlaySoundEffect(_loadingSound, 1f, true);
        int n = _stages.Length;
        // Four layers in 1 second get 0.25 each; with none, the loop is skipped and onComplete
        // follows a frame later.
        float step = n > 0 ? _coverTime / n : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = 0f;
            while (t < step)
            {
                yield return null;
                t += Time.DeltaTime;
            }
            // Covering goes from first to last, clearing from last to first.
            Canvas layer = _stages[cover ? i : n - 1 - i];
            if (layer.Alive()) layer.Enabled = cover;
        }
        yield return null;
        onComplete?.Invoke();
    }
}
