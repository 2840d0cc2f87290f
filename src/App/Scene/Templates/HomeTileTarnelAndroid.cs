using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>One tile of the home menu: a coloured swatch with the section's icon, its title and a line under it.</summary>
public sealed class HomeTileTarnelAndroid : Component
{
    public Image? swatch;
    public Image? icon;
    public Label? title;
    public Label? subtitle;
    public Button? button;

    public HomeTileTarnelAndroid Show(string titleText, string subtitleText, Color colour, Engine.Rendering.Sprite? iconSprite)
    {
        if (title != null) title.Text = titleText;
        if (subtitle != null) subtitle.Text = subtitleText;
        if (swatch != null) swatch.Color = colour;
        if (icon != null) icon.Sprite = iconSprite;
        return this;
    }
}
