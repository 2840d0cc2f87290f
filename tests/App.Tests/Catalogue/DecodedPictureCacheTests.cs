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
}
