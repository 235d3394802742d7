/*
 * Runs the demo scene. DemoController reads touch 0 in each Update: a press picks a vehicle into
 * _held, later phases turn the touch into a drag or a tap, and its end lets the vehicle go. Start
 * and Back both send the vehicles in through DriveInAll. DemoCameraFit sets the camera's size from
 * its aspect, and the drag limits, drop range and drive-in start are computed from that size.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Demo;

/// <summary>Touch 0 on the demo vehicles: a short press taps, a press that moves drags. Back replays the drive-in.</summary>
internal sealed class DemoController : Component
{
    /// <summary>
    /// Measured in world units from the pressed point, not in pixels.
    /// </summary>
    private const float DragStart = 0.25f;

    public Camera? sceneCamera;
    public DemoVehicle[] vehicles = Array.Empty<DemoVehicle>();
    public int backCount;

    [NonSerialized] private DemoVehicle? _held;
    /// <summary>
    /// Runs from the pressed point to the vehicle's position, so that the vehicle doesn't jump to
    /// centre itself on the finger.
    /// </summary>
    [NonSerialized] private Vector3 _grabOffset;
    [NonSerialized] private Vector2 _pressWorld;
    [NonSerialized] private Action? _onBack;

    protected override void Start()
    {
        _onBack = Back;
        Runtime.Current.BackRequested += _onBack;
        DriveInAll();
    }

    protected override void OnDestroy()
    {
        // The runtime may already be gone at teardown, so it is looked up without assuming that it
        // exists.
        if (_onBack is not null && Runtime.CurrentOrNull is { } rt) rt.BackRequested -= _onBack;
    }

    protected override void Update()
    {
        if (sceneCamera is null || Input.touchCount == 0) return;
        Touch t = Input.GetTouch(0);
        Vector3 w = sceneCamera.ScreenToWorldPoint(new Vector3(t.position, 0));
        var world = new Vector2(w.X, w.Y);
        switch (t.phase)
        {
            case TouchPhase.Began:
                if (Runtime.Current.UI.IsPointerOverUI) return;
                _held = TopmostAt(world);
                if (_held is null) return;
                _pressWorld = world;
                _grabOffset = _held.transform.position - new Vector3(world, 0);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_held is null) return;
                if (!_held.dragging && Vector2.Distance(world, _pressWorld) >= DragStart)
                {
                    _held.BeginDrag();
                    // One above the layers that Relayer gives out: five vehicles use 0 to 4, and
                    // the dragged one gets 5.
                    _held.SetLayer(vehicles.Length);
                }
                if (_held.dragging) _held.DragTo(ClampToView(new Vector3(world, 0) + _grabOffset));
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
                if (_held is null) return;
                if (_held.dragging)
                {
                    float half = sceneCamera.orthographicSize * sceneCamera.aspect;
                    // The drop range is the view's width less 2.5 on each side: a half width of
                    // 13.66 around 0 gives -11.16 to 11.16.
                    _held.Drop(sceneCamera.transform.position.X - half + 2.5f, sceneCamera.transform.position.X + half - 2.5f);
                    Relayer();
                }
                else if (t.phase == TouchPhase.Ended)
                {
                    // A cancelled touch that never became a drag only lets go of the vehicle.
                    _held.Tap();
                }
                _held = null;
                break;
        }
    }

    private DemoVehicle? TopmostAt(Vector2 world)
    {
        DemoVehicle? best = null;
        foreach (DemoVehicle v in vehicles)
        {
            if (v.Contains(world) && (best is null || v.layer > best.layer)) best = v;
        }
        return best;
    }

    private Vector3 ClampToView(Vector3 p)
    {
        if (sceneCamera is null) return p;
        float halfH = sceneCamera.orthographicSize, halfW = halfH * sceneCamera.aspect;
        Vector3 c = sceneCamera.transform.position;
        return new Vector3(Math.Clamp(p.X, c.X - halfW, c.X + halfW), Math.Clamp(p.Y, c.Y - halfH, c.Y + halfH), 0);
    }

    // The dropped vehicle keeps the top layer; the others keep their order below it.
    private void Relayer()
    {
        DemoVehicle[] order = vehicles.OrderBy(v => v.layer).ToArray();
        for (int i = 0; i < order.Length; i++) order[i].SetLayer(i);
    }

    public void Back()
    {
        backCount++;
        Log.Info("Back: the vehicles drive in again");
        DriveInAll();
    }

    private void DriveInAll()
    {
        float left = sceneCamera is null ? -20f : sceneCamera.transform.position.X - sceneCamera.orthographicSize * sceneCamera.aspect - 4f;
        // The last vehicle gets 0 and each one before it 0.35 more, so three vehicles get 0.7,
        // 0.35 and 0.
        for (int i = 0; i < vehicles.Length; i++) vehicles[i].DriveIn(left, (vehicles.Length - 1 - i) * 0.35f);
    }
}

/// <summary>Keeps the demo's visible width whatever the window's aspect (a wide window sees less height).</summary>
internal sealed class DemoCameraFit : Component
{
    public const float MinSize = 6.1465f;
    public const float MaxSize = 10.238f;
    public const float VisibleWidth = 27.32f;

    protected override void Update()
    {
        Camera? cam = GetComponent<Camera>();
        if (cam is null) return;
        cam.orthographicSize = SizeFor(cam.aspect);
    }

    /// <summary>
    /// Half the wanted width divided by the aspect is the half height: an aspect of 2 gives 6.83.
    /// An aspect of 1 would give 13.66 and is held at MaxSize, so a narrow window sees less width.
    /// </summary>
    public static float SizeFor(float aspect) => aspect <= 0 ? MaxSize : Math.Clamp(VisibleWidth * 0.5f / aspect, MinSize, MaxSize);
}
