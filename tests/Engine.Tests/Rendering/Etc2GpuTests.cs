using System.Runtime.InteropServices;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace BlockShelf.Engine.Tests.Rendering;

// Raylib has one window per process; tests that open it must not run side by side.
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// What the encoder writes must look the same on the GPU as through our decoder. Runs where a display is
/// available (for instance under xvfb-run -a) and the driver offers ETC2; skipped otherwise.
/// </summary>
[Collection("Window")]
public class Etc2GpuTests(ITestOutputHelper output)
{
    const int Size = 64;

    static byte[] RandomBlocks(int count, int seed)
    {
        byte[] data = new byte[count];
        new Random(seed).NextBytes(data);
        return data;
    }

    // The hand-made blocks of the decoder tests, one per mode, then the EAC block in front of each.
    static readonly byte[] ModeBlocks =
    [
        0xA3, 0x5C, 0x0F, 0x1C, 0xCC, 0xCC, 0xAA, 0xAA,
        0xA5, 0x53, 0xFC, 0x57, 0xFF, 0x00, 0xF0, 0xF0,
        0xF3, 0x29, 0x6E, 0x4B, 0x93, 0x6C, 0x5A, 0x5A,
        0x9C, 0xFA, 0x38, 0xD7, 0x93, 0x6C, 0x5A, 0x5A,
        0x41, 0x00, 0xF2, 0xFF, 0x01, 0x00, 0x1F, 0xD5,
    ];

    static (string Name, byte[] Blocks, int Width, int Height, Etc2Format Format)[] Cases()
    {
        byte[] modesRgba = new byte[ModeBlocks.Length * 2];
        for (int b = 0; b < ModeBlocks.Length / 8; b++)
        {
            byte[] alpha = [0x64, 0x3D, 0x05, 0x39, 0x77, 0x05, 0x39, 0x77];
            alpha.CopyTo(modesRgba, b * 16);
            ModeBlocks.AsSpan(b * 8, 8).CopyTo(modesRgba.AsSpan(b * 16 + 8));
        }
        return
        [
            ("hand-made blocks of every mode", ModeBlocks, 20, 4, Etc2Format.Rgb),
            ("hand-made blocks with EAC alpha", modesRgba, 20, 4, Etc2Format.Rgba8),
            ("encoded photo", Etc2Codec.EncodeRgb(TestPictures.Photo(Size, Size), Size, Size), Size, Size, Etc2Format.Rgb),
            ("encoded gradient", Etc2Codec.EncodeRgb(TestPictures.Gradient(Size, Size), Size, Size), Size, Size, Etc2Format.Rgb),
            ("encoded alpha icon", Etc2Codec.EncodeRgba(TestPictures.AlphaIcon(Size, Size), Size, Size), Size, Size, Etc2Format.Rgba8),
            ("fast-encoded photo", Etc2Codec.EncodeRgb(TestPictures.Photo(Size, Size), Size, Size, Etc2Quality.Fast), Size, Size, Etc2Format.Rgb),
            ("fast-encoded gradient", Etc2Codec.EncodeRgb(TestPictures.Gradient(Size, Size), Size, Size, Etc2Quality.Fast), Size, Size, Etc2Format.Rgb),
            ("fast-encoded alpha icon", Etc2Codec.EncodeRgba(TestPictures.AlphaIcon(Size, Size), Size, Size, Etc2Quality.Fast), Size, Size, Etc2Format.Rgba8),
            ("random RGB blocks", RandomBlocks(Etc2Codec.DataSize(Etc2Format.Rgb, Size, Size), 7), Size, Size, Etc2Format.Rgb),
            ("random RGBA8 blocks", RandomBlocks(Etc2Codec.DataSize(Etc2Format.Rgba8, Size, Size), 11), Size, Size, Etc2Format.Rgba8),
        ];
    }

    [SkippableFact]
    public void Gpu_decodes_our_blocks_like_our_decoder()
    {
        Skip.IfNot(BlockShelf.Tests.Shared.VirtualDisplay.Available, $"No display: {BlockShelf.Tests.Shared.VirtualDisplay.Unavailable}");

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Size, Size, "etc2 check");
        try
        {
            Skip.IfNot(RL.IsWindowReady(), "The window could not be opened.");
            Skip.IfNot(Etc2Upload.IsSupported(), "The GL driver offers no ETC2 textures.");
            output.WriteLine($"GL {Rlgl.GetVersion()}");

            var failures = new List<string>();
            foreach (var c in Cases())
            {
                byte[] expected = Etc2Codec.Decode(c.Blocks, c.Width, c.Height, c.Format);
                Texture2D texture = Etc2Upload.TryUpload(c.Blocks, c.Width, c.Height, c.Format)
                    ?? throw new InvalidOperationException($"{c.Name}: upload refused");
                try
                {
                    Compare($"{c.Name}, texture read back", expected, ReadTexture(texture), failures);
                    Compare($"{c.Name}, drawn 1:1", expected, DrawAndReadBack(texture), failures);
                }
                finally
                {
                    Rlgl.UnloadTexture(texture.Id);
                }
            }
            // A 13 x 7 image goes up as its padded 16 x 8 blocks; the GPU's corner must equal our clipped decode.
            byte[] odd = RandomBlocks(Etc2Codec.DataSize(Etc2Format.Rgba8, 13, 7), 5);
            Assert.Null(Etc2Upload.TryUpload(odd, 13, 7, Etc2Format.Rgba8));
            Texture2D padded = Etc2Upload.TryUpload(odd, 16, 8, Etc2Format.Rgba8) ?? throw new InvalidOperationException("padded upload refused");
            try
            {
                byte[] gpu = ReadTexture(padded), corner = new byte[13 * 7 * 4];
                for (int y = 0; y < 7; y++)
                    gpu.AsSpan(y * 16 * 4, 13 * 4).CopyTo(corner.AsSpan(y * 13 * 4));
                Compare("random blocks, 13 x 7 clipped", Etc2Codec.DecodeRgba(odd, 13, 7), corner, failures);
            }
            finally
            {
                Rlgl.UnloadTexture(padded.Id);
            }
            Assert.Empty(failures);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    void Compare(string name, byte[] expected, byte[] actual, List<string> failures)
    {
        int maxDifference = 0, differing = 0, firstAt = -1;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Abs(expected[i] - actual[i]);
            if (d == 0)
                continue;
            differing++;
            if (firstAt < 0)
                firstAt = i;
            maxDifference = Math.Max(maxDifference, d);
        }
        output.WriteLine($"{name}: {differing} of {expected.Length} channels differ, by at most {maxDifference}");
        if (maxDifference > 1)
            failures.Add($"{name}: channel {firstAt} is {actual[firstAt]} on the GPU, {expected[firstAt]} decoded");
    }

    // The driver's own decompression of level 0, rows in upload order.
    static unsafe byte[] ReadTexture(Texture2D texture)
    {
        void* pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        Assert.True(pixels != null, "glGetTexImage gave nothing");
        try
        {
            return new ReadOnlySpan<byte>(pixels, texture.Width * texture.Height * 4).ToArray();
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }

    // Sampled by the default shader with point filtering and written without blending, as the window host draws.
    static unsafe byte[] DrawAndReadBack(Texture2D texture)
    {
        RenderTexture2D target = RL.LoadRenderTexture(texture.Width, texture.Height);
        try
        {
            RL.SetTextureFilter(texture, TextureFilter.Point);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD: copy the texel, alpha included
            RL.BeginBlendMode(BlendMode.Custom);
            RL.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
            RL.EndBlendMode();
            RL.EndTextureMode();

            Image image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                byte[] read = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                // The render target's rows are bottom-up while Raylib draws row 0 of a texture at the top.
                byte[] flipped = new byte[read.Length];
                int stride = image.Width * 4;
                for (int y = 0; y < image.Height; y++)
                    read.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((image.Height - 1 - y) * stride));
                return flipped;
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }
}
