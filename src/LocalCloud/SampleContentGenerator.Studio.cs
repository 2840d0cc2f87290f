/*
 * Produces the sample data of three separate features: the addon maker's creatures, the name lists
 * by language and the player profiles. Each Write method turns a fixed table into JSON and passes
 * its index to WriteJson at the end; the addon maker also writes one entity document per creature,
 * built by EntityDocument. Names and players each draw from a random source of their own, while
 * the creatures use no random numbers here. Pictures are painted by lambdas, which therefore
 * capture all they need, seeds included, while the tables are being walked.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

public sealed partial class SampleContentGenerator
{
    /// <summary>
    /// A creature of the addon maker. A null damage means no attack; a range is written as an object; a null speed
    /// leaves out the movement component and a null health the health component (the editor then creates them).
    /// </summary>
    private sealed record Creature(string Name, string Display, string[] Family, double? Health, double? Damage, double? DamageMax, double? Speed, double? Scale, Rgba Colour, Rgba Eyes, bool Hostile);

    /// <summary>
    /// Name becomes the file name of the document and picture as well as the entity identifier, so
    /// it must be unique and fit for a path. The position counts too: it decides the IsNew flag and
    /// the hue, so new creatures are best added at the end. Iron Golem is the entry with a damage
    /// range, Bat has no speed, and Armor Stand has neither health, damage nor speed.
    /// </summary>
    private static readonly Creature[] Creatures =
    [
        new("zombie", "Zombie", ["zombie", "undead", "monster", "mob"], 20, 3, null, 0.23, null, new(80, 140, 80), new(30, 40, 30), true),
        new("skeleton", "Skeleton", ["skeleton", "undead", "monster", "mob"], 20, 2, null, 0.25, null, new(200, 200, 200), new(40, 40, 40), true),
        new("creeper", "Creeper", ["creeper", "monster", "mob"], 20, 3, null, 0.2, null, new(90, 180, 70), new(20, 20, 20), true),
        new("spider", "Spider", ["spider", "arthropod", "monster", "mob"], 16, 2, null, 0.3, null, new(70, 60, 60), new(220, 30, 30), true),
        new("iron_golem", "Iron Golem", ["irongolem", "mob"], 100, 7, 21, 0.25, null, new(215, 210, 200), new(160, 40, 20), false),
        new("wolf", "Wolf", ["wolf", "mob"], 8, 3, null, 0.3, 1, new(210, 210, 215), new(30, 30, 30), false),
        new("cow", "Cow", ["cow", "mob"], 10, null, null, 0.25, 1, new(100, 70, 50), new(20, 20, 20), false),
        new("pig", "Pig", ["pig", "mob"], 10, null, null, 0.25, null, new(240, 160, 160), new(40, 20, 20), false),
        new("sheep", "Sheep", ["sheep", "mob"], 8, null, null, 0.25, 1, new(235, 235, 235), new(30, 30, 30), false),
        new("chicken", "Chicken", ["chicken", "mob"], 4, null, null, 0.25, 1, new(250, 250, 250), new(20, 20, 20), false),
        new("enderman", "Enderman", ["enderman", "monster", "mob"], 40, 7, null, 0.3, null, new(30, 25, 35), new(200, 80, 240), true),
        new("blaze", "Blaze", ["blaze", "monster", "mob"], 20, 6, null, 0.23, 1.2, new(240, 180, 40), new(40, 20, 0), true),
        new("bat", "Bat", ["bat", "mob"], 6, null, null, null, 0.9, new(60, 50, 45), new(230, 200, 60), false),
        new("armor_stand", "Armor Stand", ["armor_stand", "inanimate", "mob"], null, null, null, null, null, new(170, 130, 80), new(90, 60, 30), false),
    ];

    private void WriteAddonMaker()
    {
        var list = new JsonArray();
        for (int i = 0; i < Creatures.Length; i++)
        {
            var creature = Creatures[i];
            // Creatures 0 and 1 get the flag as true, 3 and 4 as false, and 2 and 5 get none, so
            // the index holds all three forms.
            var item = new JsonObject { ["w1vekrf2"] = creature.Name, ["w1vekrd4"] = creature.Display };
            // The flag is optional in the index; readers mark the first six new anyway.
            if (i % 3 != 2) item["IsNew"] = i < 3;
            list.Add((JsonNode)item);
            // The document's path is built from the same name as the index entry, which is what
            // ties the two together.
            WriteJson($"AddonMaker/entities/{creature.Name}.json", EntityDocument(creature));
            float hue = i * 30;
            QueuePicture($"AddonMaker/images/{creature.Name}.png", () => SampleArt.Creature(creature.Colour, creature.Eyes, hue, creature.Hostile));
        }
        WriteJson(SampleIndexNames.AddonMaker, new JsonObject { ["w1vekr_list"] = list });
    }

    /// <summary>A behaviour-pack entity definition carrying the components the addon maker edits, among others.</summary>
    private static JsonObject EntityDocument(Creature c)
    {
        // These components go to every creature; the optional ones are added below. The nodes are
        // built anew on each call because a JsonNode can have only one parent.
        var components = new JsonObject
        {
            ["minecraft:type_family"] = new JsonObject { ["family"] = new JsonArray(c.Family.Select(f => (JsonNode)f).ToArray()) },
            ["minecraft:breathable"] = new JsonObject { ["total_supply"] = 15, ["suffocate_time"] = 0 },
            ["minecraft:collision_box"] = new JsonObject { ["width"] = 0.6, ["height"] = c.Name == "iron_golem" ? 2.9 : 1.8 },
            ["minecraft:navigation.walk"] = new JsonObject { ["can_path_over_water"] = true, ["avoid_damage_blocks"] = true },
            ["minecraft:movement.basic"] = new JsonObject(),
            ["minecraft:jump.static"] = new JsonObject(),
            ["minecraft:physics"] = new JsonObject(),
            ["minecraft:pushable"] = new JsonObject { ["is_pushable"] = true, ["is_pushable_by_piston"] = true },
            ["minecraft:behavior.random_stroll"] = new JsonObject { ["priority"] = 7, ["speed_multiplier"] = 1 },
            ["minecraft:behavior.look_at_player"] = new JsonObject { ["priority"] = 8, ["look_distance"] = 6, ["probability"] = 0.02 },
        };
        // The pattern matches any value but null, so a zero would still be written. Current and
        // maximum health start out equal.
        if (c.Health is { } health) components["minecraft:health"] = new JsonObject { ["value"] = health, ["max"] = health };
        if (c.Speed is { } speed) components["minecraft:movement"] = new JsonObject { ["value"] = speed };
        if (c.Scale is { } scale) components["minecraft:scale"] = new JsonObject { ["value"] = scale };
        // DamageMax counts only when Damage is set. Zombie gets the plain number 3, Iron Golem an
        // object with range_min 7 and range_max 21. The melee behaviour is added along with the
        // attack, so a creature without damage gets neither.
        if (c.Damage is { } damage)
        {
            components["minecraft:attack"] = c.DamageMax is { } max
                ? new JsonObject { ["damage"] = new JsonObject { ["range_min"] = damage, ["range_max"] = max } }
                : new JsonObject { ["damage"] = damage };
            components["minecraft:behavior.melee_attack"] = new JsonObject { ["priority"] = 3, ["speed_multiplier"] = 1, ["track_target"] = c.Hostile };
        }
        // Hostility is independent of damage: Wolf has an attack and the melee behaviour, but no
        // component here that makes it seek out players.
        if (c.Hostile)
            components["minecraft:behavior.nearest_attackable_target"] = new JsonObject
            {
                ["priority"] = 2,
                ["entity_types"] = new JsonArray(new JsonObject
                {
                    ["filters"] = new JsonObject { ["test"] = "is_family", ["subject"] = "other", ["value"] = "player" },
                    ["max_dist"] = 16,
                }),
            };

        // The baby group's name occurs twice, as a key under component_groups and in the
        // entity_born event that adds it. Both must stay the same, or the event would refer to a
        // group that does not exist.
        return new JsonObject
        {
            ["format_version"] = "1.16.0",
            ["minecraft:entity"] = new JsonObject
            {
                ["description"] = new JsonObject
                {
                    ["identifier"] = "minecraft:" + c.Name,
                    ["is_spawnable"] = true,
                    ["is_summonable"] = true,
                    ["is_experimental"] = false,
                },
                ["component_groups"] = new JsonObject
                {
                    [$"minecraft:{c.Name}_baby"] = new JsonObject { ["minecraft:is_baby"] = new JsonObject(), ["minecraft:scale"] = new JsonObject { ["value"] = 0.5 } },
                },
                ["components"] = components,
                ["events"] = new JsonObject
                {
                    ["minecraft:entity_born"] = new JsonObject { ["add"] = new JsonObject { ["component_groups"] = new JsonArray($"minecraft:{c.Name}_baby") } },
                },
            },
        };
    }

    /// <summary>
    /// Language is the property name in the index. Starts and Ends are combined at random, while
    /// the Fixed names are taken as they are: each language has one of two letters and one very
    /// long one, and English lists Steve twice so that a duplicate occurs.
    /// </summary>
    private static readonly (string Language, string[] Starts, string[] Ends, string[] Fixed)[] NameLanguages =
    [
        ("English", ["Shadow", "Storm", "Pixel", "Block", "Night", "Iron", "Frost", "Sky", "Dark", "Lucky", "Red", "Wild"], ["Fox", "Wolf", "Miner", "Rider", "Hunter", "Knight", "Craft", "Blade", "Star", "Builder", "Dragon", "X"],
            ["Jo", "Max", "TheUltimateDiamondMiner", "Steve", "Steve"]),
        ("Español", ["Lobo", "Rayo", "Sombra", "Piedra", "Fuego", "Cielo", "Toro", "Oro"], ["Veloz", "Negro", "Rojo", "Loco", "Fuerte", "Minero", "Real", "Azul"],
            ["Yo", "Pepe", "ElGranConstructorDeBloques"]),
        ("Deutsch", ["Stein", "Feuer", "Eisen", "Blitz", "Nacht", "Wolf", "Sturm", "Gold"], ["Herz", "Faust", "Bauer", "Jäger", "Ritter", "Wächter", "Zahn", "Klinge"],
            ["Ox", "Fritz", "Blockbaumeisterschüler"]),
        ("Français", ["Loup", "Ombre", "Pierre", "Feu", "Ciel", "Roi", "Lune", "Épée"], ["Rapide", "Noir", "Doré", "Fou", "Brave", "Mineur", "Malin", "Bleu"],
            ["Lé", "Hugo", "LeGrandBâtisseurDeBlocs"]),
        ("Русский", ["Тёмный", "Быстрый", "Стальной", "Ночной", "Лесной", "Снежный", "Огненный", "Дикий"], ["Волк", "Лис", "Шахтёр", "Рыцарь", "Охотник", "Дракон", "Кот", "Строитель"],
            ["Ян", "Макс", "ВеликийСтроительБлоков"]),
        ("Português", ["Lobo", "Raio", "Sombra", "Pedra", "Fogo", "Céu", "Touro", "Ouro"], ["Veloz", "Preto", "Bravo", "Louco", "Forte", "Mineiro", "Real", "Azul"],
            ["Zé", "Duda", "OGrandeConstrutorDeBlocos"]),
    ];

    private void WriteNames()
    {
        var random = RandomFor("names");
        // This counts the random names only; the fixed ones come on top, so English has at least
        // 24 + 5 = 29 entries.
        int perLanguage = Math.Max(24, Size);
        var languages = new JsonObject();
        foreach (var (language, starts, ends, fixedNames) in NameLanguages)
        {
            var names = new JsonArray();
            // Repeated names are kept, as nothing filters them. Every fourth entry, starting with
            // the first, also carries a rating from 1 to 5, and only those entries draw a number
            // for it.
            for (int i = 0; i < perLanguage; i++)
            {
                // Cases 0 to 2 give forms such as "Shadow", "Shadow42" and "Shadow_Fox", with
                // numbers from 1 to 99. Values 3 and 4 both fall to the last case, so about two
                // names in five look like "ShadowFox".
                string name = (random.Next(5)) switch
                {
                    0 => Pick(random, starts),
                    1 => Pick(random, starts) + random.Next(1, 100),
                    2 => Pick(random, starts) + "_" + Pick(random, ends),
                    _ => Pick(random, starts) + Pick(random, ends),
                };
                // Readers take the first member as the name and ignore the rest.
                names.Add((JsonNode)(i % 4 == 0 ? new JsonObject { ["name"] = name, ["rating"] = random.Next(1, 6) } : new JsonObject { ["name"] = name }));
            }
            // Added after the loop and without any draw, so editing the fixed names leaves the
            // random ones unchanged.
            foreach (string name in fixedNames) names.Add((JsonNode)new JsonObject { ["name"] = name });
            languages[language] = names;
        }
        WriteJson(SampleIndexNames.Names, new JsonObject { ["qgrsz9_list1"] = languages });
    }

    /// <summary>
    /// Builds one profile per row of the table and queues the painting of its skin and cape. The id
    /// and the seed are drawn here, row by row, so inserting a player changes those of the players
    /// after it.
    /// </summary>
    private void WritePlayers()
    {
        var random = RandomFor("players");
        // Every case the skin search must show: with and without a cape, the slim model, the legacy layout.
        (string Name, SampleArt.SkinStyle Style, bool Cape, bool Slim, bool Legacy)[] players =
        [
            ("Steve_Builder", SampleArt.SkinStyle.Boy, false, false, false),
            ("PixelQueen", SampleArt.SkinStyle.Girl, true, false, false),
            ("NightRider42", SampleArt.SkinStyle.Boy, false, false, false),
            ("SakuraBlade", SampleArt.SkinStyle.Anime, false, false, false),
            ("CreeperKing", SampleArt.SkinStyle.Mob, false, false, false),
            ("Alex_Slim", SampleArt.SkinStyle.Girl, true, true, false),
            ("OldSchool2010", SampleArt.SkinStyle.Boy, false, false, true),
        ];
        var records = new List<SamplePlayer>();
        foreach (var (name, style, cape, slim, legacy) in players)
        {
            var bytes = new byte[16];
            random.NextBytes(bytes);
            // These two lines turn the random bytes into a version 4 UUID: the high half of byte 6
            // becomes 4 and the top two bits of byte 8 become 10. For example, 0xAB in byte 6
            // turns into 0x4B, and 0xFF in byte 8 into 0xBF.
            bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
            bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
            string skin = $"profiles/skins/{name}.png";
            // Null stands for no cape, both in the record and in the lambda, which then writes the
            // skin alone.
            string? capePath = cape ? $"profiles/capes/{name}.png" : null;
            int seed = random.Next();
            // Count is read before this player is added, so it equals the row number: PixelQueen
            // in row 1 gets hue 0 and Alex_Slim in row 5 gets 280. It has to be read outside the
            // lambda, which would otherwise see the count at the time it runs.
            float capeHue = (records.Count - 1) * 70;
            // Added to the list directly because a single action writes up to two files.
            _pictures.Add(() =>
            {
                // Skin and cape share this generator, so the skin must be painted first; swapping
                // them would change both. Creating it from the seed inside the lambda makes the
                // result independent of the order in which the queued actions run.
                var art = new Random(seed);
                var painted = SampleArt.Skin(art, style, slim);
                WritePicture(skin, legacy ? SampleArt.LegacySkin(painted) : painted);
                if (capePath is not null) WritePicture(capePath, SampleArt.Cape(art, capeHue));
            });
            // The id is written as 32 lowercase hex digits without hyphens. The record names the
            // model but not the legacy layout, which shows only in the picture itself.
            records.Add(new SamplePlayer(Convert.ToHexStringLower(bytes), name, skin, slim ? "slim" : "classic", capePath));
        }
        // Serialization uses the source-generated type information in SamplePlayerJson. The
        // null-forgiving mark holds because SerializeToNode returns null only for a null value,
        // and records is never null.
        WriteJson(SampleIndexNames.Players, JsonSerializer.SerializeToNode(records, SamplePlayerJson.Default.ListSamplePlayer)!);
    }
}
