using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The servers screen: turns the servers index into catalogue entries, lists them each time the screen opens
/// (the first cell from its own template), shows a server's description with its address and port, and copies
/// either to the clipboard. It is the icon holder of the picture on the description.
/// </summary>
public sealed class ServersControllerTarnelAndroid : Component, IContentIconHolder
{
    public const string ServersFolder = "servers/";

    /// <summary>The records that start-up read from the servers index.</summary>
    public ServersContentTarnelAndroid[] ServersTarnelAndroid = [];

    public readonly List<ModContentDataTarnelAndroid> _allObjTarnelAndroidListTarnelAndroid = [];

    /// <summary>The cells shown now.</summary>
    public readonly List<ModAllDataTarnelAndroid> CurrentServerListTarnelAndroid = [];

    /// <summary>The server whose description is shown, or none.</summary>
    public ModContentDataTarnelAndroid? _currentContentData;

    // ---- scene references ----
    public Template? prefabFirstServer;
    public Template? prefabServer;
    public GameObject? parentCloneServers;
    public GameObject? panelDescriptionServerTarnelAndroid;
    public Label? textNameServerDescriptionTarnelAndroid;
    public Label? textNameServerDescription2Tarv;
    public Label? textDescriptionServer;
    public Label? textIpServer;
    public Label? textPortServer;
    public Button? btnCopyToClipBoardIpTarnelAndroid;
    public Button? btnCopyToClipBoardPortTarnelAndroid;
    public string stringShowAlertMainTarnelAndroid = "Copied to clipboard";
    public ServerStatusView? statusServerDescription;
    public Button? btnRefreshServers;

    /// <summary>Each server's status as last seen, kept while the app runs.</summary>
    public readonly Dictionary<ModContentDataTarnelAndroid, ServerStatus> Statuses = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<ModContentDataTarnelAndroid, ServerStatusView> _statusViews = new(ReferenceEqualityComparer.Instance);
    private CancellationTokenSource? _pings;

    private readonly object _layoutTimer = new();

    // The bridge to the host, resolved when the screen wakes (the services wake before the screens).
    private AndroidHostBridge? _bridge;

    protected override void Awake()
    {
        _bridge = Runtime.Registry.Find<AndroidHostBridge>();
        btnCopyToClipBoardIpTarnelAndroid?.OnClick.AddListener(() => Copy(textIpServer));
        btnCopyToClipBoardPortTarnelAndroid?.OnClick.AddListener(() => Copy(textPortServer));
        btnRefreshServers?.OnClick.AddListener(RefreshStatus);
    }

    // The cells exist only while the screen is open.
    protected override void OnDisable() => ClearMainListTarnelAndroid();

    /// <summary>
    /// Builds the server entries from the records, once per start; the first count / 5 are new. A picture
    /// already on disk is loaded once so that a damaged one is known as broken before any list shows it.
    /// </summary>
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
                UrlPathIconTarnelAndroid = IconPath(s),
            };
            if (entry.UrlPathIconTarnelAndroid is { } icon && File.Exists(LocalTarnelAndroid.PathTarnelAndroid + icon))
                LoadTexturesTarnelAndroid.LoadLocalTextureTarnelAndroid(icon, _ => { });
            _allObjTarnelAndroidListTarnelAndroid.Add(entry);
        }
        int newCount = _allObjTarnelAndroidListTarnelAndroid.Count / 5;
        for (int i = 0; i < newCount; i++) _allObjTarnelAndroidListTarnelAndroid[i].isNewTarnelAndroid = true;
    }

    /// <summary>Builds the list of server cells afresh; the hub calls it each time the servers screen opens.</summary>
    public void InitListAllTarnelAndroid()
    {
        if (parentCloneServers == null || prefabServer == null)
        {
            Log.Error("The servers screen has no list to fill.");
            return;
        }
        ClearMainListTarnelAndroid();
        for (int i = 0; i < _allObjTarnelAndroidListTarnelAndroid.Count; i++)
        {
            var entry = _allObjTarnelAndroidListTarnelAndroid[i];
            var template = i == 0 ? prefabFirstServer ?? prefabServer : prefabServer;
            var cell = template.Instantiate<ModAllDataTarnelAndroid>(parentCloneServers);
            cell.ThisModContentDataTarnelAndroid = entry;
            CurrentServerListTarnelAndroid.Add(cell);
            cell.InitModTarnelAndroid();
            cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => OpenDescription(entry));
            if (cell.GameObject.GetComponentInChildren<ServerStatusView>(includeInactive: true) is { } view) _statusViews[entry] = view;
        }
        RefreshStatus();
    }

    /// <summary>The status last seen for a server ("checking" before its first answer).</summary>
    public ServerStatus StatusFor(ModContentDataTarnelAndroid entry) =>
        Statuses.TryGetValue(entry, out var status) ? status : ServerStatus.Pinging;

    /// <summary>Pings every server again, a few at a time off the main thread; results land as they come.</summary>
    public void RefreshStatus()
    {
        _pings?.Cancel();
        var pings = _pings = new CancellationTokenSource();
        foreach (var entry in _allObjTarnelAndroidListTarnelAndroid)
        {
            ShowStatus(entry, ServerStatus.Pinging);
            Ping(entry, pings.Token);
        }
    }

    private async void Ping(ModContentDataTarnelAndroid entry, CancellationToken cancel)
    {
        ServerStatus status;
        try
        {
            status = await Runtime.Track(ServerPinger.Current.PingAsync(entry.AddressServerTarnelAndroid, entry.PortServerTarnelAndroid, cancel));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Servers: \"{ServerText.Clean(entry.NameTarnelAndroid ?? "", 64)}\" could not be asked ({e.GetType().Name}); it shows as down.");
            status = ServerStatus.Down;
        }
        if (cancel.IsCancellationRequested || IsDestroyed) return;
        if (status.Refusal != null) Log.Warning($"Servers: {status.Refusal}; \"{ServerText.Clean(entry.NameTarnelAndroid ?? "", 64)}\" shows as down.");
        ShowStatus(entry, status);
    }

    private void ShowStatus(ModContentDataTarnelAndroid entry, ServerStatus status)
    {
        Statuses[entry] = status;
        if (_statusViews.TryGetValue(entry, out var view) && !view.IsDestroyed) view.Show(status);
        if (ReferenceEquals(_currentContentData, entry)) statusServerDescription?.Show(status);
    }

    /// <summary>Shows the server's description: its names, text, address and port, laid out to the new text's height.</summary>
    public void OpenDescription(ModContentDataTarnelAndroid entry)
    {
        _currentContentData = entry;
        SetText(textNameServerDescriptionTarnelAndroid, entry.NameTarnelAndroid);
        SetText(textNameServerDescription2Tarv, entry.NameTarnelAndroid);
        SetText(textDescriptionServer, entry.DescriptionTarnelAndroid);

        // A moment later the panel takes the height of the new text: a forced layout pass, then the fitter off and on.
        Runtime.Tweens.Kill(_layoutTimer);
        int tick = 0;
        Runtime.Tweens.To(() => tick, v => tick = v, 1, 0.01f).SetTarget(_layoutTimer).OnComplete(RefreshDescriptionLayout);

        SetText(textIpServer, entry.AddressServerTarnelAndroid);
        SetText(textPortServer, entry.PortServerTarnelAndroid);
        statusServerDescription?.Show(StatusFor(entry));
        if (panelDescriptionServerTarnelAndroid != null)
        {
            // Shown afresh, so the picture's loader asks for this server's picture.
            panelDescriptionServerTarnelAndroid.SetActive(false);
            panelDescriptionServerTarnelAndroid.SetActive(true);
        }
    }

    private void RefreshDescriptionLayout()
    {
        var text = textDescriptionServer;
        if (text == null) return;
        Canvas.ForceUpdateCanvases();
        var fitter = text.GameObject.Parent?.GetComponent<ContentSizeFitter>();
        if (fitter == null) return;
        fitter.Enabled = false;
        fitter.Enabled = true;
    }

    /// <summary>Removes the cells: the list goes back to the top and every child of the list parent is destroyed.</summary>
    public void ClearMainListTarnelAndroid()
    {
        _pings?.Cancel();
        _pings = null;
        _statusViews.Clear();
        if (CurrentServerListTarnelAndroid.Count > 0)
        {
            var container = CurrentServerListTarnelAndroid[0].GameObject.Parent;
            if (container?.RectTransform is { } rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            foreach (var cell in CurrentServerListTarnelAndroid)
                if (!cell.IsDestroyed) GameObject.DestroyImmediate(cell.GameObject);
            CurrentServerListTarnelAndroid.Clear();
        }
        if (parentCloneServers != null)
            foreach (var child in parentCloneServers.Children.ToArray()) GameObject.DestroyImmediate(child);
    }

    public string? GetContentIconPath() => _currentContentData?.UrlPathIconTarnelAndroid;

    private void Copy(Label? source)
    {
        Runtime.Platform.Clipboard.Text = source?.Text ?? "";
        _bridge?.ShowToastShort(stringShowAlertMainTarnelAndroid);
    }

    private static void SetText(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    /// <summary>"servers/" and the picture's file name; none when the record names no file inside that folder.</summary>
    private static string? IconPath(ServersContentTarnelAndroid s)
    {
        if (string.IsNullOrEmpty(s.lebui_Icon)) return null;
        var path = ServersFolder + s.lebui_Icon;
        if (s.lebui_Icon.Contains('/') || !LocalTarnelAndroid.IsSafeRelativePath(path))
        {
            Log.Warning($"Servers index: the picture \"{s.lebui_Icon}\" of \"{s.b7axyr_Name}\" is not a file name inside \"{ServersFolder}\"; the server shows no picture.");
            return null;
        }
        return path;
    }
}
