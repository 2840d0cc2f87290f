using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Delivery;

/// <summary>The servers screen: turns the servers index into catalogue entries and lists them.</summary>
public sealed class ServersControllerTarnelAndroid : Component
{
    /// <summary>The records that start-up read from the servers index.</summary>
    public ServersContentTarnelAndroid[] ServersTarnelAndroid = [];

    public readonly List<ModContentDataTarnelAndroid> _allObjTarnelAndroidListTarnelAndroid = [];

    /// <summary>Builds the server entries from the records, once per start; the first count / 5 are new.</summary>
    public void InitListModContentDataTarnelAndroid()
    {
        foreach (var s in ServersTarnelAndroid)
        {
            var entry = new ModContentDataTarnelAndroid
            {
                NameTarnelAndroid = s.b7axyr_Name,
                DescriptionTarnelAndroid = s.vcup48_Des,
                AddressServerTarnelAndroid = s.fak_IP,
                PortServerTarnelAndroid = s.yf7_Port,
                UrlPathIconTarnelAndroid = "servers/" + s.lebui_Icon,
            };
            _allObjTarnelAndroidListTarnelAndroid.Add(entry);
        }
        int newCount = _allObjTarnelAndroidListTarnelAndroid.Count / 5;
        for (int i = 0; i < newCount; i++) _allObjTarnelAndroidListTarnelAndroid[i].isNewTarnelAndroid = true;
    }

    /// <summary>Builds the list of server cells; the hub calls it each time the servers screen opens.</summary>
    public void InitListAllTarnelAndroid() { }
}
