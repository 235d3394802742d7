namespace LittleWheels.Engine.Audio;

/// <summary>A voice that started: its clip and file, source object, wall clock and game time, heard volume, loop and length.</summary>
public readonly record struct AudioStart(string Clip, string? File, string? Source, double UnixSeconds, double GameTime, float Volume, bool Loop, float Length);
