namespace BlockShelf.App.Guides;

/// <summary>One recipe of the craft guide index.</summary>
public sealed class CraftGuideContent
{
    public string Name = "";
    public string Description = "";

    /// <summary>File name of the recipe picture inside its sub-group folder.</summary>
    public string IconPath = "";

    public string Ingridients = "";
}
