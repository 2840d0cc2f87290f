using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tweening;

namespace BlockShelf.App.Skins;

/// <summary>The press bounce of the studio's buttons: down to 0.9 in 0.1 s, back to 1 in 0.25 s with an overshoot.</summary>
public static class PressAnimation
{
    public static void Play(Transform target)
    {
        Tweens.Kill(target);
        Tweens.To(() => target.LocalScale, s => target.LocalScale = s, new Vector3(0.9f, 0.9f, 1f), 0.1f)
            .SetTarget(target)
            .OnComplete(() => Tweens.To(() => target.LocalScale, s => target.LocalScale = s, Vector3.One, 0.25f)
                .SetEase(Ease.OutBack)
                .SetTarget(target));
    }
}
