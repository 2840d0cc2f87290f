using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Guides;

/// <summary>
/// A help page of foldable entries: the hub holds one for the questions and answers page and one for the
/// commands page, shows the page's panel and then asks it to build its entries.
/// </summary>
public sealed class FAQPanelControllerTarnelAndroid : Component
{
    /// <summary>Where the page's entries go (the body of its panel).</summary>
    public GameObject? contentParentTarnelAndroid;

    /// <summary>How many times the page was opened (each opening rebuilds it).</summary>
    public int Builds { get; private set; }

    /// <summary>Builds the page's entries; called by the hub each time the page opens.</summary>
    public void InitNewListFAQTarnelAndroid() => Builds++;
}
