using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>A finger on the screen as the system reports it.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);
