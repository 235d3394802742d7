namespace LittleWheels.Engine.UI;

/// <summary>The typed call of a <see cref="PersistentCall"/>; shared by a template and its clones.</summary>
public interface IBoundCall
{
    void Invoke(Component target, object? argument);
}
