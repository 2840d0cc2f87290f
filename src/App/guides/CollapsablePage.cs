using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>A page whose panel folds up under its headline; the content below follows the panel's edge.</summary>
public sealed class CollapsablePage : Component
{
    public float _animDuration = 0.25f;
    public RectTransform? _collapsablePanel, _otherContent, _headlineRect;
    public float _defaultAnchorValue;

    protected override void Start()
    {
        if (_collapsablePanel != null) _defaultAnchorValue = _collapsablePanel.AnchorMin.Y;
    }

    public void SetOpenState(bool arg)
    {
        if (_collapsablePanel == null || _otherContent == null || _headlineRect == null) return;
        float target = arg ? _defaultAnchorValue : _headlineRect.AnchorMin.Y;
        var panel = _collapsablePanel;
        var other = _otherContent;
        Tweens.Kill(panel);
        Tweens.Kill(other);
        Tweens.To(() => panel.AnchorMin.Y, y => panel.AnchorMin = new Vector2(panel.AnchorMin.X, y), target, _animDuration).SetTarget(panel);
        Tweens.To(() => other.AnchorMax.Y, y => other.AnchorMax = new Vector2(other.AnchorMax.X, y), target, _animDuration).SetTarget(other);
    }
}
