using System.IO.Compression;
using System.Text.Json.Nodes;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The addon maker in the real window (a private Xvfb when no display is set), driven by clicks through the X server:
/// open it from the home menu, look at a card's options, edit a creature's health, install it and see the pack handed over.
/// </summary>
public class AddonMakerWindowTests
{
    public const string Mode = "addons-window";
    private const string Tile = "Canvas/Home/Body/Viewport/Content/Tools/Addons";
    private const string FirstCard = "Canvas/AddonMaker/Body/List/Cards/Viewport/Content/Grid/MobCard";
    private const string Edit = "Canvas/AddonMaker/Edit/";

    /// <summary>The scenario, run inside the app's own process: <c>addons-window SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int Run(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            bool CardsReady() => PanelsAndBtnsTarnelAndroid.Default?.addonsScreenControllerTarnelAndroid is { } addons
                && addons.Cards.Any() && addons.Cards.All(c => c.IsReady);
            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(30)
                .Reveal(Tile).Click(Tile).Wait(10)
                .WaitFor("cards", CardsReady).Wait(20)
                .Shot(Path.Combine(shots, "list.png"))
                .Click(FirstCard + "/Like").Wait(5)
                .Click("Canvas/AddonMaker/Body/List/Chips/Favorites").Wait(30)
                .Shot(Path.Combine(shots, "favourites.png"))
                .Click("Canvas/AddonMaker/Body/List/Chips/All").Wait(10)
                .WaitFor("cards again", CardsReady).Wait(10)
                .Click(FirstCard + "/Options").Wait(20)
                .Shot(Path.Combine(shots, "options.png"))
                .Click("Canvas/AddonMaker/Options/Dialog/Actions/Edit").Wait(10)
                .Click(Edit + "TopBar/Row/Back").Wait(10)
                .Click(FirstCard).Wait(20)
                .Click(Edit + "Body/Viewport/Content/Stats/Health/Value").Wait(2)
                .Key(Key.End).Key(Key.Backspace).Key(Key.Backspace).Type("55").Key(Key.Enter).Wait(5)
                .Print("health", () => "health typed: " + runtime.Scene.Find(Edit + "Body/Viewport/Content/Stats/Health")!.GetComponent<AddonMaker.Panels.AddonStatRow>()!.GetValueTarnelAndroid())
                .Shot(Path.Combine(shots, "edit.png"))
                .Click(Edit + "SaveAndInstall").Wait(10)
                .Print("handed", () => string.Join("\n", AndroidHostBridge.InsBridge!.HostClass!.HandOvers.Select(h => $"handed over: {h.Opened} {h.Path}")))
                .Shot(Path.Combine(shots, "installed.png"));
        });

    [SkippableFact]
    public void A_creature_edited_in_the_window_is_installed_and_its_pack_handed_to_the_game()
    {
        // The game is not here: the pack goes to a command that takes it and does nothing.
        using var run = WindowScenario.Run(Mode, "blockshelf-addons-shots", settingsJson: "{ \"installCommand\": \"true\" }");

        Assert.Contains("health typed: 55", run.Output);
        var pack = Path.Combine(run.DataPath, "MineCraftPacks", "Zombie.mcpack");
        Assert.Contains($"handed over: True {pack}", run.Output);
        using (var zip = ZipFile.OpenRead(pack))
        using (var reader = new StreamReader(zip.GetEntry("entities/entity.json")!.Open()))
            Assert.Equal(55, (int?)JsonNode.Parse(reader.ReadToEnd())!["minecraft:entity"]!["components"]!["minecraft:health"]!["value"]);

        var list = run.Shot("list");
        Assert.True(list.GetPixels32().Distinct().Count() > 300, "the creature pictures should show");
        Assert.True(list.GetPixels32().Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 1000, "the names and the title should show");
        // The heart tapped in the window is kept when the app is asked to quit.
        run.Child.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        Assert.Equal(0, run.Child.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, (int?)JsonNode.Parse(File.ReadAllText(Path.Combine(run.DataPath, "preferences.json")))!["MobModelIsInFavoriteszombie"]);
        var edit = run.Shot("edit");
        Assert.True(edit.GetPixels32().Count(p => Math.Abs(p.R - 0x5D) < 12 && Math.Abs(p.G - 0xBB) < 12 && Math.Abs(p.B - 0x4A) < 12) > 2000, "the save button should show");
    }
}
