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
    public static LoadingAnimation Build(GameObject parent, Image? waitFor, float size = 72)
    {
        var holder = parent.Node("Spinner").Anchor(Preset.Center, size, size);
        var ring = holder.Node("Ring").Anchor(Preset.Stretch);
        float dot = size * 0.2f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size / 2 - dot / 2);
            ring.Panel($"Dot{i}", Theme.TextSecondary.WithAlpha(0.25f + 0.75f * i / 7f), dot / 2).NoHits()
                .Anchor(Preset.Center, dot, dot).Offset(p.X, p.Y);
        }
        var spinner = holder.AddComponent<LoadingAnimation>();
        spinner._animationTarget = ring;
        spinner._targetImage = waitFor;
        return spinner;
    }
}
