/*
 * Classifies log entries; LogFormat labels values past Error as EXCEPTION.
 */
namespace Tarn.Engine.Logging;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}
