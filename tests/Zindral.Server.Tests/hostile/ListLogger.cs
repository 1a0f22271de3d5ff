/*
 * Acts as logger and provider at once: Factory registers the instance, CreateLogger hands the same
 * instance to every category, and so all lines end up in one list.
 */
using Microsoft.Extensions.Logging;

namespace Zindral.Server.Tests.Hostile;

/// <summary>Keeps every formatted log line, to check what a server says about an attack.</summary>
public sealed class ListLogger : ILoggerProvider, ILogger
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        // Returns a copy taken under the lock, so a test can search it while server threads still
        // log.
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>
    /// The factory's default minimum would drop Debug lines before they got here.
    /// </summary>
    public ILoggerFactory Factory() => LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Debug));

    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines) lines.Add($"{logLevel}: {formatter(state, exception)}{(exception == null ? "" : " | " + exception)}");
    }

    public void Dispose() { }
}
