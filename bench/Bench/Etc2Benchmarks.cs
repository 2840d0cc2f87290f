using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Bench;

/// <summary>
/// ETC2 encode and decode of each benchmark picture, Size x Size pixels. The MPix/s column is
/// throughput; the encoder's PSNR (colour, and alpha for RGBA8) is printed once per picture at set-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Etc2Config))]
public class Etc2Benchmarks
{
    sealed class Etc2Config : ManualConfig
    {
        // In process: the generated project could not find this assembly, whose name differs from its project's.
        public Etc2Config()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new MegapixelsColumn());
        }
    }

    byte[] _pixels = [];
    byte[] _rgbBlocks = [];
    byte[] _rgbaBlocks = [];

    [Params("icon", "photo", "texture", "flat", "logo", "alpha", "fade", "noise", "screenshot")]
    public string Picture { get; set; } = "icon";

    [Params(256)]
    public int Size { get; set; }

    [Params(Etc2Quality.Fast, Etc2Quality.Thorough)]
    public Etc2Quality Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pixels = Etc2BenchPictures.Draw(Picture, Size);
        _rgbBlocks = Etc2Codec.EncodeRgb(_pixels, Size, Size, Quality);
        _rgbaBlocks = Etc2Codec.EncodeRgba(_pixels, Size, Size, Quality);
        byte[] rgb = Etc2Codec.DecodeRgb(_rgbBlocks, Size, Size), rgba = Etc2Codec.DecodeRgba(_rgbaBlocks, Size, Size);
        Console.WriteLine($"// PSNR {Picture} {Size}x{Size}: RGB {Etc2BenchPictures.Psnr(_pixels, rgb, 0, 3):F2} dB; " +
            $"RGBA8 colour {Etc2BenchPictures.Psnr(_pixels, rgba, 0, 3):F2} dB, alpha {Etc2BenchPictures.Psnr(_pixels, rgba, 3, 1):F2} dB");
    }

    [Benchmark]
    public byte[] EncodeRgb() => Etc2Codec.EncodeRgb(_pixels, Size, Size, Quality);

    [Benchmark]
    public byte[] EncodeRgba() => Etc2Codec.EncodeRgba(_pixels, Size, Size, Quality);

    [Benchmark]
    public byte[] DecodeRgb() => Etc2Codec.DecodeRgb(_rgbBlocks, Size, Size);

    [Benchmark]
    public byte[] DecodeRgba() => Etc2Codec.DecodeRgba(_rgbaBlocks, Size, Size);
}
