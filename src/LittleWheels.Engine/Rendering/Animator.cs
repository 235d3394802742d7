namespace LittleWheels.Engine.Rendering;

/// <summary>
/// Named float parameters that game code sets and content reads to drive motion (a belt scrolling at
/// "ConveerSpeed"). The motion itself is hung on <see cref="motion"/> (copied with clones) or on
/// <see cref="onUpdate"/> (not copied).
/// </summary>
public sealed class Animator : Component
{
    private List<string> _names = new();
    private List<float> _values = new();

    /// <summary>Multiplies the time passed to the motion; 0 pauses it.</summary>
    public float speed = 1f;

    public IAnimatorMotion? motion;

    /// <summary>Called every frame after <see cref="motion"/> with the scaled frame time; clones start without it.</summary>
    [NonSerialized] public Action<Animator, float>? onUpdate;

    public void SetFloat(string name, float value)
    {
        int i = _names.IndexOf(name);
        if (i < 0)
        {
            _names.Add(name);
            _values.Add(value);
        }
        else
        {
            _values[i] = value;
        }
    }

    /// <summary>The parameter's value, or 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        int i = _names.IndexOf(name);
        return i < 0 ? 0f : _values[i];
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime * speed;
        if (motion is not null)
        {
            try
            {
                motion.Advance(this, dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator motion on '{GameObject.name}'");
            }
        }
        onUpdate?.Invoke(this, dt);
    }
}
