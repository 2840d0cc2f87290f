using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A chip of the sub-group bar: a pill, green when selected, as wide as its name.</summary>
public static class SubGroupChip
{
    /// <summary>The caption's room at either end of a chip, which is as wide as its caption.</summary>
    public const int TextInset = 44;

    private static Sprite? _selected, _unselected;

    private static Sprite Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4) { Name = name };
        t.Fill(new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255));
        t.Apply();
        return new Sprite(t, name: name);
    }

    public static Sprite Selected => _selected is { Texture.IsDestroyed: false } s ? s : _selected = Solid(Theme.Accent, "chip-on");
    public static Sprite Unselected => _unselected is { Texture.IsDestroyed: false } s ? s : _unselected = Solid(Theme.RaisedSurface, "chip-off");

    public static BtnsEffectSelectDeselectSubGroupTarnelAndroid Build(GameObject root, string caption)
    {
        var face = root.AddComponent<Image>();
        face.Sprite = Unselected;
        face.CornerRadius = Theme.ChipRadius;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        var chip = root.AddComponent<BtnsEffectSelectDeselectSubGroupTarnelAndroid>();
        chip.thisIconImageTarnelAndroid = face;
        chip.spriteSelectTarnelAndroid = Selected;
        chip.spriteDeSelectTarnelAndroid = Unselected;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(TextInset, TextInset, 0, 0);
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        var label = root.Label("Text", caption, TextRole.Body, align: TextAnchor.MiddleCenter);
        chip.thisText1ForSizeTarnelAndroid = label;
        chip.textSelectedColour = Theme.TextOnAccent;
        chip.textUnselectedColour = Theme.TextPrimary;
        return chip;
    }

    /// <summary>The chips made per named sub-group.</summary>
    public static readonly Template Template = new("SubGroup", root => Build(root, ""));
}
