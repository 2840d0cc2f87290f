using System.Security.Cryptography;

namespace BlockShelf.App.Plugins.Scripts.Dropbox;

/// <summary>The cloud service's content hash: SHA-256 over the SHA-256 of each 4 MiB block of the file.</summary>
public static class DropboxContentHash
{
    public const int BlockSize = 4 * 1024 * 1024;

    public static string OfFile(string path)
    {
        // Each block is hashed as it is read in small pieces: no block-sized buffer to allocate and fill.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        using var outer = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var block = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        int inBlock = 0;
        while (true)
        {
            int n = stream.Read(buffer, 0, Math.Min(buffer.Length, BlockSize - inBlock));
            if (n == 0) break;
            block.AppendData(buffer, 0, n);
            inBlock += n;
            if (inBlock == BlockSize)
            {
                outer.AppendData(block.GetHashAndReset());
                inBlock = 0;
            }
        }
        if (inBlock > 0) outer.AppendData(block.GetHashAndReset());
        return Convert.ToHexStringLower(outer.GetHashAndReset());
    }
}
