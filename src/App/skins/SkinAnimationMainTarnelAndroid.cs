using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>
/// An animated player model on a <see cref="ModelStage"/>: it walks on the spot and turns slowly from side to
/// side, in the skin it is given (the classic or the slim body, by what the skin's arms use).
/// </summary>
public sealed class SkinAnimationMainTarnelAndroid : Component
{
    /// <summary>Steps per second of the walk.</summary>
    public float walkSpeed = 0.9f;

    /// <summary>Largest swing of the arms and legs, in degrees.</summary>
    public float swing = 28f;

    /// <summary>How far the model turns to each side, in degrees, around <see cref="facing"/>.</summary>
    public float turn = 30f;
    public float facing = 20f;

    private ModelStage? _stage;
    private PlayerModel? _model;
    private double _time;

    /// <summary>The skin the model shows now.</summary>
    public Texture2D? SkinTexture { get; private set; }

    public PlayerModel? Model => _model;

    public ModelStage? Stage => _stage;

    protected override void Awake()
    {
        _stage = GetComponent<ModelStage>() ?? AddComponent<ModelStage>();
        _stage.Build();
        if (SkinTexture != null) SetSkinTexture(SkinTexture);
    }

    /// <summary>Dresses the model in the skin (before the component wakes, the skin waits for it).</summary>
    public void SetSkinTexture(Texture2D texture)
    {
        SkinTexture = texture;
        if (_stage == null) return;
        var shape = SkinTextures.LooksSlim(texture) ? PlayerModelShape.Slim : PlayerModelShape.Classic;
        if (_model == null || _model.Shape != shape)
        {
            if (_model != null) GameObject.DestroyImmediate(_model.GameObject);
            _model = _stage.AddPlayer(shape, PlayerPose.Walking, texture);
            Animate();
        }
        _model.Skin = texture;
    }

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (_model == null) return;
        float phase = (float)Math.Sin(_time * walkSpeed * 2 * Math.PI);
        float a = swing * phase;
        _model.Pose = new PlayerPose(
            Head: new Vector3(0, -8 * phase, 0),
            RightArm: new Vector3(-a, 0, -3),
            LeftArm: new Vector3(a, 0, 3),
            RightLeg: new Vector3(a * 0.8f, 0, 0),
            LeftLeg: new Vector3(-a * 0.8f, 0, 0));
        float yaw = facing + turn * (float)Math.Sin(_time * 0.35 * 2 * Math.PI / 2);
        _model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // A small bob with each step.
        _model.Transform.LocalPosition = new Vector3(0, MathF.Abs(phase) * 0.6f, 0);
    }

    /// <summary>True once the model draws the skin itself (the randomizer then hides its flat picture of it).</summary>
    public bool ShowsSkin => _model != null;
}
