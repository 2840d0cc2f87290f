namespace BlockShelf.Engine.Services.Platform;

/// <summary>
/// Stand-ins for every platform service that only remember what they were asked: clipboard text, toasts,
/// pictures for the gallery, permission requests and files handed to other programs.
/// </summary>
public sealed class RecordingPlatform(int width, int height) : IClipboard, IToasts, IGallerySaver, IPermissions, IScreen, IShell
{
    private readonly List<string> _toasts = [];
    private readonly List<(string Album, string FileName, byte[] Bytes)> _saved = [];
    private readonly List<string> _opened = [];
    private readonly List<string> _requested = [];
    private readonly List<string> _shownInFolder = [];

    public string Text { get; set; } = "";

    public IReadOnlyList<string> ToastTexts => _toasts;
    public IReadOnlyList<(string Album, string FileName, byte[] Bytes)> SavedPictures => _saved;
    public IReadOnlyList<string> OpenedFiles => _opened;
    public IReadOnlyList<string> RequestedPermissions => _requested;
    public IReadOnlyList<string> ShownInFolder => _shownInFolder;

    /// <summary>Permissions the stand-in refuses; everything else is granted.</summary>
    public HashSet<string> Denied { get; } = [];

    /// <summary>When false, <see cref="OpenFile"/> reports that no handler could be started.</summary>
    public bool CanOpenFiles { get; set; } = true;

    /// <summary>When false, <see cref="Save"/> saves nothing and reports the failure.</summary>
    public bool CanSavePictures { get; set; } = true;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public float ScaleFactor { get; set; } = 1;
    public string Title { get; set; } = "";

    public void Show(string text) => _toasts.Add(text);

    public string? Save(byte[] image, string album, string fileName)
    {
        if (!CanSavePictures) return null;
        _saved.Add((album, fileName, image));
        return $"{album}/{fileName}";
    }

    public bool IsGranted(string permission) => !Denied.Contains(permission);

    public void Request(string permission, Action<bool> onResult)
    {
        _requested.Add(permission);
        onResult(IsGranted(permission));
    }

    public bool OpenFile(string path)
    {
        _opened.Add(path);
        return CanOpenFiles;
    }

    public bool ShowInFolder(string path)
    {
        _shownInFolder.Add(path);
        return CanOpenFiles;
    }
}
