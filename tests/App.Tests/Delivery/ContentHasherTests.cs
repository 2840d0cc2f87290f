using BlockShelf.App.Plugins.Scripts.Dropbox;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>The content hash taken as a body arrives is the hash of the file it makes, however the body is cut into pieces.</summary>
public class ContentHasherTests
{
    public static TheoryData<int, int> Bodies => new()
    {
        { 0, 1 },
        { 1, 1 },
        { 100_000, 81_920 },
        { DropboxContentHash.BlockSize - 1, 81_920 },
        { DropboxContentHash.BlockSize, 81_920 },
        { DropboxContentHash.BlockSize + 1, 81_920 },
        // Pieces that straddle the block boundary.
        { 2 * DropboxContentHash.BlockSize + 7, 3_000_001 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_hash_of_the_pieces_is_the_hash_of_the_file(int length, int piece)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, bytes);
            using var hasher = new DropboxContentHasher();
            hasher.Start(0);
            for (int at = 0; at < length; at += piece) hasher.Append(bytes.AsSpan(at, Math.Min(piece, length - at)));
            Assert.Equal(DropboxContentHash.OfFile(file), hasher.Finish());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_body_after_kept_bytes_gives_no_hash_and_a_second_answer_starts_over()
    {
        using var hasher = new DropboxContentHasher();
        hasher.Start(10);
        hasher.Append([1, 2, 3]);
        Assert.Null(hasher.Finish()); // the file's first bytes were never seen

        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, [4, 5]);
            hasher.Start(0);
            hasher.Append([4, 5]);
            Assert.Equal(DropboxContentHash.OfFile(file), hasher.Finish());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
