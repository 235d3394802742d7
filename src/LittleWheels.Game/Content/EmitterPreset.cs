using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Content;

/// <summary>
/// Every setting of one particle emitter, applied in one call. Unset values are the emitter's own defaults, so a
/// preset lists only what makes its effect; a stage varies one with <c>with { ... }</c>.
/// </summary>
public sealed record EmitterPreset
{
    /// <summary>Resource path of the particle picture.</summary>
    public string? Sprite { get; init; }
    public int SortingOrder { get; init; }
    public bool PlayOnAwake { get; init; } = true;
    public bool Loop { get; init; } = true;
    public float Duration { get; init; } = 1f;
    public float EmissionRate { get; init; } = 10f;
    public int BurstCount { get; init; }
    public int MaxParticles { get; init; } = 256;
    public float StartLifetime { get; init; } = 1f;
    public float StartSpeed { get; init; } = 2f;
    /// <summary>Below 0: every particle starts at <see cref="StartSpeed"/>.</summary>
    public float StartSpeedMin { get; init; } = -1f;
    public float StartSize { get; init; } = 0.3f;
    public float StartSizeMin { get; init; } = -1f;
    public float EndSizeFactor { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.white;
    public Color EndColor { get; init; } = Color.white.WithAlpha(0f);
    public float Gravity { get; init; }
    public float ShapeRadius { get; init; }
    /// <summary>Degrees, 90 is up.</summary>
    public float Direction { get; init; } = 90f;
    public float Spread { get; init; } = 360f;
    public float AngularSpeed { get; init; }

    /// <summary>Sets every setting of <paramref name="ps"/>; the picture comes from <paramref name="resources"/>, or the current runtime's.</summary>
    public void Apply(ParticleSystem ps, ResourceDb? resources = null)
    {
        ps.sprite = Sprite is null ? null : (resources ?? Runtime.Current.Resources).Load<Sprite>(Sprite);
        ps.SortingOrder = SortingOrder;
        ps.playOnAwake = PlayOnAwake;
        ps.loop = Loop;
        ps.duration = Duration;
        ps.emissionRate = EmissionRate;
        ps.burstCount = BurstCount;
        ps.maxParticles = MaxParticles;
        ps.startLifetime = StartLifetime;
        ps.startSpeed = StartSpeed;
        ps.startSpeedMin = StartSpeedMin;
        ps.startSize = StartSize;
        ps.startSizeMin = StartSizeMin;
        ps.endSizeFactor = EndSizeFactor;
        ps.startColor = StartColor;
        ps.endColor = EndColor;
        ps.gravity = Gravity;
        ps.shapeRadius = ShapeRadius;
        ps.direction = Direction;
        ps.spread = Spread;
        ps.angularSpeed = AngularSpeed;
    }
}
