/*
 * Holds one start or stop of a voice as plain values, so later changes to the voice leave it
 * untouched.
 */
namespace LittleWheels.Engine.Audio;

public readonly record struct AudioEvent(AudioEventKind Kind, double Time, string Clip, string? Source, float Volume, float Pitch, bool Loop, bool OneShot);
