using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;

namespace LittleWheels.Game.Interaction;

/// <summary>Anything the child moves with a finger: polls touch 0, picks itself up on its own collider, follows it.</summary>
public class BaseDraggable : Component
{
    internal bool _restrictToX;
    internal bool _noEventsTriggered;
    public AudioClip? StartDragSound;
    public AudioClip? SuccDragSound;
    public AudioClip? FailDragSound;
    public Action<bool>? OnDrag;
    public Action<int, int>? OnSuccess;
    public Action<int>? OnMiss;
    public Collider2D? Collider;
    public bool IsDragging { get; set; }
    public bool Connected;
    internal bool _active;
    private protected Camera? _mainCam;
    internal bool _playChatter;
    internal float _height = 1f;
    internal float _duration = 1f;
    internal float _rotation = 10f;
    internal Ease _ease;
    internal ChatterType _chatterType = ChatterType.Position;
    private protected Vector3 _delta;

    public void SetState(bool active) => _active = active;

    protected override void Awake()
    {
        Collider ??= GetComponent<Collider2D>();
        _mainCam = Camera.Main;
    }

    protected override void Start()
    {
        // Combined with whatever was subscribed before, so a stage's own handlers keep working.
        if (SuccDragSound is not null) OnSuccess += (_, _) => PlayDragSound(SuccDragSound);
        if (FailDragSound is not null) OnMiss += _ => PlayDragSound(FailDragSound);
    }

    protected override void Update()
    {
        if (!_active) return;
        if (Input.TouchCount == 0)
        {
            IsDragging = false;
            return;
        }

        Touch touch = Input.GetTouch(0);
        Camera? cam = _mainCam.Alive() ? _mainCam : (_mainCam = Camera.Main);
        if (cam is null) return;
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        Vector3 p = new(world.X, _restrictToX ? Transform.Position.Y : world.Y, 0f);

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (Collider is null || !Collider.OverlapPoint(new Vector2(p.X, p.Y))) return;
                if (!IsDragging) OnDragStart();
                // Taken after the start hook, which may move the object.
                _delta = Transform.Position - p;
                IsDragging = true;
                break;
            case TouchPhase.Moved:
                if (IsDragging) Transform.Position = p + _delta;
                break;
            case TouchPhase.Ended:
                if (IsDragging) OnControlRelease(p + _delta);
                IsDragging = false;
                break;
            case TouchPhase.Cancelled:
                if (IsDragging) OnDragCancelled();
                IsDragging = false;
                break;
        }
    }

    /// <summary>
    /// The touch was taken away mid-drag (no release). Tools stay where they were; pieces that would otherwise be
    /// left lying anywhere, even off screen, go back where they came from.
    /// </summary>
    protected virtual void OnDragCancelled()
    {
    }

    /// <summary>Bob and rock endlessly (yoyo) to invite a grab; the two motions run independently.</summary>
    public void PlayChatter()
    {
        if ((_chatterType & ChatterType.Position) != 0)
        {
            Transform.TweenMoveY(Transform.Position.Y + _height, _duration).SetEase(_ease).SetLoops(-1, LoopType.Yoyo);
        }
        if ((_chatterType & ChatterType.Rotation) != 0)
        {
            Transform.TweenRotate(new Vector3(0f, 0f, _rotation), _duration).SetEase(_ease).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Kills every running tween of the game, not only this object's chatter.</summary>
    public void StopChatter() => Tween.KillAll();

    public virtual void OnDragStart()
    {
        PlayDragSound(StartDragSound);
        IsDragging = true;
        OnDrag?.Invoke(true);
    }

    public virtual void OnControlRelease(Vector3 position)
    {
        OnDrag?.Invoke(false);
        IsDragging = false;
    }

    protected static void PlayDragSound(AudioClip? clip)
    {
        if (clip is not null) AudioController.PlaySoundEffect(clip, 1f, true);
    }
}
