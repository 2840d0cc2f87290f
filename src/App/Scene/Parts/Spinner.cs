using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>A ring of eight dots fading round, which turns over a picture until the picture has arrived.</summary>
public static class Spinner
{
    public const float DefaultSize = 72;

    /// <summary>The dots round the ring, each a fifth of the ring's size, from the faintest to full.</summary>
    private const int DotCount = 8;
    private const float DotShare = 0.2f, FaintestDot = 0.25f;

    public static LoadingAnimation Build(GameObject parent, Image? waitFor, float size = DefaultSize)
    {
        var holder = parent.Node("Spinner").Anchor(Preset.Center, size, size);
        var ring = holder.Node("Ring").Anchor(Preset.Stretch);
        var dots = ring.AddComponent<DotRing>();
        dots.Color = Theme.TextSecondary;
        dots.Count = DotCount;
        dots.DotSize = size * DotShare;
        dots.FirstAlpha = FaintestDot;
        var spinner = holder.AddComponent<LoadingAnimation>();
        spinner._animationTarget = ring;
        spinner._targetImage = waitFor;
        return spinner;
    }
}
