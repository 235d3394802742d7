namespace LittleWheels.Engine.Raylib;

/// <summary>The window could not be opened (no display, no usable graphics).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
