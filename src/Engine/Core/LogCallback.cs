namespace Engine.Core;

/// <summary>Receives one console entry: its message, the stack trace (may be empty) and its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
