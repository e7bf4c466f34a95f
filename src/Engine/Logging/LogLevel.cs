/*
 * Grades log entries by severity; Info is zero, the default.
 */
namespace Brelt.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
