using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A statistic of the edit screen: its name at the left, the value field at the right.</summary>
public static class StatRow
{
    private const float ValueWidth = 380;
    public static readonly Template Template = new("StatRow", root =>
    {
        var row = root.AddComponent<AddonStatRow>();
        root.Panel("Face", Theme.Surface, Theme.ButtonRadius).NoHits().Anchor(Preset.Stretch);
        row.leftText = root.Label("Label", "", TextRole.BodyBold).Ellipsised()
            .Anchor(Preset.Stretch).Margins(Theme.OuterMargin, 0, ValueWidth + 2 * Theme.OuterMargin, 0);
        row.inputField = UiFactory.InputField(root, "Value", "Value").Anchor(Preset.Right, ValueWidth, Theme.ControlHeight)
            .Margins(0, 0, Theme.OuterMargin / 2, 0);
        root.AddComponent<LayoutElement>().PreferredHeight = Theme.ControlHeight + Theme.OuterMargin;
    });
}
