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

    [Fact]
    public void Saving_writes_texts_replaces_a_damage_range_and_leaves_other_components_alone()
    {
        using var f = new AddonFixture();
        var doc = Document("""
            { "minecraft:health": { "value": 20, "max": 20, "note": "kept" },
              "minecraft:attack": { "damage": { "range_min": 7, "range_max": 21 }, "effect_name": "wither" },
              "minecraft:breathable": { "total_supply": 15, "nested": [1, { "a": true }] } }
            """);
        var components = MobStatRules.FindComponents(doc)!;
        var unknownBefore = components["minecraft:breathable"]!.ToJsonString();

        MobStatRules.WriteStatTexts(doc, components, new MobStatTexts("2", "25", "4.5", "9"), "My pack");
        var saved = JsonNode.Parse(MobStatRules.Serialize(doc))!;
        var c = saved["minecraft:entity"]!["components"]!;

        Assert.Equal("25", c["minecraft:health"]!["value"]!.GetValue<string>());
        Assert.Equal("25", c["minecraft:health"]!["max"]!.GetValue<string>());
        Assert.Equal("kept", (string?)c["minecraft:health"]!["note"]);
        Assert.Equal("""{"damage":"9"}""", c["minecraft:attack"]!.ToJsonString());
        Assert.Equal("2", (string?)c["minecraft:scale"]!["value"]);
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
        MobStatRules.WriteStatTexts(doc, components, new MobStatTexts("1", "x", "", "3"), "P");
        Assert.Equal(["minecraft:scale", "minecraft:health", "minecraft:movement", "minecraft:attack"], components.Select(p => p.Key));
        Assert.Equal("""{"value":"x","max":"x"}""", components["minecraft:health"]!.ToJsonString());
        Assert.Equal(4, f.Host.LogSink.Messages(LogLevel.Warning).Count(m => m.StartsWith("Can't find")));
        // Free text reads back as the default; nothing is rounded or range-checked on the way in.
        Assert.Equal(new MobStatTexts("1", "20", "1", "3"), MobStatRules.ReadStatTexts(components));
    }
}
