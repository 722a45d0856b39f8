namespace Engine.Core;

/// <summary>Kind of a console entry. The names are the kind names that log files record.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
