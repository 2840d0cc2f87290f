using System.IO.Compression;
using System.Text.Json.Nodes;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.UI;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The addon maker in the real window: a script presses the same buttons a user taps (the home tile, a card, save)
/// and types the health, and the last frame is saved as a screenshot.
/// </summary>
public class AddonMakerWindowTests
{
    /// <summary>Plays the user's part, one step a frame once the screen is ready for it.</summary>
    private sealed class UserScript : Component
    {
        public bool Edit;
        public string Step = "start";
        public List<(string Path, bool Opened)> HandedOver = [];
        public string? HealthShown;

        protected override void Update()
        {
            var hub = PanelsAndBtnsTarnelAndroid.Default;
            var addons = hub?.addonsScreenControllerTarnelAndroid;
            switch (Step)
            {
                case "start" when addons?.Content != null && Runtime.Scene.Find("Canvas/Home/Body/Viewport/Content/Tools/Addons") is { } tile:
                    tile.GetComponent<Button>()!.Press();
                    Step = "list";
                    break;
                case "list" when addons!.Cards.Any() && addons.Cards.All(c => c.IsReady) && hub!.ShownPanelTarnelAndroid.Value == PanelIds.AddonMaker:
                    if (!Edit) { Step = "done"; break; }
                    addons.Cards.First(c => c.mobModel!.InternalNameTarnelAndroid == "zombie").panelButton!.Press();
                    Step = "edit";
                    break;
                case "edit" when addons!.addonEditScreen is { healthStatRow: { } health } edit:
                    health.inputField!.Text = "55";
                    edit.saveButton!.Press();
                    HealthShown = health.GetValueTarnelAndroid();
                    HandedOver = AndroidHostBridge.InsBridge!.HostClass!.HandOvers.Select(h => (h.Path, h.Opened)).ToList();
                    Step = "done";
                    break;
            }
        }
    }

    private static (Texture2D Shot, UserScript Script, string Data) Run(bool edit, int frames, string dir)
    {
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");
        var settings = Path.Combine(dir, "settings.json");
        // The game is not here: the pack goes to a command that accepts it and does nothing.
        File.WriteAllText(settings, "{ \"installCommand\": \"true\" }");
        UserScript script = null!;
        int exit = Program.Run(["--frames", frames.ToString(), "--screenshot", shot, "--data", data, "--cloud-folder", TestApp.SharedSampleFolder, "--settings", settings],
            runtime => script = new GameObject("UserScript").AddComponent<UserScript>().With(s => s.Edit = edit));
        Assert.Equal(0, exit);
        var texture = Texture2D.FromEncoded(File.ReadAllBytes(shot));
        Assert.NotNull(texture);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), $"blockshelf-addons-{(edit ? "edit" : "list")}-shot.png"), true);
        return (texture!, script, data);
    }

    [SkippableFact]
    public void The_addon_maker_opens_from_the_home_menu_and_shows_its_creature_cards()
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        var dir = Directory.CreateTempSubdirectory("window-addons").FullName;
        try
        {
            var (shot, script, _) = Run(edit: false, frames: 720, dir);
            Assert.Equal("done", script.Step);
            // The cards' pictures are the many-coloured part of the screen; the new badges are yellow.
            Assert.True(shot.GetPixels32().Distinct().Count() > 300, "the creature pictures should show");
            // Text and icons too: a window opened after another one in the same process must upload its glyphs afresh.
            Assert.True(shot.GetPixels32().Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 1500, "the names and the title should show");
            Assert.True(shot.GetPixels32().Count(p => Math.Abs(p.R - 0xF2) < 12 && Math.Abs(p.G - 0xC9) < 12 && Math.Abs(p.B - 0x4C) < 12) > 500, "the new badges should show");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void Editing_a_creatures_health_and_installing_hands_its_pack_to_the_game()
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        var dir = Directory.CreateTempSubdirectory("window-addons").FullName;
        try
        {
            var (shot, script, data) = Run(edit: true, frames: 900, dir);
            Assert.Equal("done", script.Step);
            Assert.Equal("55", script.HealthShown);
            var pack = Path.Combine(data, "MineCraftPacks", "Zombie.mcpack");
            Assert.Equal([(pack.Replace('\\', '/'), true)], script.HandedOver.Select(h => (h.Path.Replace('\\', '/'), h.Opened)));
            using var zip = ZipFile.OpenRead(pack);
            using var reader = new StreamReader(zip.GetEntry("entities/entity.json")!.Open());
            Assert.Equal("55", (string?)JsonNode.Parse(reader.ReadToEnd())!["minecraft:entity"]!["components"]!["minecraft:health"]!["value"]);
            Assert.True(shot.GetPixels32().Count(p => Math.Abs(p.R - 0x5D) < 12 && Math.Abs(p.G - 0xBB) < 12 && Math.Abs(p.B - 0x4A) < 12) > 2000, "the save button should show");
        }
        finally { Directory.Delete(dir, true); }
    }
}
