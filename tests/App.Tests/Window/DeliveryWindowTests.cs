/*
 * Drives the app through its delivery paths with real clicks and checks what came out at the far
 * end. The test starts a fake game and then a scenario run, and the run executes the scripted
 * steps inside the app's own process. The two halves share no objects: the script prints labelled
 * lines and saves screenshots, and the test finds the lines by the same labels and the pictures by
 * file name. A changed label or shot name must therefore change on both sides. The last steps also
 * open the server list and copy an address.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// Delivery in the real window (a private Xvfb when no display is set), driven by clicks through the X server:
/// a mod is confirmed, downloaded and handed to the game through the configured install command, a seed is
/// copied, a skin is downloaded and installed as a skin pack.
/// </summary>
public class DeliveryWindowTests
{
    public const string Mode = "delivery-window";
    private const string Yes = "Canvas/MessageAreYouSureDownload/Card/Content/Buttons/Yes";

    /// <summary>The scenario, run inside the app's own process: <c>delivery-window SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int Run(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            // Both helpers work at the moment a step runs. Shown() follows whichever entry is
            // open, so its result changes as the script moves from mod to seed to skin.
            ModContentDataTarnelAndroid Shown() => SceneControllerTarnelAndroid.Instance!.CurrentModContentDataTarnelAndroid!;
            string Local(ModContentDataTarnelAndroid e) => LocalTarnelAndroid.PathTarnelAndroid + e.UrlPathSourceTarnelAndroid;
            // Filled by the Do steps while each page is open, and null until then. The later
            // WaitFor and Print lambdas read them, so each Do has to stay ahead of those steps.
            ModContentDataTarnelAndroid mod = null!, skin = null!;

            // Download is clicked twice for the mod and for the skin: the first click leads to the
            // confirmation and Yes, the second comes once the file is on disk and hands it over.
            // The seed takes a single click and no Yes, since its text goes to the clipboard.
            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(30)
                .Reveal(Sections + "Mods").Click(Sections + "Mods").Wait(30)
                .Click(List + "ModsMaps/Viewport/Content/Cells/ModCell").Wait(30)
                .Do("mod", () => mod = Shown())
                .Click(Download).Wait(20)
                .Shot(Path.Combine(shots, "confirm.png"))
                .Click(Yes).Wait(2)
                .Shot(Path.Combine(shots, "downloading.png"))
                .WaitFor("mod on disk", () => File.Exists(Local(mod))).Wait(10)
                .Shot(Path.Combine(shots, "mod-install.png"))
                .Click(Download).Wait(10)
                .Print("mod", () => "handed over: " + Local(mod))
                .Click("Canvas/HomeButton").Wait(20)
                .Reveal(Sections + "Seeds").Click(Sections + "Seeds").Wait(30)
                .Click(List + "ModsMaps/Viewport/Content/Cells/ModCell").Wait(30)
                .Click(Download).Wait(15)
                .Print("seed", () => "copied: " + runtime.Platform.Clipboard.Text + " | expected: " + Shown().UrlPathSourceTarnelAndroid)
                .Shot(Path.Combine(shots, "seed-copied.png"))
                .Wait(150)
                .Click("Canvas/HomeButton").Wait(20)
                .Reveal(Sections + "Skins").Click(Sections + "Skins").Wait(30)
                .Click(List + "Skins/Viewport/Content/Cells/SkinCell").Wait(30)
                .Do("skin", () => skin = Shown())
                .Click(SkinDownload).Wait(10)
                .Click(Yes)
                .WaitFor("skin on disk", () => File.Exists(Local(skin))).Wait(10)
                .Click(SkinDownload).Wait(10)
                .Print("skin", () => "skin pack: " + LocalTarnelAndroid.PathTarnelAndroid + "Packs/" + Name(skin) + Name(skin) + ".mcpack")
                .Shot(Path.Combine(shots, "skin-installed.png"))
                .Click("Canvas/HomeButton").Wait(20)
                .Reveal(Tools + "Servers").Click(Tools + "Servers").Wait(120)
                .Shot(Path.Combine(shots, "servers.png"))
                .Click("Canvas/Servers/Body/List/Viewport/Content/ServerCell").Wait(60)
                .Shot(Path.Combine(shots, "server-description.png"))
                .Click("Canvas/Servers/ServerDescription/Body/Details/Viewport/Content/Address/Copy").Wait(10)
                .Print("server", () => "address copied: " + runtime.Platform.Clipboard.Text + " | expected: " + PanelsAndBtnsTarnelAndroid.Default!.serversControllerTarnelAndroid!._currentContentData!.AddressServerTarnelAndroid);
        });

    /// <summary>
    /// Parent paths end in a slash because the steps append the child's name directly.
    /// </summary>
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";
    private const string Tools = "Canvas/Home/Body/Viewport/Content/Tools/";
    private const string List = "Canvas/List/Body/ListArea/";
    private const string Download = "Canvas/Description/Body/Actions/Download";
    private const string SkinDownload = "Canvas/SkinDescription/Body/Actions/Download";

    /// <summary>
    /// The expected pack file carries this name twice in a row, so a name of "Fox" gives
    /// Packs/FoxFox.mcpack.
    /// </summary>
    private static string Name(ModContentDataTarnelAndroid skin) => PanelsAndBtnsTarnelAndroid.SkinPackName(skin.UrlPathSourceTarnelAndroid!);

    [SkippableFact]
    public void A_mod_is_downloaded_and_handed_over_a_seed_copied_and_a_skin_installed_in_the_window()
    {
        // Created before the run, which needs its settings file, and disposed after it, because
        // using declarations unwind in reverse order.
        using var game = FakeGame.Create();
        using var run = WindowScenario.Run(Mode, "blockshelf-delivery-shots", game.SettingsFile);

        var mod = run.After("handed over: ");
        var pack = run.After("skin pack: ");
        // The order counts: the mod is handed over before the skin pack, as in the script.
        Assert.Equal([(1, mod), (1, pack)], game.WaitFor(2));

        foreach (var line in new[] { "copied: ", "address copied: " })
        {
            // Each line reads "actual | expected: wanted", so the split puts the clipboard text at
            // 0 and the entry's own value at 1.
            var copied = run.After(line).Split(" | expected: ");
            Assert.Equal(copied[1].Trim(), copied[0].Trim());
        }

        // The confirmation card and its accent "Yes" are drawn over a dimmed screen.
        Assert.True(run.Shot("confirm").GetPixels32().Count(p => Near(p, 0x5D, 0xBB, 0x4A)) > 2000, "the accent Yes button should show");
    }

    /// <summary>
    /// Each channel must lie strictly within 14 of its target and alpha is ignored. For the
    /// accent's red, 0x5D or 93, that admits 80 to 106.
    /// </summary>
    private static bool Near(Color32 p, int r, int g, int b) =>
        Math.Abs(p.R - r) < 14 && Math.Abs(p.G - g) < 14 && Math.Abs(p.B - b) < 14;
}
