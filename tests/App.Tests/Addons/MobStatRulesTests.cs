using System.Text.Json.Nodes;
using BlockShelf.App.Addons;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Addons;

public class MobStatRulesTests
{
    private static JsonNode Document(string components) =>
        JsonNode.Parse($$"""{ "format_version": "1.16.0", "minecraft:entity": { "description": { "identifier": "minecraft:x" }, "components": {{components}} } }""")!;

    private static MobStatTexts Read(string components) =>
        MobStatRules.ReadStatTexts(MobStatRules.FindComponents(Document(components))!);

    [Theory]
    [InlineData("{}", "1", "20", "1", "3")]
    [InlineData("""{ "minecraft:health": { "max": 40 }, "minecraft:scale": { "value": null } }""", "1", "20", "1", "3")]
    [InlineData("""{ "minecraft:attack": { "damage": { "range_min": 2, "range_max": 9 } } }""", "1", "20", "1", "3")]
    [InlineData("""{ "minecraft:attack": { "damage": [2, 9] } }""", "1", "20", "1", "3")]
    [InlineData("""{ "minecraft:attack": { "damage": null } }""", "1", "20", "1", "3")]
    [InlineData("""{ "minecraft:scale": { "value": 0.5 }, "minecraft:health": { "value": 100 }, "minecraft:movement": { "value": 0.230000001 }, "minecraft:attack": { "damage": 7 } }""", "0.5", "100", "0.23", "7")]
    [InlineData("""{ "minecraft:scale": { "value": "1.25" }, "minecraft:health": { "value": "25" }, "minecraft:movement": { "value": "fast" }, "minecraft:attack": { "damage": "NaN" } }""", "1.25", "25", "1", "3")]
    [InlineData("""{ "minecraft:health": { "value": 123456789 }, "minecraft:movement": { "value": 1e-3 }, "minecraft:scale": "big" }""", "1", "1.234568E+08", "0.001", "3")]
    // Beyond a double, a number is no number at all; one out of its field's range shows as it is, for the user to mend.
    [InlineData("""{ "minecraft:health": { "value": 1e400 }, "minecraft:scale": { "value": -1 }, "minecraft:movement": { "value": "-1e400" }, "minecraft:attack": { "damage": -2E+400 } }""", "-1", "20", "1", "3")]
    public void Statistics_read_as_numbers_in_the_invariant_general_format_with_the_defaults(string components, string scale, string health, string movement, string damage)
    {
        using var f = new AddonFixture();
        Assert.Equal(new MobStatTexts(scale, health, movement, damage), Read(components));
    }

    [Fact]
    public void A_document_without_components_has_no_statistics_and_says_so()
    {
        using var f = new AddonFixture();
        var doc = JsonNode.Parse("""{ "minecraft:entity": { "description": { "identifier": "minecraft:ghost" } } }""");
        Assert.Equal("minecraft:ghost", MobStatRules.ReadIdentifier(doc));
        Assert.Null(MobStatRules.FindComponents(doc));
        Assert.Null(MobStatRules.ReadIdentifier(JsonNode.Parse("{}")));
        Assert.Contains("No components token found. Json without components not supported", f.Host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, "0.5", 0.5)]
    [InlineData(0, " 2 ", 2.0)]
    [InlineData(0, "50", 50.0)]
    [InlineData(0, "0.05", 0.05)]
    [InlineData(0, "0", null)]
    [InlineData(0, "-1", null)]
    [InlineData(0, "51", null)]
    [InlineData(0, "big", null)]
    [InlineData(0, "0,5", null)]
    [InlineData(0, "1e400", null)]
    [InlineData(0, "Infinity", null)]
    [InlineData(0, "NaN", null)]
    [InlineData(1, "25", 25.0)]
    [InlineData(1, "25.0", 25.0)]
    [InlineData(1, "1", 1.0)]
    [InlineData(1, "100000", 100000.0)]
    [InlineData(1, "2.5", null)]
    [InlineData(1, "0", null)]
    [InlineData(1, "100001", null)]
    [InlineData(1, "abc", null)]
    [InlineData(1, "", null)]
    [InlineData(1, "1e400", null)]
    [InlineData(2, "0", 0.0)]
    [InlineData(2, "0.23", 0.23)]
    [InlineData(2, "10", 10.0)]
    [InlineData(2, "-0.1", null)]
    [InlineData(2, "10.5", null)]
    [InlineData(3, "4.5", 4.5)]
    [InlineData(3, "0", 0.0)]
    [InlineData(3, "1000", 1000.0)]
    [InlineData(3, "-3", null)]
    [InlineData(3, "1001", null)]
    [InlineData(3, "", null)]
    public void A_typed_statistic_is_taken_only_as_a_number_in_its_field_range_and_refused_with_that_field_message(int field, string typed, double? taken)
    {
        string[] texts = ["1", "20", "1", "3"];
        texts[field] = typed;
        var problem = MobStatRules.TryParse(new MobStatTexts(texts[0], texts[1], texts[2], texts[3]), out var stats);

        if (taken == null)
        {
            Assert.Same(MobStatRules.Fields[field], problem);
            Assert.StartsWith(MobStatRules.RowLabels[field] + " must be a ", problem!.Message);
            return;
        }
        Assert.Null(problem);
        Assert.Equal(taken.Value, new[] { stats!.Scale, stats.Health, stats.Movement, stats.Damage }[field]);
    }

    [Fact]
    public void Each_field_says_what_it_takes()
    {
        Assert.Equal(
            ["Scale must be a number from 0.05 to 50.", "Health must be a whole number from 1 to 100000.",
             "Movement must be a number from 0 to 10.", "Damage must be a number from 0 to 1000."],
            MobStatRules.Fields.Select(f => f.Message));
    }

    [Fact]
    public void Saving_writes_numbers_replaces_a_damage_range_and_leaves_other_components_alone()
    {
        using var f = new AddonFixture();
        var doc = Document("""
            { "minecraft:health": { "value": 20, "max": 20, "note": "kept" },
              "minecraft:attack": { "damage": { "range_min": 7, "range_max": 21 }, "effect_name": "wither" },
              "minecraft:breathable": { "total_supply": 15, "nested": [1, { "a": true }] } }
            """);
        var components = MobStatRules.FindComponents(doc)!;
        var unknownBefore = components["minecraft:breathable"]!.ToJsonString();

        Assert.Null(MobStatRules.TryParse(new MobStatTexts("2", "25", "4.5", "9"), out var stats));
        MobStatRules.WriteStats(doc, components, stats!, "My pack");
        var saved = JsonNode.Parse(MobStatRules.Serialize(doc))!;
        var c = saved["minecraft:entity"]!["components"]!;

        // Numbers as the game reads them: health whole, the others as decimals.
        Assert.Equal("""{"value":25,"max":25,"note":"kept"}""", c["minecraft:health"]!.ToJsonString());
        Assert.Equal("""{"damage":9}""", c["minecraft:attack"]!.ToJsonString());
        Assert.Equal("""{"value":2}""", c["minecraft:scale"]!.ToJsonString());
        Assert.Equal("""{"value":4.5}""", c["minecraft:movement"]!.ToJsonString());
        Assert.Equal(unknownBefore, c["minecraft:breathable"]!.ToJsonString());
        Assert.Equal("My pack", (string?)saved["PackName"]);
        Assert.Equal(new MobStatTexts("2", "25", "4.5", "9"), MobStatRules.ReadStatTexts(MobStatRules.FindComponents(saved)!));
        Assert.Contains("\n", MobStatRules.Serialize(doc)); // indented

        var created = f.Host.LogSink.Messages(LogLevel.Warning).Where(m => m.StartsWith("Can't find")).ToList();
        Assert.Equal(["Can't find minecraft:scale. Creating it", "Can't find minecraft:movement. Creating it"], created);
    }

    [Fact]
    public void Saving_into_bare_components_creates_all_four_in_order()
    {
        using var f = new AddonFixture();
        var doc = Document("{}");
        var components = MobStatRules.FindComponents(doc)!;
        Assert.Null(MobStatRules.TryParse(new MobStatTexts("1", "30", "0.25", "3"), out var stats));
        MobStatRules.WriteStats(doc, components, stats!, "P");
        Assert.Equal(["minecraft:scale", "minecraft:health", "minecraft:movement", "minecraft:attack"], components.Select(p => p.Key));
        Assert.Equal("""{"value":30,"max":30}""", components["minecraft:health"]!.ToJsonString());
        Assert.Equal(4, f.Host.LogSink.Messages(LogLevel.Warning).Count(m => m.StartsWith("Can't find")));
        Assert.Equal(new MobStatTexts("1", "30", "0.25", "3"), MobStatRules.ReadStatTexts(components));
    }
}
