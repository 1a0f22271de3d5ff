namespace Zindral.Engine.Testing;

/// <summary>One line written to the engine's log while a test host ran.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
