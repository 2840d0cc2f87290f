namespace BlockShelf.Engine.Services;

/// <summary>
/// Sees the body of an answer saved to a file as its bytes arrive, on the exchange's own thread: a hash of the
/// file computed on the way, say, instead of reading the file again once it is whole.
/// </summary>
public interface IBodyObserver
{
    /// <summary>A body is about to be written at <paramref name="offset"/> of the file (above 0: after bytes already there).</summary>
    void Start(long offset);

    /// <summary>The next bytes of the body, just written to the file; the span is only valid during the call.</summary>
    void Append(ReadOnlySpan<byte> bytes);
}
