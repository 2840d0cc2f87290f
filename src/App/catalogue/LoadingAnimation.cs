using System.Collections;
using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>A spinner over a picture: it turns while the picture is on its way and fades out once it has arrived.</summary>
public sealed class LoadingAnimation : Component
{
    public const float TurnSeconds = 3f;

    public GameObject? _animationTarget;
    public Image? _targetImage;
    private CanvasGroup? _canvasGroup;

    protected override void OnEnable()
    {
        if (_animationTarget != null)
        {
            // One turn per spinner: showing it again replaces the turn it had, so turns never add up.
            var t = _animationTarget.Transform;
            Runtime.Tweens.Kill(t);
            var start = t.LocalEulerAngles.Z;
            Runtime.Tweens.To(() => 0f, a => t.LocalEulerAngles = new Vector3(0, 0, start + a), -360f, TurnSeconds)
                .SetTarget(t).SetEase(Ease.Linear).SetLoops(-1);
        }
        _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Runtime.Tweens.Kill(_canvasGroup);
        _canvasGroup.Alpha = 1;
        if (_targetImage != null) StartCoroutine(FadeWhenShown());
    }

    protected override void OnDisable()
    {
        if (_animationTarget != null) Runtime.Tweens.Kill(_animationTarget.Transform);
    }

    private IEnumerator FadeWhenShown()
    {
        while (_targetImage != null && !_targetImage.IsDestroyed && _targetImage.Texture == null && _targetImage.Sprite == null) yield return null;
        var group = _canvasGroup!;
        Runtime.Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f).SetTarget(group);
    }
}
