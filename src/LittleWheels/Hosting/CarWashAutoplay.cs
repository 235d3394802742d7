using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;

namespace LittleWheels.Hosting;

/// <summary>
/// Washes vehicles without a finger, for timing runs: holds the tool of the current step with its working collider
/// on and glides it from one waiting foam point to the next, as a steady hand would (the brush goes back and forth,
/// as scrubbing needs).
/// </summary>
internal sealed class CarWashAutoplay : Component
{
    /// <summary>Frames the tool takes to glide to the next point.</summary>
    public int FramesPerPoint = 8;

    [NonSerialized] private CarWashStage? _stage;
    [NonSerialized] private int _next;
    [NonSerialized] private bool _away;
    [NonSerialized] private int _frame;
    [NonSerialized] private Vector3 _from;

    protected override void Update()
    {
        if (!_stage.Alive()) _stage = SceneObject.FindFirstObjectByType<CarWashStage>();
        CarWashStage? stage = _stage;
        if (stage is null || stage._foamParent is null || !stage._foamParent.gameObject.activeInHierarchy) return;
        CarTool? tool = stage._curStep switch
        {
            0 => stage._foamTool,
            1 => stage._brushTool,
            2 => stage._waterTool,
            _ => null,
        };
        if (tool is null || !tool._active || tool._toolCollider is null) return;
        int flag = stage._curStep switch { 0 => 0, 1 => 2, _ => 3 };
        if (stage._curStep != 1) _away = false;
        FoamPoint? point = NextPoint(stage._foamPoints, flag);
        if (point is null) return;

        tool._toolCollider.enabled = true;
        Vector3 offset = tool._toolCollider.transform.position - tool.transform.position;
        Vector3 target = point.transform.position - offset;
        if (_away) target.Y += 1.1f;
        if (_frame == 0) _from = tool.transform.position;
        _frame++;
        tool.transform.position = Vector3.Lerp(_from, target, _frame / (float)Math.Max(1, FramesPerPoint));
        if (_frame < FramesPerPoint) return;
        _frame = 0;
        if (stage._curStep == 1) _away = !_away;
        if (!_away) _next++;
    }

    private FoamPoint? NextPoint(FoamPoint[] pool, int flag)
    {
        for (int k = 0; k < pool.Length; k++)
        {
            int i = (_next + k) % pool.Length;
            FoamPoint p = pool[i];
            if (!p.gameObject.activeSelf || p.StageCompletion[flag]) continue;
            _next = i;
            return p;
        }
        return null;
    }
}
