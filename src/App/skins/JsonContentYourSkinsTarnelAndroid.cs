namespace BlockShelf.App.Skins;

/// <summary>The root object of the store file "ContentYourSkins.json".</summary>
public sealed class JsonContentYourSkinsTarnelAndroid
{
    public List<DataYourSkinsTarnelAndroid> dataYourSkinsTarnelAndroid = [];
}
