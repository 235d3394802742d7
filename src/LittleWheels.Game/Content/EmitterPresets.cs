using LittleWheels.Engine;

namespace LittleWheels.Game.Content;

/// <summary>The game's particle effects by name; stages place them with <see cref="StageKit.Emitter"/>.</summary>
public static class EmitterPresets
{
    /// <summary>Tools' effects draw over the tools.</summary>
    public const int EffectOrder = 210;

    /// <summary>Celebrations draw over the whole stage.</summary>
    public const int CelebrationOrder = 300;

    /// <summary>The twinkle that marks a vehicle or a part as special.</summary>
    public static readonly EmitterPreset Sparkle = new()
    {
        Sprite = "Sprites/Effects/Highlight",
        SortingOrder = 1100,
        Loop = false,
        Duration = 0.5f,
        EmissionRate = 24f,
        BurstCount = 14,
        MaxParticles = 48,
        StartLifetime = 0.8f,
        StartSpeed = 3f,
        StartSpeedMin = 1f,
        StartSize = 0.8f,
        StartSizeMin = 0.4f,
        EndSizeFactor = 0.1f,
        ShapeRadius = 0.3f,
        AngularSpeed = 200f,
        EndColor = new Color(1f, 0.9f, 0.5f, 0f),
    };

    /// <summary>One party popper's shot of paper that tumbles down again; see <see cref="StageKit.Confetti"/>.</summary>
    public static readonly EmitterPreset Confetti = new()
    {
        SortingOrder = CelebrationOrder,
        PlayOnAwake = false,
        Loop = false,
        Duration = 0.6f,
        EmissionRate = 30f,
        BurstCount = 10,
        MaxParticles = 64,
        StartLifetime = 3f,
        StartSpeed = 11f,
        StartSpeedMin = 6f,
        StartSize = 0.45f,
        StartSizeMin = 0.3f,
        Spread = 36f,
        Gravity = 6f,
        ShapeRadius = 0.4f,
        AngularSpeed = 300f,
        EndColor = Color.white.WithAlpha(0.3f),
    };

    /// <summary>A ring of stars bursting round a finished vehicle.</summary>
    public static readonly EmitterPreset Stars = new()
    {
        Sprite = "Sprites/Effects/Star",
        SortingOrder = CelebrationOrder,
        PlayOnAwake = false,
        Loop = false,
        Duration = 0.1f,
        EmissionRate = 0f,
        BurstCount = 16,
        MaxParticles = 32,
        StartLifetime = 1.4f,
        StartSpeed = 5f,
        StartSpeedMin = 2f,
        StartSize = 0.7f,
        StartSizeMin = 0.35f,
        ShapeRadius = 2.5f,
        Gravity = 1.5f,
        AngularSpeed = 180f,
    };

    /// <summary>Big soap bubbles rising over a clean vehicle.</summary>
    public static readonly EmitterPreset CelebrationBubbles = new()
    {
        Sprite = "Sprites/Effects/Bubble",
        SortingOrder = CelebrationOrder,
        PlayOnAwake = false,
        Loop = false,
        Duration = 2f,
        EmissionRate = 14f,
        MaxParticles = 48,
        StartLifetime = 2.6f,
        StartSpeed = 2.2f,
        StartSpeedMin = 0.8f,
        StartSize = 0.9f,
        StartSizeMin = 0.35f,
        Spread = 50f,
        ShapeRadius = 5f,
        Gravity = -0.3f,
    };

    /// <summary>Foam puffing out of the foam gun.</summary>
    public static readonly EmitterPreset Foam = Spray("Sprites/Effects/FoamPuff", speed: 3.2f, size: 0.75f, gravity: 0.6f);

    /// <summary>Water drops out of the water gun; they fall quickly.</summary>
    public static readonly EmitterPreset WaterSpray = Spray("Sprites/Effects/Droplet", speed: 5f, size: 0.4f, gravity: 4f);

    /// <summary>Small bubbles under the scrubbing brush.</summary>
    public static readonly EmitterPreset Bubbles = new()
    {
        Sprite = "Sprites/Effects/Bubble",
        SortingOrder = EffectOrder,
        EmissionRate = 12f,
        MaxParticles = 32,
        StartLifetime = 0.8f,
        StartSpeed = 1.2f,
        StartSpeedMin = 0.4f,
        StartSize = 0.45f,
        StartSizeMin = 0.2f,
        Spread = 160f,
        ShapeRadius = 0.5f,
        Gravity = -0.5f,
    };

    /// <summary>Little stars that fly off the screwdriver tip as a bolt comes out; bursts only.</summary>
    public static readonly EmitterPreset Sparks = new()
    {
        Sprite = "Sprites/Effects/Star",
        SortingOrder = EffectOrder,
        PlayOnAwake = false,
        Loop = false,
        EmissionRate = 0f,
        MaxParticles = 100,
        StartLifetime = 0.5f,
        StartSpeed = 4f,
        StartSpeedMin = 1.5f,
        StartSize = 0.3f,
        StartSizeMin = 0.12f,
        EndSizeFactor = 0.4f,
        Gravity = 3f,
        AngularSpeed = 360f,
        StartColor = new Color(1f, 0.92f, 0.45f, 1f),
        EndColor = new Color(1f, 0.7f, 0.3f, 0f),
    };

    /// <summary>Rust dust puffing from under the sander pad; bursts only.</summary>
    public static readonly EmitterPreset Dust = new()
    {
        Sprite = "Sprites/Effects/Dust",
        SortingOrder = EffectOrder,
        PlayOnAwake = false,
        Loop = false,
        EmissionRate = 0f,
        MaxParticles = 90,
        StartLifetime = 0.6f,
        StartSpeed = 2.2f,
        StartSpeedMin = 0.6f,
        StartSize = 0.5f,
        StartSizeMin = 0.2f,
        EndSizeFactor = 1.6f,
        Spread = 200f,
        ShapeRadius = 0.5f,
        Gravity = 1.5f,
        AngularSpeed = 120f,
        StartColor = new Color(0.85f, 0.55f, 0.3f, 0.9f),
        EndColor = new Color(0.85f, 0.6f, 0.4f, 0f),
    };

    /// <summary>A paint gun's mist, in the gun's colour.</summary>
    public static EmitterPreset PaintSpray(Color colour) => new()
    {
        Sprite = "Sprites/Effects/SprayDot",
        SortingOrder = EffectOrder,
        EmissionRate = 36f,
        MaxParticles = 64,
        StartLifetime = 0.35f,
        StartSpeed = 4.5f,
        StartSpeedMin = 2.5f,
        StartSize = 0.45f,
        StartSizeMin = 0.2f,
        EndSizeFactor = 1.6f,
        Direction = 0f,
        Spread = 22f,
        Gravity = 0.8f,
        StartColor = colour,
        EndColor = colour.WithAlpha(0f),
    };

    /// <summary>A forward jet of puffs that grow as they go.</summary>
    private static EmitterPreset Spray(string sprite, float speed, float size, float gravity) => new()
    {
        Sprite = sprite,
        SortingOrder = EffectOrder,
        EmissionRate = 28f,
        MaxParticles = 64,
        StartLifetime = 0.45f,
        StartSpeed = speed,
        StartSpeedMin = speed * 0.6f,
        StartSize = size,
        StartSizeMin = size * 0.6f,
        EndSizeFactor = 1.4f,
        Direction = 0f,
        Spread = 28f,
        Gravity = gravity,
        AngularSpeed = 90f,
    };
}
