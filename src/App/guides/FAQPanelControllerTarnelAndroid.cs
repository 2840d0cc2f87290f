using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>
/// A help page: foldable entries built from a text resource whose lines come in pairs, question then
/// answer. The entries exist while the page is shown and are rebuilt at each opening.
/// </summary>
public sealed class FAQPanelControllerTarnelAndroid : Component
{
    public Template? entryTemplate;
    public GameObject? parentCloneFAQTarnelAndroid;
    public string textFAQTarnelAndroid = "";
    public ToggleGroup? toggleGroupFAQTarnelAndroid;

    public string[]? stringsTarnelAndroid;
    public readonly List<OpenFaQPanelTarnelAndroid> mainCSListFAQTarnelAndroid = [];

    public void InitNewListFAQTarnelAndroid()
    {
        stringsTarnelAndroid ??= textFAQTarnelAndroid.Split('\n');
        var lines = stringsTarnelAndroid;
        if (entryTemplate == null || parentCloneFAQTarnelAndroid == null) return;

        // An odd last line has no answer; it is shown with an empty one rather than dropped or read past the end.
        for (int i = 0; i < lines.Length; i += 2)
        {
            var entry = entryTemplate.Instantiate<OpenFaQPanelTarnelAndroid>(parentCloneFAQTarnelAndroid);
            mainCSListFAQTarnelAndroid.Add(entry);
            if (entry.accordionElementTarnelAndroid?.Toggle is { } toggle) toggle.Group = toggleGroupFAQTarnelAndroid;
            string answer = i + 1 < lines.Length ? lines[i + 1] : "";
            entry.InitTarnelAndroid(lines[i], answer, i == 0, i + 2 >= lines.Length);
        }

        Canvas.ForceUpdateCanvases();
        foreach (var entry in mainCSListFAQTarnelAndroid) entry.InitSize();
        Canvas.ForceUpdateCanvases();
    }

    protected override void OnDisable()
    {
        foreach (var entry in mainCSListFAQTarnelAndroid)
            if (!entry.IsDestroyed) GameObject.DestroyImmediate(entry.GameObject);
        mainCSListFAQTarnelAndroid.Clear();
    }
}
