using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>The look of a brush size button: full size and the selected colour, or shrunk to 0.85 and the other colour.</summary>
public sealed class EffectSelectDeselectCountDrawPixelsTarnelAndroid : Component
{
    public const float AnimationSeconds = 0.5f;
    public const float DeselectedScale = 0.85f;

    public Label? thisTextImageTarnelAndroid;
    public Image? thisIconImageTarnelAndroid;
    public Color colorSelectTarnelAndroid = Color.White;
    public Color colorDeSelectTarnelAndroid = new(1, 1, 1, 0.5f);

    private Button? _thisButtonTarnelAndroid;

    public Button? thisButtonTarnelAndroid => _thisButtonTarnelAndroid ??= GetComponent<Button>();

    public void SetThisButtonTarnelAndroid() => _thisButtonTarnelAndroid = GetComponent<Button>();

    public void SelectThisBtnTarnelAndroid() => Show(Vector3.One, colorSelectTarnelAndroid);

    public void DeSelectThisBtnTarnelAndroid() => Show(new Vector3(DeselectedScale), colorDeSelectTarnelAndroid);

    private void Show(Vector3 scale, Color color)
    {
        var target = thisButtonTarnelAndroid?.Transform ?? Transform;
        Runtime.Tweens.Kill(target);
        Runtime.Tweens.To(() => target.LocalScale, v => target.LocalScale = v, scale, AnimationSeconds).SetTarget(target);
        if (thisTextImageTarnelAndroid != null) thisTextImageTarnelAndroid.Color = color;
        if (thisIconImageTarnelAndroid != null) thisIconImageTarnelAndroid.Color = color;
    }
}
