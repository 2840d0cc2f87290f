using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The note that a skin was saved to the gallery, shown over the bottom of the screen for two seconds.</summary>
public static class SavedMessage
{
    public const string Text = "Skin saved to Pictures › Minecraft Skins";

    /// <summary>A pill with a tick before the text, above the main button and the loading bar.</summary>
    private const float TickGap = 24;
    private const int TextInset = 40;
    private const float Bottom = Theme.MainButtonBottom + Theme.MainButtonHeight + Theme.CardGap * 3 + Theme.SliderHeight;

    public static GameObject Build(GameObject canvas)
    {
        var card = canvas.Panel("MessageSkinSavedInGallery", Theme.RaisedSurface, Theme.ChipRadius, card =>
        {
            card.Row("Row", TickGap, row =>
            {
                row.Icon(IconKind.Check, Theme.Accent).Prefer(width: Theme.IconSize, height: Theme.IconSize);
                row.Label("Text", Text, TextRole.Body).Ellipsised().Prefer(flexWidth: 1);
            }).Align(TextAnchor.MiddleCenter).Padding(TextInset, 0, TextInset, 0)
              .With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false)
              .Anchor(Preset.Stretch);
        }).NoHits().Anchor(Preset.Bottom, Looks.ContentWidth, Theme.MainButtonHeight)
          .Offset(0, Bottom);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
