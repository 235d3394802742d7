using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>
/// The object the house-ad networks live on: it survives scene loads, runs their timed answers on the main
/// thread and carries the ad screens.
/// </summary>
public sealed class HouseAdsHost : Component
{
    public const string ObjectName = "HouseAds";

    /// <summary>The host of the current runtime, made on first use.</summary>
    public static HouseAdsHost Get()
    {
        HouseAdsHost? host = SceneObject.FindFirstObjectByType<HouseAdsHost>(includeInactive: true);
        if (host.Alive() && !host!.GameObject.IsBeingDestroyed) return host;
        var o = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<HouseAdsHost>();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (at the earliest next frame).</summary>
    public void After(float seconds, Action action) => StartCoroutine(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
    }
}
