using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Delivery;

namespace BlockShelf.App.Navigation;

// Handing a file on disk to the game.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    /// <summary>The toast of a file that failed its check before the hand-over.</summary>
    public const string DamagedDownloadToast = GameHandOver.DamagedDownloadToast;

    /// <summary>Hands the file at <paramref name="localPathToMode"/> to the game (<see cref="GameHandOver.Install"/>); true when it was handed over.</summary>
    public static bool InstallModeTarnelAndroid(string localPathToMode) => GameHandOver.Install(localPathToMode, AndroidHostBridge.InsBridge);
}
