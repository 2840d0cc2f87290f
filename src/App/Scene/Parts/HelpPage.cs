using System.Numerics;
using BlockShelf.App.Guides;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The body of a help page: a scrolling column of foldable entries built from a text resource.</summary>
public static class HelpPage
{
    public static FAQPanelControllerTarnelAndroid Build(GameObject panel, GameObject body, string text, bool copy)
    {
        var scroll = UiFactory.ScrollView(body, "Scroll", spacing: 0);
        scroll.RectTransform.Stretch();
        var content = scroll.Content!.GameObject;
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.Padding = new RectOffset((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin);

        var group = content.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;

        var controller = panel.AddComponent<FAQPanelControllerTarnelAndroid>();
        controller.entryTemplate = FaqEntry.Template(copy, "Command copied");
        controller.parentCloneFAQTarnelAndroid = content;
        controller.textFAQTarnelAndroid = text;
        controller.toggleGroupFAQTarnelAndroid = group;
        return controller;
    }
}
