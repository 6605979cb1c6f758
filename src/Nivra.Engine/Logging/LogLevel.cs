/*
 * Grades log lines; LogEntry labels any level it does not know as "error".
 */
namespace Nivra.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
