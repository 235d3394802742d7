namespace LittleWheels.Engine;

/// <summary>
/// A field of template data that no instance ever writes (positions read from a vehicle's file): clones share the
/// template's array or object instead of each taking a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedByClonesAttribute : Attribute
{
}
