/*
 * Emits and moves short-lived particles for a backend to draw. Live particles fill the first
 * _count slots of one array: Emit appends to them, and Update ages and moves them and closes the
 * gaps left by the dead. Enabling the component may start emission through Play, Update then turns
 * emission rate into Emit calls, and disabling stops and empties it. Positions are world points
 * taken from the transform at emission, so later moves of the emitter leave live particles where
 * they are.
 */
using System.Numerics;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A simple emitter: continuous emission, bursts and <see cref="Emit"/>, with lifetime, speed, size, gravity and
/// colour over life. Simulated in game time so tests can count particles and read positions.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 1f;
    public float emissionRate = 10f;
    public int burstCount;
    public int maxParticles = 256;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSpeedMin = -1f; // below 0: no range
    public float startSize = 0.3f;
    public float startSizeMin = -1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float endSizeFactor = 1f;
    public float gravity;
    public float shapeRadius;
    /// <summary>Emission direction in degrees (90 is up) and the spread around it.</summary>
    public float direction = 90f;
    public float spread = 360f;
    public float angularSpeed;
    public Sprite? sprite;

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private float _time;
    /// <summary>
    /// Fraction of a particle owed from earlier frames, so low rates still emit at high frame
    /// rates.
    /// </summary>
    [NonSerialized] private float _emitDebt;

    public bool IsPlaying => _playing;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Restarts the clock but keeps live particles. The burst fires only here, so looping does not
    /// repeat it.
    /// </summary>
    public void Play()
    {
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>
    /// Works whether or not the system is playing; particles beyond the array's capacity are
    /// dropped.
    /// </summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        System.Random rng = Runtime.Current.Rendering.EffectsRandom;
        Vector3 origin = Transform.Position;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // The random term spans -0.5 to 0.5, so direction 90 with spread 60 gives angles from
            // 60 to 120 degrees.
            float ang = (direction + (float)(rng.NextDouble() - 0.5) * spread) * Mathf.Deg2Rad;
            float speed = startSpeedMin >= 0 ? startSpeedMin + (float)rng.NextDouble() * (startSpeed - startSpeedMin) : startSpeed;
            float size = startSizeMin >= 0 ? startSizeMin + (float)rng.NextDouble() * (startSize - startSizeMin) : startSize;
            Vector3 offset = Vector3.Zero;
            if (shapeRadius > 0)
            {
                // The square root spreads points evenly over the disc; a plain random radius would
                // crowd them at the centre.
                double a = rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(rng.NextDouble()) * shapeRadius;
                offset = new Vector3((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r), 0);
            }
            _particles[_count++] = new Particle
            {
                position = origin + offset,
                velocity = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0) * speed,
                lifetime = startLifetime,
                size = size,
                rotation = (float)rng.NextDouble() * 360f,
                angularVelocity = angularSpeed * (rng.NextDouble() < 0.5 ? -1f : 1f),
            };
        }
    }

    /// <summary>Colour of a particle at its age (start colour to end colour, times the tint).</summary>
    public Color ColorAt(in Particle p) => Color.LerpUnclamped(startColor, endColor, p.lifetime <= 0 ? 1f : p.age / p.lifetime);

    /// <summary>
    /// Scales linearly with age: size 0.3 with endSizeFactor 0.5 is 0.225 at half its life. A
    /// lifetime of 0 counts as fully aged, which avoids dividing by zero.
    /// </summary>
    public float SizeAt(in Particle p) => p.size * Mathf.LerpUnclamped(1f, endSizeFactor, p.lifetime <= 0 ? 1f : p.age / p.lifetime);

    private void EnsureCapacity()
    {
        if (_particles.Length != maxParticles) Array.Resize(ref _particles, Math.Max(1, maxParticles));
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_playing)
        {
            _time += dt;
            // Duration matters only when not looping; the frame that reaches it emits nothing by
            // rate.
            if (!loop && _time >= duration)
            {
                _playing = false;
            }
            else if (emissionRate > 0f)
            {
                // At rate 10 and 0.016 s frames the debt grows by 0.16, so the seventh frame
                // reaches 1.12, emits one and carries 0.12.
                _emitDebt += emissionRate * dt;
                int n = (int)_emitDebt;
                if (n > 0)
                {
                    _emitDebt -= n;
                    Emit(n);
                }
            }
        }
        // Survivors are packed forward in order; w never passes i, so no unread particle is
        // overwritten. Particles emitted just above are also aged by this frame.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    /// <summary>
    /// Encloses particle centres only, without their sizes.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 mn = _particles[0].position, mx = mn;
            for (int i = 1; i < _count; i++)
            {
                mn = Vector3.Min(mn, _particles[i].position);
                mx = Vector3.Max(mx, _particles[i].position);
            }
            return Bounds.FromMinMax(mn, mx);
        }
    }
}
