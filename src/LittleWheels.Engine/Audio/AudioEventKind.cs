/*
 * Tells whether a recorded audio event marks a voice starting or stopping.
 */
namespace LittleWheels.Engine.Audio;

public enum AudioEventKind { Start, Stop }
