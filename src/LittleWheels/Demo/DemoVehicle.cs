/*
 * Animates one vehicle with tweens on two transforms: the root drives, hops, follows a drag and
 * scales, while the chassis carries the endless idle bob. The field home is the resting place they
 * share: DriveIn heads for its X, Tap hops from its Y, and Drop moves it to where the vehicle was
 * let go. Wheel rotation is not tweened but worked out in LateUpdate from the change in X, so it
 * follows whatever moved the root.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Tweening;

namespace LittleWheels.Demo;

/// <summary>A demo vehicle: drives in, bobs while idle, hops with a star burst when tapped, and can be dragged.</summary>
internal sealed class DemoVehicle : Component
{
    private const float WheelRadius = 0.45f;

    public string vehicleName = "";
    public Transform? chassis;
    public SpriteRenderer[] parts = Array.Empty<SpriteRenderer>();
    public Transform[] wheels = Array.Empty<Transform>();
    public ParticleSystem? burst;
    public AudioClip? tapSound;
    public AudioClip? dropSound;
    public Vector3 home;
    public int layer;
    public int taps;
    public bool dragging;
    public float baseScale = 1f;

    /// <summary>
    /// The parts' own sorting orders, taken once in Start. SetLayer adds to these and not to the
    /// current values, so repeated calls do not pile up; before Start the array is empty and
    /// SetLayer only stores the layer.
    /// </summary>
    [NonSerialized] private int[] _baseOrders = Array.Empty<int>();
    [NonSerialized] private float _lastX;
    [NonSerialized] private float _wheelAngle;
    [NonSerialized] private Tween? _bob;

    protected override void Start()
    {
        _baseOrders = parts.Select(p => p.sortingOrder).ToArray();
        SetLayer(layer);
        _lastX = transform.position.X;
        if (chassis is not null)
        {
            // The delay puts the vehicles out of step: layers 0, 1 and 2 start after 0, 0.13 and
            // 0.26 seconds.
            _bob = chassis.TweenLocalMoveY(0.05f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(layer * 0.13f);
        }
    }

    protected override void LateUpdate()
    {
        // Wheels roll with the distance driven.
        float x = transform.position.X;
        float dx = x - _lastX;
        _lastX = x;
        if (dx == 0f || wheels.Length == 0) return;
        float radius = WheelRadius * MathF.Abs(transform.lossyScale.X);
        // Distance over radius is the angle in radians. At a world scale of 1.5 the radius is
        // 0.675, so driving 0.675 to the right turns the wheels by about -57.3 degrees, which is
        // clockwise.
        _wheelAngle -= dx / radius * Mathf.Rad2Deg;
        for (int i = 0; i < wheels.Length; i++) wheels[i].localRotation = Rotation.AboutZ(_wheelAngle);
    }

    /// <summary>Sorting layer of the whole vehicle, so one vehicle never cuts through another.</summary>
    public void SetLayer(int value)
    {
        layer = value;
        for (int i = 0; i < parts.Length && i < _baseOrders.Length; i++) parts[i].sortingOrder = _baseOrders[i] + value * 100;
    }

    public bool Contains(Vector2 world)
    {
        foreach (SpriteRenderer p in parts)
        {
            // The shadow is no handle for the pointer. The other parts are tested by their bounds,
            // so empty corners of a picture count as hits.
            if (p.sprite is null || p.gameObject.name == "Shadow") continue;
            if (p.bounds.Contains2D(world)) return true;
        }
        return false;
    }

    public void DriveIn(float fromX, float delay)
    {
        transform.KillTweens();
        transform.position = new Vector3(fromX, home.Y, 0);
        // Without this the jump to the starting point would count as distance driven and spin the
        // wheels.
        _lastX = fromX;
        transform.TweenMoveX(home.X, 1.8f).SetEase(Ease.OutCubic).SetDelay(delay);
    }

    public void Tap()
    {
        taps++;
        burst?.Emit(28);
        GetComponent<AudioSource>()?.PlayOneShot(tapSound);
        Runtime.Current.Services.Analytics.ReportEvent("demo_vehicle_tap", new[] { new KeyValuePair<string, EventValue>("vehicle", vehicleName) });
        // A tap during a drive, hop or drop still counts, bursts and sounds, but starts no second
        // hop that would compete for the same transform.
        if (Tween.IsTweening(transform)) return;
        transform.TweenMoveY(home.Y + 0.9f, 0.22f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }

    public void BeginDrag()
    {
        dragging = true;
        transform.KillTweens();
        transform.TweenScale(1.12f * baseScale, 0.15f);
    }

    public void DragTo(Vector3 world) => transform.position = world;

    /// <summary>Lets go: the vehicle falls back to the floor where it was dropped.</summary>
    public void Drop(float minX, float maxX)
    {
        dragging = false;
        transform.KillTweens();
        // Needs minX to be no greater than maxX, as Math.Clamp throws otherwise.
        float x = Math.Clamp(transform.position.X, minX, maxX);
        home = new Vector3(x, home.Y, home.Z);
        transform.TweenScale(baseScale, 0.2f);
        transform.TweenMove(new Vector3(x, home.Y, 0), 0.55f).SetEase(Ease.OutBounce);
        GetComponent<AudioSource>()?.PlayOneShot(dropSound, 0.8f);
    }

}
