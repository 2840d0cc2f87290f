/*
 * Fills one foldable entry and restyles it each time its toggle changes; the height itself is
 * animated by the accordion element beside it. The page instantiates an entry, calls
 * InitTarnelAndroid once with its texts and position, forces a canvas update, then calls InitSize,
 * which needs the laid-out question height. From then on OnStateChanged does the work, reading the
 * position kept from InitTarnelAndroid. Tweens are tied to the arrow or to this component, so that
 * OnDestroy can stop them.
 */
using System.Numerics;
using BlockShelf.App.AndroidBridge;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>
/// One entry of a help page: the question, which unfolds to show the answer. The first entry of a page
/// rounds its top corners, the last its bottom ones; separator lines run between entries.
/// </summary>
public sealed class OpenFaQPanelTarnelAndroid : Component
{
    /// <summary>Corner radius of the page's outer corners, in reference units.</summary>
    public const float CornerRadius = 45f;

    /// <summary>Height the header adds to the question text's own height.</summary>
    public const int HeaderExtra = 63;

    public Label? qustionTarnelAndroid, answerTarnelAndroid;
    public Toggle? toggleTarnelAndroid;
    public UIAccordionElementTarnelAndroid? accordionElementTarnelAndroid;
    public RectTransform? arrowTarnelAndroid;
    public Image? toChangeColorTarnelAndroid, toChangeColor2TarnelAndroid;
    /// <summary>
    /// As OnStateChanged applies them, colorClosedTarnelAndroid tints the unfolded entry and
    /// colorOpenedTarnelAndroid the folded one.
    /// </summary>
    public Color colorOpenedTarnelAndroid = Color.White, colorClosedTarnelAndroid = Color.White;
    public GameObject? BlueLineTarnelAndroid, BlueLine2TarnelAndroid;
    public RoundedCorners? roundedComponentTarnelAndroid, roundedComponent2TarnelAndroid;
    public Image? imageMatTarnelAndroid, imageMat2TarnelAndroid;
    public RectTransform? rectTransformTarnelAndroid;
    public VerticalLayoutGroup? verticalGroupTarnelAndroid;
    public Mask? maskSubcategoryContainerTarnelAndroid;
    /// <summary>
    /// Has to be set before InitTarnelAndroid, which attaches the copy listeners only if it is
    /// true.
    /// </summary>
    public bool isNeedBtnCopyTarnelAndroid;
    public Button? btnCopyTitleTarnelAndroid, btnCopyTarnelAndroid;
    public string stringShowAlertMainTarnelAndroid = "Copied";

    private bool _isFirst, _isLast;

    // The bridge to the host, resolved when the entry wakes (the services wake before the screens).
    private AndroidHostBridge? _bridge;

    protected override void Awake() => _bridge = Runtime.Registry.Find<AndroidHostBridge>();

    public bool IsFirstInList => _isFirst;
    public bool IsLastInList => _isLast;

    /// <summary>
    /// Call once per entry: each call adds its listeners again, so a second one would make a single
    /// tap copy or restyle twice.
    /// </summary>
    public void InitTarnelAndroid(string qustion, string answer, bool isFirstInList, bool isLastInList)
    {
        _isFirst = isFirstInList;
        _isLast = isLastInList;

        if (isNeedBtnCopyTarnelAndroid)
        {
            btnCopyTitleTarnelAndroid?.OnClick.AddListener(CopyQuestion);
            btnCopyTarnelAndroid?.OnClick.AddListener(CopyQuestion);
        }

        if (qustionTarnelAndroid != null) qustionTarnelAndroid.Text = qustion;
        if (answerTarnelAndroid != null) answerTarnelAndroid.Text = answer;

        BlueLine2TarnelAndroid?.SetActive(!isLastInList);

        if (!isLastInList)
        {
            // A middle entry loses both roundings, the first keeps that of
            // roundedComponentTarnelAndroid, and the last skips this block and keeps both.
            // Destroying the component leaves the image's radii as they are, hence the separate
            // clearing.
            if (!isFirstInList)
            {
                DestroyRounding(ref roundedComponentTarnelAndroid);
                RoundedCorners.ClearMaterial(imageMatTarnelAndroid);
            }
            DestroyRounding(ref roundedComponent2TarnelAndroid);
            RoundedCorners.ClearMaterial(imageMat2TarnelAndroid);
        }

        if (isFirstInList && roundedComponentTarnelAndroid != null)
            roundedComponentTarnelAndroid.r = new Vector4(CornerRadius, CornerRadius, 0, 0);

        if (isLastInList)
        {
            BlueLineTarnelAndroid?.SetActive(false);
            // The order is top-left, top-right, bottom-right, bottom-left, so the last two values
            // round the bottom.
            var bottom = new Vector4(0, 0, CornerRadius, CornerRadius);
            if (roundedComponentTarnelAndroid != null) roundedComponentTarnelAndroid.r = bottom;
            if (roundedComponent2TarnelAndroid != null) roundedComponent2TarnelAndroid.r = bottom;
        }

        toggleTarnelAndroid?.OnValueChanged.AddListener(OnStateChanged);
    }

    /// <summary>Header height follows the question: its text height after layout plus the header's margins.</summary>
    public void InitSize()
    {
        if (qustionTarnelAndroid == null) return;
        float h = qustionTarnelAndroid.RectTransform.Size.Y;
        if (verticalGroupTarnelAndroid != null)
        {
            var padding = verticalGroupTarnelAndroid.Padding;
            // Padding takes whole units, so the fraction is cut: a question 40.6 high gives 103
            // here, while the header below gets 103.6.
            verticalGroupTarnelAndroid.Padding = new RectOffset(padding.Left, padding.Right, (int)h + HeaderExtra, padding.Bottom);
        }
        if (rectTransformTarnelAndroid != null)
        {
            rectTransformTarnelAndroid.SizeDelta = new Vector2(rectTransformTarnelAndroid.SizeDelta.X, h + HeaderExtra);
            // The page's column sizes its entries; folded, an entry keeps at least its header.
            if (accordionElementTarnelAndroid?.LayoutElement is { } element) element.MinHeight = h + HeaderExtra;
        }
    }

    private void OnStateChanged(bool on)
    {
        if (isNeedBtnCopyTarnelAndroid) btnCopyTitleTarnelAndroid?.GameObject.SetActive(!on);

        // Stops a turn still running from an earlier toggle, which would otherwise write the same
        // rotation as the new one.
        if (arrowTarnelAndroid != null) Tweens.Kill(arrowTarnelAndroid);

        var colour = on ? colorClosedTarnelAndroid : colorOpenedTarnelAndroid;
        if (toChangeColorTarnelAndroid != null) toChangeColorTarnelAndroid.Color = colour;
        if (toChangeColor2TarnelAndroid != null) toChangeColor2TarnelAndroid.Color = colour;

        // The last entry's line was hidden in InitTarnelAndroid and has to stay so when the entry
        // folds again.
        if (!_isLast) BlueLineTarnelAndroid?.SetActive(!on);

        // Enabling on folding reapplies the stored radii. Disabling on unfolding changes nothing
        // on the image, so the last entry's bottom corners are cleared explicitly below, while the
        // first keeps its top ones.
        if (roundedComponentTarnelAndroid is { IsDestroyed: false } rounded) rounded.Enabled = !on;

        if (_isLast && on && imageMatTarnelAndroid != null) RoundedCorners.ClearMaterial(imageMatTarnelAndroid);

        if (arrowTarnelAndroid != null)
        {
            var arrow = arrowTarnelAndroid;
            var target = Transform.FromEuler(new Vector3(0, 0, on ? 180 : 0));
            // Starts from the arrow's current rotation, so a toggle in mid-turn reverses without a
            // jump.
            Tweens.To(() => arrow.LocalRotation, v => arrow.LocalRotation = v, target, 0.6f).SetTarget(arrow);
        }

        if (_isLast && on && maskSubcategoryContainerTarnelAndroid != null)
        {
            // The mask is switched off and on once the unfolding is under way, so it clips to the new size.
            var mask = maskSubcategoryContainerTarnelAndroid;
            // The tweened number is unused; the tween serves as a 0.2 second timer, ending before
            // the accordion's 0.3 second unfolding does.
            int dummy = 0;
            Tweens.To(() => dummy, v => dummy = v, 1, 0.2f).SetTarget(this).OnComplete(() =>
            {
                if (mask.IsDestroyed) return;
                mask.Enabled = false;
                mask.Enabled = true;
            });
        }
    }

    private void CopyQuestion()
    {
        // Both buttons copy the question line, not the answer. Without a bridge the text is still
        // copied, only no notice appears.
        Runtime.Platform.Clipboard.Text = qustionTarnelAndroid?.Text ?? "";
        HostNotice.ShowShort(_bridge, stringShowAlertMainTarnelAndroid);
    }

    /// <summary>
    /// Takes the field by reference to null it, so the later null checks in InitTarnelAndroid and
    /// OnStateChanged pass over the destroyed component.
    /// </summary>
    private static void DestroyRounding(ref RoundedCorners? rounded)
    {
        if (rounded != null) DestroyImmediate(rounded);
        rounded = null;
    }

    protected override void OnDestroy()
    {
        if (arrowTarnelAndroid != null) Tweens.Kill(arrowTarnelAndroid);
        Tweens.Kill(this);
    }
}
