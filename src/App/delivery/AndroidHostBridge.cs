using System.Collections;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.AndroidBridge;

/// <summary>
/// The app's way to the host side of its package: hands files to the game for import and shows short
/// toasts, refusing further toasts for <see cref="_toastDelay"/> seconds after each one.
/// </summary>
public sealed class AndroidHostBridge : Component
{
    /// <summary>The game that imports what the app hands over.</summary>
    public const string DataApp = "com.mojang.minecraftpe";

    /// <summary>The running app's bridge.</summary>
    public static AndroidHostBridge? InsBridge => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<AndroidHostBridge>() : null;

    /// <summary>Seconds after a toast during which further toasts are dropped.</summary>
    public float _toastDelay = 2f;

    private DesktopHostClass? _modClass;
    private object? _currentActivity;
    private bool _isToastBlocked;

    /// <summary>The host class, for reading what was handed over.</summary>
    public DesktopHostClass? HostClass => _modClass;

    public bool IsToastBlocked => _isToastBlocked;

    protected override void Awake()
    {
        Runtime.Registry.Set(this);
        _modClass = new DesktopHostClass(Runtime);
        _currentActivity = Runtime;
        _modClass.CallStatic("setActivity", _currentActivity);
    }

    /// <summary>Asks the game to import the file at the absolute path; the outcome is not reported back.</summary>
    public void InstallMode(string pathToMode)
    {
        Log.Info("BRIDGE CALL install mode");
        Host.CallStatic("installMode", DataApp, pathToMode, _currentActivity);
    }

    /// <summary>Shows the text as a toast unless one was shown less than the delay ago; a refused text is dropped.</summary>
    public void ShowToastShort(string showText)
    {
        if (_isToastBlocked) return;
        Host.CallStatic("showToast", showText);
        _isToastBlocked = true;
        StartCoroutine(UnblockToasts());
    }

    private IEnumerator UnblockToasts()
    {
        yield return new WaitForSeconds(_toastDelay);
        _isToastBlocked = false;
    }

    // A hidden bridge loses its timer; it must not keep refusing toasts for ever.
    protected override void OnDisable() => _isToastBlocked = false;

    protected override void OnDestroy()
    {
        Runtime.Registry.Remove(this);
    }

    private DesktopHostClass Host => _modClass ?? throw new InvalidOperationException("The bridge has not been created yet.");
}
