using BlockShelf.App.AndroidBridge;

namespace BlockShelf.App.Guides;

/// <summary>Short notices (toasts) shown through the bridge to the host side of the app.</summary>
internal static class HostNotice
{
    /// <summary>Shows the text as a short notice through <paramref name="bridge"/>; false when there is no bridge to show it.</summary>
    public static bool ShowShort(AndroidHostBridge? bridge, string text)
    {
        if (bridge == null || bridge.IsDestroyed) return false;
        bridge.ShowToastShort(text);
        return true;
    }
}
