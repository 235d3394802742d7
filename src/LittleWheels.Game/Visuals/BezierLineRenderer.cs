/*
 * Draws a line along a spline a few points per frame and takes it away again, with the point list
 * as the master copy and the renderer as its mirror. While progress is below 1, the frame update
 * appends new spline points to the list and copies it to the renderer. After that, and in
 * fixed-time mode once the lifetime has passed, erase passes drop points from the front of the
 * list or lower the line's alpha. Several passes can run at once on the same list, so their
 * effects add up. The width curve and alpha keys saved on waking are what resetting and opacity
 * changes work from.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Visuals;

/// <summary>
/// A line that grows along a spline like a pen tracing it, then erases itself by its <see cref="eraseMode"/>.
/// Works on the line renderer of its own object.
/// </summary>
public class BezierLineRenderer : Component
{
    public const int SimplifyEvery = 31;
    public const float SimplifyTolerance = 0.005f;
    /// <summary>Progress once finishing has begun.</summary>
    public const float Finishing = 9999f;

    public BezierSpline? spline;
    public float duration = 1f;
    /// <summary>
    /// Points added per traced frame. It also sets the length, iterations + 2, at which the Fade
    /// and Removal passes end.
    /// </summary>
    public int iterations = 4;
    public EraseMode eraseMode = EraseMode.ShrinkOnFinish;
    public float lifeTime = 1f;
    /// <summary>
    /// Runs from 0 to 1, or slightly past it, while tracing, then jumps to Finishing.
    /// </summary>
    public float progress;
    public AnimationCurve opacityCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public bool changeOpacityOverDuration;
    public AnimationCurve activeSize = AnimationCurve.Constant(0f, 1f, 1f);
    public bool bounceSizeOnComplete;
    public bool simplifyInProgress;
    public float shrinkTime = 0.666f;
    public bool resetColor = true;
    private AnimationCurve? originalSize;
    private GradientAlphaKey[]? originalAlpha;
    private LineRenderer? lineRenderer;
    private List<Vector3> pointList = new();
    private int simplifyCount;
    private float timeSinceStart;
    /// <summary>
    /// One plus every point traced so far. Thinning and erasing do not lower it, so it measures how
    /// much of the line is left when Removal works out its pace.
    /// </summary>
    private int maxPoints = 1;

    // The erase routines run here rather than as engine routines, so that the one FixedTime starts in every
    // frame costs no allocation. Each steps once at its start and then once a frame after this Update's own work.
    private enum EraseKind : byte { Shrink, Fade, Removal }

    private struct EraseRoutine
    {
        public EraseKind Kind;
        public int StartFrame;
        public float StepTime;
        public float Timer;
    }

    /// <summary>
    /// Only the first _routineCount entries are live; whatever lies beyond them is stale.
    /// </summary>
    [NonSerialized] private EraseRoutine[] _routines = new EraseRoutine[8];
    [NonSerialized] private int _routineCount;
    // Working copies, so that thinning and fading edit nothing authored.
    [NonSerialized] private AnimationCurve? _bounceSize;
    [NonSerialized] private Gradient? _opacityGradient;
    [NonSerialized] private GradientAlphaKey[]? _alphaScratch;

    /// <summary>Points on the line now, oldest first.</summary>
    public int PointCount => pointList.Count;

    /// <summary>Erase passes running now.</summary>
    public int RunningErasers => _routineCount;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            // Saved before the Reset below, which puts originalSize back on the renderer.
            originalAlpha = lineRenderer.colorGradient.AlphaKeys;
            originalSize = lineRenderer.widthCurve;
        }
        Reset();
    }

    protected override void Start() => Transform.LocalScale = Vector3.One;

    protected override void OnDisable()
    {
        // Reset leaves erase passes alone, so they are dropped here; otherwise they would go on to
        // eat the next line traced.
        _routineCount = 0;
        Reset();
    }

    /// <summary>Clears the line and traces it again from the start.</summary>
    public void Reset()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            if (resetColor)
            {
                lineRenderer.StartColor = Color.white;
                lineRenderer.EndColor = Color.white;
            }
            if (originalSize is not null) lineRenderer.widthCurve = originalSize;
            lineRenderer.PositionCount = 0;
        }
        pointList.Clear();
        timeSinceStart = 0f;
        progress = 0f;
    }

    /// <summary>Starts eating the line from its tail (one more pass beside any running one).</summary>
    public void Shrink()
    {
        if (lineRenderer is not null) lineRenderer.widthCurve = activeSize;
        StartRoutine(EraseKind.Shrink);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeSinceStart += dt;
        // This holds in every frame past lifeTime, so passes pile up and the tail goes faster and
        // faster. On a line of iterations + 2 points or fewer, a new pass ends in its first step.
        if (timeSinceStart > lifeTime && eraseMode == EraseMode.FixedTime) StartRoutine(EraseKind.Removal);

        if (progress >= 1f)
        {
            // Tracing ends a little above 1, while Finishing is far above 10, so this branch
            // starts the final erase only once until Reset.
            if (progress < 10f)
            {
                progress = Finishing;
                if (eraseMode == EraseMode.Fade) StartRoutine(EraseKind.Fade);
                else if (eraseMode == EraseMode.ShrinkOnFinish) Shrink();
            }
        }
        else if (spline is not null)
        {
            Trace(dt);
        }
        ResumeRoutines();
    }

    private void Trace(float dt)
    {
        if (pointList.Count == 0)
        {
            Vector3 first = spline!.FirstPoint;
            // A first point at the origin counts as no start point and is left out.
            if (first != Vector3.Zero)
            {
                if (lineRenderer is not null)
                {
                    lineRenderer.PositionCount = 1;
                    lineRenderer.SetPosition(0, first);
                }
                pointList.Add(first);
            }
        }
        for (int i = 0; i < iterations; i++)
        {
            // With dt 0.02, duration 1 and 4 iterations, each point advances progress by 0.005, so
            // the whole line takes about 50 frames and 200 points.
            progress += dt / duration / iterations;
            pointList.Add(spline!.GetPoint(progress));
        }
        maxPoints += iterations;
        CopyToRenderer();
        if (changeOpacityOverDuration && duration > 0f) UpdateOpacity();
        if (simplifyInProgress && ++simplifyCount >= SimplifyEvery && lineRenderer is not null)
        {
            lineRenderer.Simplify(SimplifyTolerance);
            simplifyCount = 0;
            // The thinned points are read back because the next CopyToRenderer sends the whole
            // list; without this the removed points would reappear.
            pointList.Clear();
            ReadOnlySpan<Vector3> left = lineRenderer.Positions;
            for (int i = 0; i < left.Length; i++) pointList.Add(left[i]);
        }
    }

    private void UpdateOpacity()
    {
        if (lineRenderer is null || originalAlpha is null) return;
        if (_alphaScratch is null || _alphaScratch.Length != originalAlpha.Length) _alphaScratch = new GradientAlphaKey[originalAlpha.Length];
        float factor = Mathf.Clamp01(opacityCurve.Evaluate(progress));
        // Scales the saved alphas rather than the current ones, so the factor does not compound
        // from frame to frame: a key of 0.8 at factor 0.5 gives 0.4 each time.
        for (int i = 0; i < originalAlpha.Length; i++) _alphaScratch[i] = new GradientAlphaKey(originalAlpha[i].Alpha * factor, originalAlpha[i].Time);
        Gradient current = lineRenderer.colorGradient;
        _opacityGradient ??= new Gradient();
        _opacityGradient.mode = current.mode;
        _opacityGradient.CopyKeysFrom(current.ColorKeySpan, _alphaScratch);
        lineRenderer.colorGradient = _opacityGradient;
    }

    /// <summary>
    /// The span looks straight into the list's storage, so the list must not grow or shrink while
    /// it is in use.
    /// </summary>
    private void CopyToRenderer() => lineRenderer?.SetPositions(CollectionsMarshal.AsSpan(pointList));

    private void StartRoutine(EraseKind kind)
    {
        if (_routineCount == _routines.Length) Array.Resize(ref _routines, _routines.Length * 2);
        // Taken after the resize, since a reference into the old array would miss later changes.
        // Step must not start routines for the same reason.
        ref EraseRoutine r = ref _routines[_routineCount];
        r = new EraseRoutine { Kind = kind, StartFrame = Time.FrameCount };
        if (kind == EraseKind.Removal)
        {
            float c = lineRenderer?.PositionCount ?? pointList.Count;
            // The shorter the remaining line, the slower the pace. With lifeTime 1, 50 points left
            // and maxPoints 100, it is 1 / 50 / 0.5 = 0.04.
            r.StepTime = lifeTime / c / (c / maxPoints);
        }
        _routineCount++;
        if (!Step(ref r)) Remove(_routineCount - 1);
    }

    private void ResumeRoutines()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < _routineCount;)
        {
            ref EraseRoutine r = ref _routines[i];
            // A pass begun this frame already took its step in StartRoutine, so it is kept without
            // a second one.
            if (r.StartFrame == frame || Step(ref r)) i++;
            else Remove(i);
        }
    }

    private void Remove(int index)
    {
        _routineCount--;
        // The last pass fills the gap, so order is not kept; ResumeRoutines leaves its index in
        // place to visit the moved pass.
        _routines[index] = _routines[_routineCount];
    }

    /// <summary>One frame of an erase pass; false when it has ended.</summary>
    private bool Step(ref EraseRoutine r)
    {
        float dt = Time.DeltaTime;
        switch (r.Kind)
        {
            case EraseKind.Shrink:
            {
                if (pointList.Count == 0) return false;
                // The added 1 guarantees progress on short lines. With 100 points, dt 0.02 and
                // shrinkTime 0.666, it is 3.003 + 1, so 4 points go. The share is of the current
                // length, so fewer go as the line shortens.
                int n = Mathf.RoundToInt(dt * pointList.Count / shrinkTime + 1f);
                pointList.RemoveRange(0, Math.Min(n, pointList.Count));
                CopyToRenderer();
                if (bounceSizeOnComplete && lineRenderer is not null)
                {
                    // Shrink puts activeSize on the renderer, and scaling that directly would
                    // spoil it for later lines, so its values are first copied to a private curve.
                    if (!ReferenceEquals(lineRenderer.widthCurve, _bounceSize))
                    {
                        _bounceSize ??= new AnimationCurve();
                        _bounceSize.CopyFrom(lineRenderer.widthCurve);
                        lineRenderer.widthCurve = _bounceSize;
                    }
                    _bounceSize.ScaleValues(0.95f);
                    FadeStartColour(0.5f * dt);
                }
                return true;
            }
            case EraseKind.Fade:
                // Fading removes no points, so a longer line keeps this pass alive until Reset or
                // another pass shortens the list.
                if (pointList.Count <= iterations + 2) return false;
                FadeStartColour(dt);
                return true;
            default:
            {
                if (pointList.Count <= iterations + 2) return false;
                r.Timer += dt;
                if (r.Timer > r.StepTime && MathF.Floor(r.Timer) / r.StepTime > 0f)
                {
                    int removed = 0;
                    do
                    {
                        if (pointList.Count > 0) pointList.RemoveAt(0);
                        removed++;
                        r.Timer -= r.StepTime;
                    }
                    while (pointList.Count > 0 && MathF.Floor(r.Timer) / r.StepTime > removed);
                }
                CopyToRenderer();
                return true;
            }
        }
    }

    /// <summary>
    /// Both ends take the start colour, so a differing end colour is lost at the first call.
    /// </summary>
    private void FadeStartColour(float by)
    {
        if (lineRenderer is null) return;
        Color start = lineRenderer.StartColor;
        start = start.WithAlpha(start.A - by);
        lineRenderer.StartColor = start;
        lineRenderer.EndColor = start;
    }
}
