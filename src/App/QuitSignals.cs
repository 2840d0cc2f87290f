using System.Runtime.InteropServices;

namespace BlockShelf.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the app to quit the way closing the window does, instead of ending the
/// process on the spot: the frame loop sees <see cref="Token"/> and leaves, and the normal shutdown runs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _quit = new();
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    public CancellationToken Token => _quit.Token;

    /// <summary>The name of the signal that asked to quit, or null.</summary>
    public string? Received { get; private set; }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        Received ??= context.Signal.ToString();
        try { _quit.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _quit.Dispose();
    }
}
