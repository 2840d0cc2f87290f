namespace BlockShelf.App.Skins;

/// <summary>One of the user's saved skins; its public fields, in this order, are its keys in the store file.</summary>
public sealed class DataYourSkinsTarnelAndroid
{
    public string NameTarnelAndroid = "";
    public string UrlPathIconTarnelAndroid = "";
    public string LocalPathSourceTarnelAndroid = "";
    public int idPrefabTarnelAndroid;
}
