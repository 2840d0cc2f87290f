using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>The skin editor's per-stroke work: a brush dab written into the drawing texture, and one undo step.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class SkinEditorBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private HeadlessHost _host = null!;
    private PanelSkinMakerControllerTarnelAndroid _editor = null!;
    private int _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "blockshelf-bench-editor") });
        _host.Runtime.MakeCurrent();
        _editor = new GameObject("Studio").AddComponent<PanelSkinMakerControllerTarnelAndroid>();
        _editor.InitNewCurrent3DModelTarnelAndroid(null, false);
        _editor._currentCountDrawPixelsTarnelAndroid = 4;
        for (int i = 0; i < 3; i++)
        {
            _editor.TakeSnapshot();
            _editor.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(i * 7, 9), Color.Red);
            _editor.AddSaveStepTarnelAndroid();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BrushDab()
    {
        _x = (_x + 3) % 64;
        _editor.DrawPixelsBrushAndEraserTarnelAndroid(new Vector2(_x, 30), Color.Blue);
    }

    [Benchmark]
    public void UndoThenRedo()
    {
        _editor.Undo();
        _editor.Redo();
    }
}
