using System.Numerics;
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
        float dot = size * DotShare;
        for (int i = 0; i < DotCount; i++)
        {
            float a = i * MathF.PI / (DotCount / 2);
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size / 2 - dot / 2);
            ring.Panel($"Dot{i}", Theme.TextSecondary.WithAlpha(FaintestDot + (1 - FaintestDot) * i / (DotCount - 1f)), dot / 2).NoHits()
                .Anchor(Preset.Center, dot, dot).Offset(p.X, p.Y);
        }
        var spinner = holder.AddComponent<LoadingAnimation>();
        spinner._animationTarget = ring;
        spinner._targetImage = waitFor;
        return spinner;
    }
}
