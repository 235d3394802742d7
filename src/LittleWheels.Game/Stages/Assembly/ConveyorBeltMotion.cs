using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// The conveyor's moving look: marks slide along the belt top and the rollers turn while "ConveerSpeed" is up,
/// at the speed the parts ride in.
/// </summary>
[Serializable]
public sealed class ConveyorBeltMotion : IAnimatorMotion
{
    public Transform[] Cleats = Array.Empty<Transform>();
    public Transform[] Rollers = Array.Empty<Transform>();

    /// <summary>World units per second at full speed.</summary>
    public float Speed = 27.5f;

    /// <summary>Length of belt the marks run along before they wrap round to its start.</summary>
    public float Span = 26f;

    public float RollerRadius = 0.2f;

    public void Advance(Animator animator, float deltaTime)
    {
        float step = animator.GetFloat(CarRepair.ConveerSpeed) * Speed * deltaTime;
        if (step == 0f) return;
        float half = Span / 2f;
        foreach (Transform cleat in Cleats)
        {
            var p = cleat.LocalPosition;
            float x = p.X + step;
            if (x > half) x -= Span;
            cleat.LocalPosition = p with { X = x };
        }
        float degrees = step / RollerRadius * 180f / MathF.PI;
        foreach (Transform roller in Rollers) roller.Rotate(0f, 0f, -degrees);
    }
}
