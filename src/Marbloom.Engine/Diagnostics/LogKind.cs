/*
 * Travels unchanged through Log.Write, so one LogHandler can tell kinds of message apart.
 */
namespace Marbloom.Engine.Diagnostics;

public enum LogKind
{
    Message,
    Warning,
    Error,
    Assertion,
    Exception,
}
