using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Flow;

/// <summary>Loads the main scene and shows its progress; a Russian device always starts in Russian.</summary>
public class MainLevelLoader : Component
{
    public const int MainSceneIndex = 1;
    public const float MinProgress = 0.15f;

    internal Slider? _progresssSlider;

    protected override void Awake()
    {
        if (Application.systemLanguage == "Russian") Preferences.SetString("Language", "rus");
    }

    public void Load() => StartCoroutine(StartLoadingScene(), nameof(StartLoadingScene));

    private IEnumerator StartLoadingScene()
    {
        yield return null;
        yield return new WaitForSeconds(0.1f);
        AsyncOperation op = Runtime.Current.Scenes.LoadSceneAsync(MainSceneIndex);
        while (!op.isDone)
        {
            if (_progresssSlider is not null) _progresssSlider.value = Mathf.Clamp(op.progress, MinProgress, 1f);
            yield return null;
        }
    }
}
