using LittleWheels.Engine;

namespace LittleWheels.Game.Visuals;

/// <summary>Hides its object <see cref="Seconds"/> of game time after each activation, so a played-out effect can wait to be shown again.</summary>
public class HideAfter : Component
{
    public float Seconds = 2f;
    [NonSerialized] private float _left;

    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
