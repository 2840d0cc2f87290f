using System.Security.Cryptography;

namespace BlockShelf.App.Plugins.Scripts.Dropbox;

/// <summary>The cloud service's content hash: SHA-256 over the SHA-256 of each 4 MiB block of the file.</summary>
public static class DropboxContentHash
{
    public const int BlockSize = 4 * 1024 * 1024;

    public static string OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var outer = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var block = new byte[BlockSize];
        while (true)
        {
            int filled = 0;
            while (filled < BlockSize)
            {
                int n = stream.Read(block, filled, BlockSize - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled == 0) break;
            outer.AppendData(SHA256.HashData(block.AsSpan(0, filled)));
            if (filled < BlockSize) break;
        }
        return Convert.ToHexStringLower(outer.GetHashAndReset());
    }
}
