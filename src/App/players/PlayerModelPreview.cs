using BlockShelf.App.Skins;
using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Players;

/// <summary>
/// The skin search's player model: a standing player on a 3D stage in this element, turned a little towards
/// the viewer, in the classic or the slim body as the profile says; a drag on the element turns it.
/// </summary>
public sealed class PlayerModelPreview : Component, IPlayerTexturePreview
{
    /// <summary>How far the model is turned from facing the viewer, in degrees.</summary>
    public float facing = 25f;

    private ModelStage? _stage;
    private RollingModelTarnelAndroid? _rolling;
    private Texture2D? _pending;
    private bool _pendingSlim;

    public PlayerModel? Model { get; private set; }

    public Texture2D? Texture { get; private set; }

    public bool Slim { get; private set; }

    protected override void Awake()
    {
        _stage = GetComponent<ModelStage>() ?? AddComponent<ModelStage>();
        _stage.Build();
        _rolling = GetComponent<RollingModelTarnelAndroid>() ?? AddComponent<RollingModelTarnelAndroid>();
        if (_pending != null) SetPlayerTexture(_pending, _pendingSlim);
    }

    public void SetPlayerTexture(Texture2D texture, bool slim)
    {
        (Texture, Slim) = (texture, slim);
        if (_stage == null)
        {
            (_pending, _pendingSlim) = (texture, slim);
            return;
        }
        var shape = slim ? PlayerModelShape.Slim : PlayerModelShape.Classic;
        if (Model == null || Model.IsDestroyed || Model.Shape != shape)
        {
            if (Model is { IsDestroyed: false }) GameObject.DestroyImmediate(Model.GameObject);
            Model = _stage.AddPlayer(shape, PlayerPose.Standing, texture, "SearchedPlayer");
            Model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
            _rolling?.Initialize3DModelTarnelAndroid(Model.GameObject, 0);
        }
        Model.Skin = texture;
    }
}
