using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Catalogue;

public class DecodedPictureCacheTests
{
    [Fact]
    public void A_kept_picture_that_nobody_shows_lets_its_GPU_copy_go_and_keeps_its_compressed_pixels()
    {
        var cache = new DecodedPictureCache();
        var picture = new Texture2D(8, 4, TextureFormat.Etc2Rgb) { Name = "mods/icons/a.png" };
        var key = new DecodedPictureCache.Key("mods/icons/a.png", 40, DateTime.UnixEpoch, PictureBudget.Icon);
        cache.GetOrAdd(key, () => Task.FromResult<Texture2D?>(picture));
        int released = 0;
        void OnReleased(Texture2D t)
        {
            if (ReferenceEquals(t, picture)) Interlocked.Increment(ref released);
        }
        Texture2D.GpuCopyReleased += OnReleased;
        try
        {
            var first = cache.Borrow(key)!;
            var second = cache.Borrow(key)!;
            picture.HostHandle = new object(); // what a window host's upload leaves on it
            cache.Release(first);
            Assert.Equal(0, released); // still shown by the other loader
            Assert.NotNull(picture.HostHandle);

            cache.Release(second);
            Assert.Equal(1, released);
            Assert.Null(picture.HostHandle);
            Assert.False(picture.IsDestroyed);
            Assert.Equal(Etc2Codec.DataSize(Etc2Format.Rgb, 8, 4), picture.RawData.Length);
            Assert.Same(picture, cache.Borrow(key));
        }
        finally
        {
            Texture2D.GpuCopyReleased -= OnReleased;
        }
    }

    [Fact]
    public void Past_its_limit_the_cache_drops_the_oldest_unshown_pictures_counting_those_never_borrowed_once_they_finish()
    {
        static Texture2D Picture(string name) => new(8, 4, TextureFormat.Etc2Rgb) { Name = name };
        static DecodedPictureCache.Key Key(string name) => new(name, 40, DateTime.UnixEpoch, PictureBudget.Icon);
        int size = Etc2Codec.DataSize(Etc2Format.Rgb, 8, 4);
        var cache = new DecodedPictureCache(2 * size);
        var (a, b, c) = (Picture("a"), Picture("b"), Picture("c"));
        cache.GetOrAdd(Key("a"), () => Task.FromResult<Texture2D?>(a));
        var shownA = cache.Borrow(Key("a"))!;
        // b's loader went away before borrowing it; c stays on screen.
        cache.GetOrAdd(Key("b"), () => Task.FromResult<Texture2D?>(b));
        cache.GetOrAdd(Key("c"), () => Task.FromResult<Texture2D?>(c));
        var shownC = cache.Borrow(Key("c"))!;

        cache.Release(shownA);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Equal(2 * size, cache.Bytes);

        // A conversion still under way at a release is counted at a later one, once it has finished.
        var d = new TaskCompletionSource<Texture2D?>();
        cache.GetOrAdd(Key("d"), () => d.Task);
        cache.Release(shownC);
        Assert.Equal(2 * size, cache.Bytes);
        d.SetResult(Picture("d"));
        cache.Release(cache.Borrow(Key("c"))!);
        Assert.True(b.IsDestroyed);
        Assert.False(c.IsDestroyed);
        Assert.Equal(2 * size, cache.Bytes);
        Assert.Equal(2, cache.Count);
    }
}
