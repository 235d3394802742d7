using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>One finger in one frame: screen position in pixels (origin bottom-left) and its movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
