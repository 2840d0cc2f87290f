using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>
/// The six models of the model picker: the classic body in three poses (pages 0–2), then the slim one (3–5),
/// each showing its own default skin.
/// </summary>
public static class PlayerModelTemplates
{
    public const int Count = 6;

    public static PlayerModelShape ShapeOf(int page) => page >= 3 ? PlayerModelShape.Slim : PlayerModelShape.Classic;

    public static PlayerPose PoseOf(int page) => (page % 3) switch
    {
        0 => PlayerPose.Standing,
        1 => PlayerPose.Walking,
        _ => PlayerPose.Waving,
    };

    /// <summary>Templates whose copies are player models; the layer is the drawing layer of both renderers.</summary>
    public static Template[] Create(int layer = 0)
    {
        var templates = new Template[Count];
        for (int i = 0; i < Count; i++)
        {
            int page = i;
            templates[i] = new Template($"PlayerModel{page}", root =>
                PlayerModel.Build(root, ShapeOf(page), PoseOf(page), DefaultSkins.Create(page), layer), rectTransform: false);
        }
        return templates;
    }
}
