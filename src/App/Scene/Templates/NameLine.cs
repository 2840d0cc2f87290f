using BlockShelf.App.Players;
using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A name that copies itself when tapped: the name on a surface with a copy mark at its end.</summary>
public static class NameLine
{
    public const float Height = 112;
    public const float ChipHeight = 96;
    public const string CopiedNotice = "Name copied";

    public static Template Template() => new("NameLine", root => Build(root, Height, Theme.Surface, Theme.BodySize));

    /// <summary>A smaller line for the history strip.</summary>
    public static void BuildChip(GameObject root) => Build(root, ChipHeight, Theme.RaisedSurface, Theme.CaptionSize);

    private static void Build(GameObject root, float height, Engine.Color colour, float textSize)
    {
        var background = root.AddComponent<Image>();
        background.Color = colour;
        background.CornerRadius = Theme.ButtonRadius;
        var size = root.AddComponent<LayoutElement>();
        size.MinHeight = height;
        size.PreferredHeight = height;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        Tooltip.Set(root, "Copy the name");

        var label = UiFactory.Text(root, "Name", "", textSize);
        label.RectTransform.Stretch(40, 0, 110, 0);
        label.Ellipsis = true;

        var icon = UiFactory.Element(root, "Copy", new Vector2(56, 56));
        icon.RectTransform!.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        icon.RectTransform.AnchoredPosition = new Vector2(-36, 0);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Icons.Sprite(IconKind.Copy, 96);
        iconImage.Color = Theme.TextSecondary;
        iconImage.RaycastTarget = false;

        var line = root.AddComponent<TextCopyLine>();
        line._historyTmp = label;
        line.stringShowAlertMainTarnelAndroid = CopiedNotice;
    }
}
