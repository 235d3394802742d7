using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>Loads the main scene and shows its progress; a Russian device always starts in Russian.</summary>
public class MainLevelLoader : Component
{
    public const int MainSceneIndex = 1;
    public const float MinProgress = 0.15f;

    internal Slider? _progresssSlider;

    protected override void Awake()
    {
        if (Application.SystemLanguage == "Russian") Preferences.SetString("Language", "rus");
        KeepAKnownLanguage();
    }

    /// <summary>
    /// A stored language without a strings file (left by a bad start, say) would take every text and the voice
    /// away: it gives way to the system's language, and nothing else stored changes.
    /// </summary>
    public static void KeepAKnownLanguage()
    {
        if (!Preferences.HasKey(Strings.LanguageKey)) return;
        string stored = Preferences.GetString(Strings.LanguageKey, Strings.DefaultLanguage);
        if (Strings.Languages().Contains(stored, StringComparer.Ordinal)) return;
        string system = Application.SystemLanguage == "Russian" ? "rus" : Strings.DefaultLanguage;
        string shown = stored.Length > 32 ? stored[..32] + "..." : stored;
        Log.Warning($"The stored language '{Log.Escape(shown)}' has no strings file; the game speaks the system's language '{system}'");
        Preferences.SetString(Strings.LanguageKey, system);
    }

    public void Load() => StartCoroutine(StartLoadingScene(), nameof(StartLoadingScene));

    private IEnumerator StartLoadingScene()
    {
        yield return null;
        yield return new WaitForSeconds(0.1f);
        AsyncOperation op = Runtime.Current.Scenes.LoadSceneAsync(MainSceneIndex);
        while (!op.IsDone)
        {
            if (_progresssSlider is not null) _progresssSlider.Value = Mathf.Clamp(op.Progress, MinProgress, 1f);
            yield return null;
        }
    }
}
