/*
 * Turns Ctrl+C and SIGTERM into one cancelled token: both handlers cancel the same source, Token
 * hands it to running work, and WaitAsync swallows the cancellation so that waiting ends normally.
 */
using System.Runtime.InteropServices;

namespace Zindral.Server;

/// <summary>A token cancelled by Ctrl+C or SIGTERM, so a long-running command stops cleanly.</summary>
public sealed class ShutdownSignal : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly PosixSignalRegistration termination;

    public ShutdownSignal()
    {
        Console.CancelKeyPress += OnCancelKey;
        termination = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Suppresses the default handling, which would end the process before the command
            // could dispose what it started.
            context.Cancel = true;
            stop.Cancel();
        });
    }

    public CancellationToken Token => stop.Token;

    /// <summary>Completes when the signal comes.</summary>
    public Task WaitAsync() => Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(static _ => { }, TaskScheduler.Default);

    public void Dispose()
    {
        // Both handlers go before the source does, so that a later signal does not cancel a
        // disposed source.
        Console.CancelKeyPress -= OnCancelKey;
        termination.Dispose();
        stop.Dispose();
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stop.Cancel();
    }
}
