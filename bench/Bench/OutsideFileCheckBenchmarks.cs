using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Bench;

/// <summary>
/// What reading outside files soundly costs: decoding a PNG whose pixel data is inflated no further than its
/// header allows, next to the decoder alone on the same file; and the check before a pack is handed to the game,
/// which reads every entry through against its size and CRC (it runs on the main thread when the user taps).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class OutsideFileCheckBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    [Params(256, 1024)]
    public int Side;

    private byte[] _png = [];
    private string _folder = "", _pack = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(Side);
        var pixels = new byte[Side * Side * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(((i / 4) % Side ^ (i / 4) / Side) + random.Next(8));
        using (var ms = new MemoryStream())
        {
            new StbImageWriteSharp.ImageWriter().WritePng(pixels, Side, Side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
            _png = ms.ToArray();
        }
        // A pack of Side / 32 megabytes inflated (8 or 32 MB), in 1 MB entries of half-random bytes.
        _folder = Directory.CreateTempSubdirectory("bench-pack-check").FullName;
        _pack = Path.Combine(_folder, "pack.mcpack");
        using var zip = ZipFile.Open(_pack, ZipArchiveMode.Create);
        using (var w = new StreamWriter(zip.CreateEntry("manifest.json").Open())) w.Write("{}");
        for (int e = 0; e < Side / 32; e++)
        {
            var bytes = new byte[1 << 20];
            for (int k = 0; k < bytes.Length; k++) bytes[k] = (byte)random.Next(16);
            using var s = zip.CreateEntry($"textures/t{e}.bin").Open();
            s.Write(bytes);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int DecoderAlone() => StbImageSharp.ImageResult.FromMemory(_png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int DecodeBounded() => Texture2D.FromEncoded(_png)!.Width;

    [Benchmark]
    public bool CheckPack() => DownloadedFileCheck.FindProblem(_pack) == null;
}
