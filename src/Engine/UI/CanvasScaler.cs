using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Scales a canvas with the screen against a reference resolution: 2^lerp(log2(w / refW), log2(h / refH), match),
/// match 0 following the width and 1 the height. With a density cap, the scale never grows past that many pixels per
/// reference unit (per display point): a window larger than the design shows more of the layout instead of a
/// larger one, and a smaller window still shrinks it to fit. A wide-window match limit keeps a layout that follows
/// the height from shrinking in windows wider than the reference's shape.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(1080, 2340);
    private float _match;
    private float _density;
    private float _wideMatchLimit = 1;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = value; Refresh(); }
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set => Set(ref _match, Mathf.Clamp01(value));
    }

    /// <summary>The largest scale, in pixels per reference unit for each display point; 0 leaves the scale uncapped.</summary>
    public float DensityCap
    {
        get => _density;
        set => Set(ref _density, MathF.Max(0, value));
    }

    /// <summary>
    /// The highest match used while the screen is wider than the reference's shape (1, the default, leaves the match as
    /// set). A layout that follows the height of a screen shaped like the reference follows the width of a wider one
    /// instead: with a density cap its text keeps the designed size there, and the layout has a shorter canvas to fill.
    /// A narrower screen still follows the height.
    /// </summary>
    public float WideMatchLimit
    {
        get => _wideMatchLimit;
        set => Set(ref _wideMatchLimit, Mathf.Clamp01(value));
    }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Refresh();
    }

    /// <summary>The match in force on a screen of that size.</summary>
    public float MatchFor(Vector2 screen) =>
        screen.X * _reference.Y > screen.Y * _reference.X ? MathF.Min(_match, _wideMatchLimit) : _match;

    /// <summary>The factor for the current screen.</summary>
    public float ScaleFactor => ComputeScaleFactor(new Vector2(Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height));

    public float ComputeScaleFactor(Vector2 screen)
    {
        float scale = ScaleFor(screen, _reference, MatchFor(screen));
        if (_density <= 0) return scale;
        float pointSize = Runtime?.Platform.Screen.ScaleFactor is > 0 and var f ? f : 1f;
        return MathF.Min(scale, _density * pointSize);
    }

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, Mathf.Lerp(logW, logH, match));
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    /// <summary>A new match or reference re-lays the canvas at once, not on the next frame.</summary>
    private void Refresh()
    {
        if (GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            canvas.UpdateSize();
            UiContext.For(Runtime).RunLayout();
        }
    }
}
