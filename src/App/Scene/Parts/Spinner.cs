using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>A ring of eight dots fading round, which turns over a picture until the picture has arrived.</summary>
public static class Spinner
{
    public static LoadingAnimation Build(GameObject parent, Image? waitFor, float size = 72)
    {
        var holder = parent.Node("Spinner").Anchor(Preset.Center, size, size);
        var ring = holder.Node("Ring").Anchor(Preset.Stretch);
        var dots = ring.AddComponent<DotRing>();
        dots.Color = Theme.TextSecondary;
        dots.Count = 8;
        dots.DotSize = size * 0.2f;
        dots.FirstAlpha = 0.25f;
        var spinner = holder.AddComponent<LoadingAnimation>();
        spinner._animationTarget = ring;
        spinner._targetImage = waitFor;
        return spinner;
    }
}
