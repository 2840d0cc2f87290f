using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>
/// The 3D work of one frame with a player model: bending it to a new pose, preparing a camera's draw list, and
/// the software rasteriser's snapshot of it at icon size (what a snapshot costs without a window).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class Scene3DBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private PlayerModel _model = null!;
    private float _angle;

    [Params(512, 1000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.MakeCurrent();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -70);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.FieldOfView = 35;
        _camera.TargetTexture = new RenderTexture(Size, Size);
        _model = PlayerModel.Create(null, PlayerModelShape.Classic, PlayerPose.Walking, DefaultSkins.Create(0));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BendThePose()
    {
        _angle = (_angle + 1) % 40;
        _model.Pose = PlayerPose.Walking with { RightArm = new Vector3(_angle, 0, 0), LeftLeg = new Vector3(-_angle, 0, 0) };
    }

    [Benchmark]
    public int PrepareTheDrawList() => Scene3D.For(_host.Runtime).BuildDrawList(_camera, _camera.PixelRect).TriangleCount;

    [Benchmark]
    public void SoftwareSnapshot() => _camera.Render();
}
