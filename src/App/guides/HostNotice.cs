using BlockShelf.Engine;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Guides;

/// <summary>Short notices (toasts) shown over the app by the host.</summary>
internal static class HostNotice
{
    /// <summary>Shows the text as a short notice; false when the host could not show it.</summary>
    public static bool ShowShort(string text)
    {
        try
        {
            Runtime.Current.Platform.Toasts.Show(text);
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or IOException)
        {
            Log.Warning($"The notice could not be shown ({ex.GetType().Name}): {text}");
            return false;
        }
    }
}
