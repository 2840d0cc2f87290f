using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>
/// Folds and unfolds the entry it sits on: a toggle whose layout element's preferred height is animated
/// between <see cref="MinPreferredHeightTarnelAndroid"/> (off) and the height the content asks for (on).
/// </summary>
public sealed class UIAccordionElementTarnelAndroid : Component
{
    public const float MinPreferredHeightTarnelAndroid = 48f;

    /// <summary>Seconds the height takes to change.</summary>
    public const float TransitionDuration = 0.3f;

    private RectTransform? _rectTransform;
    private LayoutElement? _layoutElement;

    /// <summary>The toggle this element folds with; on = unfolded.</summary>
    public Toggle? Toggle { get; private set; }

    public LayoutElement? LayoutElement => _layoutElement;

    protected override void Awake()
    {
        Toggle = GetComponent<Toggle>();
        if (Toggle != null)
        {
            // The entry shows its state through its own images and arrow, not through the toggle's transitions.
            Toggle.PressScale = 1f;
            Toggle.NormalTint = Toggle.HighlightedTint = Toggle.PressedTint = Toggle.DisabledTint = Color.White;
            Toggle.OnValueChanged.AddListener(OnValueChangedTarnelAndroid);
        }
        _rectTransform = GameObject.RectTransform;
        _layoutElement = GetComponent<LayoutElement>();
    }

    public void OnValueChangedTarnelAndroid(bool state)
    {
        var element = _layoutElement;
        if (element == null) return;
        float target = state ? GetExpandedHeightTarnelAndroid() : MinPreferredHeightTarnelAndroid;
        Tweens.Kill(element);
        Tweens.To(() => element.PreferredHeight, v => element.PreferredHeight = v, target, TransitionDuration).SetTarget(element);
    }

    /// <summary>The height the entry's content asks for with no preference of its own.</summary>
    public float GetExpandedHeightTarnelAndroid()
    {
        if (_layoutElement == null || _rectTransform == null) return MinPreferredHeightTarnelAndroid;
        float remembered = _layoutElement.PreferredHeight;
        _layoutElement.PreferredHeight = -1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_rectTransform);
        float measured = LayoutUtility.GetPreferredHeight(_rectTransform);
        _layoutElement.PreferredHeight = remembered;
        return measured;
    }
}
