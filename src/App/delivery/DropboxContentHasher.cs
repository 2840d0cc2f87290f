using System.Security.Cryptography;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Plugins.Scripts.Dropbox;

/// <summary>
/// The cloud service's content hash of a body computed as its bytes arrive (<see cref="DropboxContentHash"/>
/// for a file on disk). A body written after bytes already in the file (a resumed download) was not seen from
/// its start: <see cref="Covered"/> is then false and the file must be hashed whole.
/// </summary>
public sealed class DropboxContentHasher : IBodyObserver, IDisposable
{
    private readonly IncrementalHash _outer = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly IncrementalHash _block = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private int _inBlock;
    private bool _started;

    /// <summary>True when the bytes seen are the whole file, from its first byte.</summary>
    public bool Covered { get; private set; }

    public void Start(long offset)
    {
        // A second answer (a retried exchange) starts over.
        if (_started)
        {
            _outer.GetHashAndReset();
            _block.GetHashAndReset();
            _inBlock = 0;
        }
        _started = true;
        Covered = offset == 0;
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int take = Math.Min(bytes.Length, DropboxContentHash.BlockSize - _inBlock);
            _block.AppendData(bytes[..take]);
            _inBlock += take;
            bytes = bytes[take..];
            if (_inBlock == DropboxContentHash.BlockSize)
            {
                _outer.AppendData(_block.GetHashAndReset());
                _inBlock = 0;
            }
        }
    }

    /// <summary>The content hash of the bytes seen (lower-case hex); null when they were not the whole file.</summary>
    public string? Finish()
    {
        if (!Covered) return null;
        if (_inBlock > 0) _outer.AppendData(_block.GetHashAndReset());
        _inBlock = 0;
        Covered = false;
        return Convert.ToHexStringLower(_outer.GetHashAndReset());
    }

    public void Dispose()
    {
        _outer.Dispose();
        _block.Dispose();
    }
}
