using System.Text.Json.Serialization;

namespace BlockShelf.App.Skins;

/// <summary>The root object of the store file "ContentYourSkins.json".</summary>
public sealed class JsonContentYourSkinsTarnelAndroid
{
    public List<DataYourSkinsTarnelAndroid> dataYourSkinsTarnelAndroid = [];
}

/// <summary>The store file's JSON form (public fields are its keys), generated when the app is compiled.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonContentYourSkinsTarnelAndroid))]
internal sealed partial class SkinStoreJson : JsonSerializerContext;
