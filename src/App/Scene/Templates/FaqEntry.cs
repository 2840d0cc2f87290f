using System.Numerics;
using BlockShelf.App.Guides;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>
/// One foldable entry of a help page: a header with the question (and, where copying is offered, a copy
/// button) over the answer, which the entry's own mask hides while folded.
/// </summary>
public static class FaqEntry
{
    public static readonly Color Folded = Theme.Surface;
    public static readonly Color Unfolded = Theme.RaisedSurface;
    public static readonly Color Line = Theme.Outline;

    private const int SidePadding = 48;
    private const float LineHeight = 3;

    /// <summary>The question's room at the right: for the arrow, and on the commands page for the copy button left of it.</summary>
    private const int QuestionRight = 150, QuestionRightWithCopy = 250;
    private const float ArrowInset = 36, CopyTitleInset = 150;

    /// <summary>The answer under the question: its lines apart, a little room above, more below.</summary>
    private const float AnswerGap = 24;
    private const int AnswerTop = 8, AnswerBottom = 44;

    /// <summary>The commands page's copy button under the answer.</summary>
    private const float CopyWidth = 440, CopyHeight = 110;

    /// <param name="copy">Whether the entry offers copying its first line (the commands page).</param>
    public static Template Template(bool copy, string copiedNotice) => new("Entry", root =>
    {
        var entry = root.Add<OpenFaQPanelTarnelAndroid>();
        entry.rectTransformTarnelAndroid = root.RectTransform;
        root.Add<Mask>();
        root.Prefer(height: UIAccordionElementTarnelAndroid.MinPreferredHeightTarnelAndroid);
        // The header lies over the column; the entry's top padding (set when it opens) keeps the answer below it.
        entry.verticalGroupTarnelAndroid = Column(root, forceWidth: true);

        // Header: the question, wrapped, sets the header's height through the header's own column.
        var header = root.Panel("Header", Folded).Anchor(Preset.TopStretch, height: 0).OutOfLayout();
        Column(header.GameObject, forceWidth: true);
        header.GameObject.Padding(SidePadding, OpenFaQPanelTarnelAndroid.HeaderExtra / 2, copy ? QuestionRightWithCopy : QuestionRight,
            OpenFaQPanelTarnelAndroid.HeaderExtra - OpenFaQPanelTarnelAndroid.HeaderExtra / 2).FitContent();
        entry.toChangeColorTarnelAndroid = entry.imageMatTarnelAndroid = header;
        entry.roundedComponentTarnelAndroid = header.GameObject.Add<RoundedCorners>().With(r => r.Image = header);

        entry.qustionTarnelAndroid = header.GameObject.Label("Question", "", copy ? TextRole.BodyBold : TextRole.Body).Wrapped();

        // The arrow turns about its centre as the entry opens and closes.
        entry.arrowTarnelAndroid = header.GameObject.Icon(IconKind.ChevronDown, Theme.TextSecondary).With(a => a.GameObject.Name = "Arrow")
            .OutOfLayout().Anchor(Preset.Right).With(a => a.RectTransform.Pivot = new Vector2(0.5f, 0.5f)).Offset(-SidePadding - ArrowInset, 0).RectTransform;

        entry.BlueLineTarnelAndroid = Rule(header.GameObject, "BlueLine");

        // Answer: below the header's height (the column's top padding), on its own surface.
        var body = root.Panel("Answer", Folded);
        Column(body.GameObject, forceWidth: false, spacing: AnswerGap);
        body.GameObject.Padding(SidePadding, AnswerTop, SidePadding, AnswerBottom);
        entry.toChangeColor2TarnelAndroid = entry.imageMat2TarnelAndroid = body;
        entry.roundedComponent2TarnelAndroid = body.GameObject.Add<RoundedCorners>().With(r => r.Image = body);

        entry.answerTarnelAndroid = body.GameObject.Label("AnswerText", "", TextRole.Body, Theme.TextSecondary).Wrapped().Prefer(flexWidth: 1);

        entry.BlueLine2TarnelAndroid = Rule(root, "BlueLine2");

        if (copy)
        {
            entry.isNeedBtnCopyTarnelAndroid = true;
            entry.stringShowAlertMainTarnelAndroid = copiedNotice;
            entry.btnCopyTitleTarnelAndroid = header.GameObject.IconButton("CopyTitle", IconKind.Copy, Color.Clear, Theme.Accent).Tip("Copy")
                .OutOfLayout().Anchor(Preset.Right).With(b => b.RectTransform.Pivot = new Vector2(0.5f, 0.5f)).Offset(-SidePadding - CopyTitleInset, 0);
            entry.btnCopyTarnelAndroid = body.GameObject.TextButton("Copy", "Copy command", accent: true).Size(CopyWidth, CopyHeight)
                .Prefer(width: CopyWidth, height: CopyHeight);
        }

        entry.toggleTarnelAndroid = root.Add<Toggle>().With(t => t.TargetGraphic = header);
        entry.accordionElementTarnelAndroid = root.Add<UIAccordionElementTarnelAndroid>();
        entry.colorOpenedTarnelAndroid = Folded;
        entry.colorClosedTarnelAndroid = Unfolded;
    });

    /// <summary>A column on the element itself: children as tall as they ask, as wide as the column when forced.</summary>
    private static VerticalLayoutGroup Column(GameObject go, bool forceWidth, float spacing = 0) =>
        go.Add<VerticalLayoutGroup>().With(column =>
        {
            column.Spacing = spacing;
            column.ChildControlHeight = true;
            column.ChildControlWidth = true;
            column.ChildForceExpandHeight = false;
            column.ChildForceExpandWidth = forceWidth;
        });

    /// <summary>A thin line along the bottom edge, inside the side padding, outside the layout.</summary>
    private static GameObject Rule(GameObject parent, string name) =>
        parent.Panel(name, Line).NoHits().OutOfLayout()
            .Anchor(Preset.BottomStretch, height: LineHeight).Margins(SidePadding, 0, SidePadding, 0).GameObject;

    /// <summary>The element is placed by its anchors, whatever layout group its parent has.</summary>
    private static T OutOfLayout<T>(this T element) where T : Component
    {
        element.GameObject.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        return element;
    }
}
