using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>A frame animation of an image with a text whose scale pulses along a curve, stepped at the fixed rate.</summary>
public sealed class AnimGifBtnTarnelAndroid : Component
{
    public Sprite[] manySpritesArrayTarnelAndroid = [];
    public float framesPerSecondTarnelAndroid = 20;
    public Image? imageComponentToGifTarnelAndroid;
    public Label? textSizeAnimTarnelAndroid;

    /// <summary>The text's scale at each point of the cycle, from 0 to 1.</summary>
    public Func<float, float> _textScaleCurve = _ => 1;

    public int indexOfFrameTarnelAndroid;

    protected override void FixedUpdate()
    {
        int n = manySpritesArrayTarnelAndroid.Length;
        if (n == 0) return;
        indexOfFrameTarnelAndroid = (int)(Runtime.Clock.TimeSinceStart * framesPerSecondTarnelAndroid) % n;
        if (imageComponentToGifTarnelAndroid != null) imageComponentToGifTarnelAndroid.Sprite = manySpritesArrayTarnelAndroid[indexOfFrameTarnelAndroid];
        if (textSizeAnimTarnelAndroid != null)
        {
            float c = _textScaleCurve(indexOfFrameTarnelAndroid / (float)n);
            textSizeAnimTarnelAndroid.Transform.LocalScale = new Vector3(c, c, 0);
        }
    }
}
