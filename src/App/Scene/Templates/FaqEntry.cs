using System.Numerics;
using BlockShelf.App.Guides;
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

    /// <param name="copy">Whether the entry offers copying its first line (the commands page).</param>
    public static Template Template(bool copy, string copiedNotice) => new("Entry", root =>
    {
        var entry = root.AddComponent<OpenFaQPanelTarnelAndroid>();
        entry.rectTransformTarnelAndroid = root.RectTransform;
        root.AddComponent<Mask>();
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = UIAccordionElementTarnelAndroid.MinPreferredHeightTarnelAndroid;
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = true;
        entry.verticalGroupTarnelAndroid = column;

        // Header: the question, wrapped, sets the header's height through the header's own column.
        var header = UiFactory.Panel(root, "Header", Folded);
        header.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        header.RectTransform.SizeDelta = Vector2.Zero;
        header.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var headerColumn = header.GameObject.AddComponent<VerticalLayoutGroup>();
        headerColumn.Padding = new RectOffset(SidePadding, copy ? 250 : 150, OpenFaQPanelTarnelAndroid.HeaderExtra / 2, OpenFaQPanelTarnelAndroid.HeaderExtra - OpenFaQPanelTarnelAndroid.HeaderExtra / 2);
        headerColumn.ChildControlHeight = true;
        headerColumn.ChildControlWidth = true;
        headerColumn.ChildForceExpandHeight = false;
        header.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rounded = header.GameObject.AddComponent<RoundedCornersTarnelAndroid>();
        rounded.Image = header;
        entry.toChangeColorTarnelAndroid = header;
        entry.imageMatTarnelAndroid = header;
        entry.roundedComponentTarnelAndroid = rounded;

        var question = UiFactory.Text(header.GameObject, "Question", "", Theme.BodySize);
        question.Wrap = true;
        question.FontStyle = copy ? FontStyle.Bold : FontStyle.Normal;
        question.LineSpacing = Theme.LineSpacing;
        entry.qustionTarnelAndroid = question;

        var arrow = Icon(header.GameObject, "Arrow", IconKind.ChevronDown, Theme.TextSecondary);
        arrow.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        arrow.AnchoredPosition = new Vector2(-SidePadding - 36, 0);
        entry.arrowTarnelAndroid = arrow;

        var line = UiFactory.Panel(header.GameObject, "BlueLine", Line);
        line.RaycastTarget = false;
        line.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        line.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        line.RectTransform.SizeDelta = new Vector2(-2 * SidePadding, LineHeight);
        entry.BlueLineTarnelAndroid = line.GameObject;

        // Answer: below the header's height (the column's top padding), on its own surface.
        var body = UiFactory.Panel(root, "Answer", Folded);
        var bodyColumn = body.GameObject.AddComponent<VerticalLayoutGroup>();
        bodyColumn.Padding = new RectOffset(SidePadding, SidePadding, 8, 44);
        bodyColumn.Spacing = 24;
        bodyColumn.ChildControlHeight = true;
        bodyColumn.ChildControlWidth = true;
        bodyColumn.ChildForceExpandHeight = false;
        bodyColumn.ChildForceExpandWidth = false;
        var rounded2 = body.GameObject.AddComponent<RoundedCornersTarnelAndroid>();
        rounded2.Image = body;
        entry.toChangeColor2TarnelAndroid = body;
        entry.imageMat2TarnelAndroid = body;
        entry.roundedComponent2TarnelAndroid = rounded2;

        var answer = UiFactory.Text(body.GameObject, "AnswerText", "", Theme.BodySize, Theme.TextSecondary);
        answer.Wrap = true;
        answer.LineSpacing = Theme.LineSpacing;
        answer.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        entry.answerTarnelAndroid = answer;

        var bottomLine = UiFactory.Panel(root, "BlueLine2", Line);
        bottomLine.RaycastTarget = false;
        bottomLine.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        bottomLine.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        bottomLine.RectTransform.SizeDelta = new Vector2(-2 * SidePadding, LineHeight);
        entry.BlueLine2TarnelAndroid = bottomLine.GameObject;

        if (copy)
        {
            entry.isNeedBtnCopyTarnelAndroid = true;
            entry.stringShowAlertMainTarnelAndroid = copiedNotice;
            var copyTitle = CopyButton(header.GameObject, "CopyTitle");
            copyTitle.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
            copyTitle.RectTransform.AnchoredPosition = new Vector2(-SidePadding - 150, 0);
            copyTitle.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            entry.btnCopyTitleTarnelAndroid = copyTitle;

            var copyButton = UiFactory.Button(body.GameObject, "Copy", "Copy command", accent: true, size: new Vector2(440, 110));
            var fixedSize = copyButton.GameObject.AddComponent<LayoutElement>();
            fixedSize.PreferredWidth = 440;
            fixedSize.PreferredHeight = 110;
            entry.btnCopyTarnelAndroid = copyButton;
        }

        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = header;
        entry.toggleTarnelAndroid = toggle;
        entry.accordionElementTarnelAndroid = root.AddComponent<UIAccordionElementTarnelAndroid>();
        entry.colorOpenedTarnelAndroid = Folded;
        entry.colorClosedTarnelAndroid = Unfolded;
    });

    private static RectTransform Icon(GameObject parent, string name, IconKind kind, Color tint)
    {
        var go = UiFactory.Element(parent, name, new Vector2(Theme.IconSize, Theme.IconSize));
        go.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = go.AddComponent<Image>();
        image.Sprite = Icons.Sprite(kind, 96);
        image.Color = tint;
        image.RaycastTarget = false;
        return go.RectTransform!;
    }

    private static Button CopyButton(GameObject parent, string name)
    {
        var image = UiFactory.Panel(parent, name, Color.Clear, Theme.IconTarget / 2, new Vector2(Theme.IconTarget, Theme.IconTarget));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var icon = UiFactory.Element(image.GameObject, "Icon", new Vector2(Theme.IconSize, Theme.IconSize));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Icons.Sprite(IconKind.Copy, 96);
        iconImage.Color = Theme.Accent;
        iconImage.RaycastTarget = false;
        return button;
    }
}
