/*
 * Grades a LogEntry, whose text prefixes warnings and errors but leaves Info bare.
 */
namespace Runner.Platform;

public enum LogLevel { Info, Warning, Error }
