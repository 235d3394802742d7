/*
 * Grades log lines; LogThrottle holds back repeats of Error only.
 */
namespace LittleWheels.Engine;

public enum LogLevel { Info, Warning, Error }
