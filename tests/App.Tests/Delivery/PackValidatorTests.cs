using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Json;
using BlockShelf.App.Tests.Addons;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>The packs the app builds, as the game maker's own validator sees them.</summary>
public class PackValidatorTests
{
    /// <summary>
    /// What the validator finds in every pack and the app means to write: the behaviour pack's manifest carries an
    /// empty description, the creatures are the game's own (so their identifiers stay "minecraft:"), and a skin is
    /// named "current", without the model tag the Marketplace asks of skins it sells.
    /// </summary>
    private static readonly Dictionary<string, string> Intended = new()
    {
        ["CHKMANIF104"] = "the empty manifest description",
        ["STRICT100"] = "an identifier of the game's own creature",
        ["CSPJ115"] = "the Marketplace's model tag in skin names",
    };

    private static void AssertOnlyIntendedFindings(IReadOnlyList<CreatorTools.Finding> findings)
    {
        var problems = findings.Where(f => f.Kind is not ("Test fail" or "Test success" or "Info" or "Recommendation" or "Unknown")).ToList();
        var unexpected = problems.Where(f => !Intended.ContainsKey(f.Check)).ToList();
        Assert.True(unexpected.Count == 0, "the validator found:\n" + string.Join("\n", unexpected)
            + "\nbesides what is intended: " + string.Join(", ", Intended.Values));
    }

    [SkippableTheory]
    [InlineData("zombie", "1.5", "55", "0.3", "4.5")]
    [InlineData("iron_golem", "0.8", "150", "0.25", "12")]
    [InlineData("armor_stand", "1", "20", "0", "3")]
    public void A_behaviour_pack_of_an_edited_creature_passes_the_game_makers_checks(string name, string scale, string health, string movement, string damage)
    {
        var tools = CreatorTools.Find(out var why);
        Skip.If(tools == null, why);

        using var f = new AddonFixture();
        var sample = TestApp.SharedSampleFolder;
        var document = File.ReadAllText(Path.Combine(sample, "AddonMaker", "entities", name + ".json"));
        var mob = f.Creature(name, document, display: "Edited " + name);
        File.Copy(Path.Combine(sample, "AddonMaker", "images", name + ".png"), AddonMakerDownload.LocalImagePath(name), overwrite: true);

        // As the edit screen saves it.
        var tree = JsonTree.Parse(document)!;
        var components = MobStatRules.FindComponents(tree)!;
        Assert.Null(MobStatRules.TryParse(new MobStatTexts(scale, health, movement, damage), out var stats));
        MobStatRules.WriteStats(tree, components, stats!, "");
        AddonMakerDownload.SaveMobJson(name, MobStatRules.Serialize(tree));
        Assert.True(AddonMakerUtils.InstallModTarnelAndroid(mob));

        var findings = tools!.Validate(f.Host.HandedOver.Single());
        AssertOnlyIntendedFindings(findings);
        Assert.Contains(findings, x => x.Check == "CHKMANIF104" && x.Text.Contains("description"));
        Assert.DoesNotContain(findings, x => x.Check.StartsWith("JSONF") && x.Kind == "Warning");
    }

    [SkippableFact]
    public void A_skin_pack_passes_the_game_makers_checks()
    {
        var tools = CreatorTools.Find(out var why);
        Skip.If(tools == null, why);

        using var f = new AddonFixture();
        var image = Directory.GetFiles(Path.Combine(TestApp.SharedSampleFolder, "skins", "source"), "*.png").Order(StringComparer.Ordinal).First();
        var pack = new FileZipCreatorTarnelAndroid(f.DataPath).CreateSkinFileTarnelAndroid(image, "Knight_3", "Knight_3");

        var findings = tools!.Validate(pack!);
        AssertOnlyIntendedFindings(findings);
        Assert.Contains(findings, x => x.Check == "CSPJ115"); // the skin checks ran
    }

    [SkippableFact]
    public void A_found_players_skin_installs_as_a_skin_pack_that_passes_the_game_makers_checks()
    {
        var tools = CreatorTools.Find(out var why);
        Skip.If(tools == null, why);

        using var screens = new Guides.NameScreens();
        screens.Root.OpenSearchScreen();
        screens.Host.RunFrames(2);
        var search = screens.Search;
        search._inputField!.Text = "Alex_Slim";
        screens.Host.Tap(search._searchButton!.GameObject);
        screens.Host.RunUntil(() => !search.IsSearching, 20);
        screens.Host.Tap(search._installButton!.GameObject);

        var findings = tools!.Validate(screens.Host.HandedOver.Single());
        AssertOnlyIntendedFindings(findings);
        Assert.Contains(findings, x => x.Check == "CSPJ115"); // the skin checks ran
    }
}
