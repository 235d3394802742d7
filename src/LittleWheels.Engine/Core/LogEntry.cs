/*
 * Carries one log line with its severity and the time it was stamped with.
 */
namespace LittleWheels.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);
