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

    /// <summary>The name from the left edge to the copy icon at the right end; the icon drawn at this many pixels.</summary>
    private const float TextLeft = 40, TextRight = 110;
    private const float IconSize = 56, IconInset = 36;
    private const int IconPixels = 96;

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
        label.RectTransform.Stretch(TextLeft, 0, TextRight, 0);
        label.Ellipsis = true;

        var icon = UiFactory.Element(root, "Copy", new Vector2(IconSize, IconSize));
        icon.RectTransform!.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        icon.RectTransform.AnchoredPosition = new Vector2(-IconInset, 0);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Icons.Sprite(IconKind.Copy, IconPixels);
        iconImage.Color = Theme.TextSecondary;
        iconImage.RaycastTarget = false;

        var line = root.AddComponent<TextCopyLine>();
        line._historyTmp = label;
        line.stringShowAlertMainTarnelAndroid = CopiedNotice;
    }
}
