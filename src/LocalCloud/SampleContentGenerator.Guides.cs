/*
 * Builds two indexes of sample content, a server list and a crafting guide, and queues the
 * pictures they refer to. Each method assembles its JSON in memory and hands it to WriteJson as
 * the last step, while every picture goes to QueuePicture as a lambda, under the path whose tail
 * the entry stores. Size sets how many entries there are, with a lower bound for small sizes. Once
 * the distinct icons or recipes run out, later entries go round again and share the earlier
 * pictures.
 */
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

public sealed partial class SampleContentGenerator
{
    /// <summary>
    /// Shape and Material only steer the painted picture; neither of them reaches the JSON.
    /// </summary>
    private sealed record Recipe(string Name, string Ingredients, string Description, SampleArt.RecipeShape Shape, Rgba Material);

    /// <summary>
    /// Static fields of one file are initialised from top to bottom, so these colours must stay
    /// above CraftGuideGroups, which reads them.
    /// </summary>
    private static readonly Rgba Wood = new(168, 126, 74), Stone = new(128, 128, 128), Iron = new(216, 216, 216), Gold = new(250, 212, 60), Diamond = new(92, 226, 218), Leather = new(150, 90, 50);

    /// <summary>
    /// Key is both the property name in the index and the folder of the group's pictures, so it
    /// must be unique and fit for a path. No group may be empty, because WriteCraftGuide takes an
    /// index modulo the number of recipes.
    /// </summary>
    private static readonly (string Key, Recipe[] Recipes)[] CraftGuideGroups =
    [
        ("Tools",
        [
            new("Wooden Pickaxe", "3 Planks, 2 Sticks", "The first pickaxe; mines stone and coal.", SampleArt.RecipeShape.Pickaxe, Wood),
            new("Stone Pickaxe", "3 Cobblestone, 2 Sticks", "Mines iron ore and lapis lazuli.", SampleArt.RecipeShape.Pickaxe, Stone),
            new("Iron Pickaxe", "3 Iron Ingots, 2 Sticks", "Mines gold, redstone and diamonds.", SampleArt.RecipeShape.Pickaxe, Iron),
            new("Golden Pickaxe", "3 Gold Ingots, 2 Sticks", "Very fast, but wears out quickly.", SampleArt.RecipeShape.Pickaxe, Gold),
            new("Diamond Pickaxe", "3 Diamonds, 2 Sticks", "Mines obsidian and ancient debris.", SampleArt.RecipeShape.Pickaxe, Diamond),
        ]),
        ("Weapons",
        [
            new("Wooden Sword", "2 Planks, 1 Stick", "A weak sword for the first night.", SampleArt.RecipeShape.Sword, Wood),
            new("Stone Sword", "2 Cobblestone, 1 Stick", "Deals 5 damage per hit.", SampleArt.RecipeShape.Sword, Stone),
            new("Iron Sword", "2 Iron Ingots, 1 Stick", "A reliable sword for most fights.", SampleArt.RecipeShape.Sword, Iron),
            new("Golden Sword", "2 Gold Ingots, 1 Stick", "Enchants well but breaks quickly.", SampleArt.RecipeShape.Sword, Gold),
            new("Diamond Sword", "2 Diamonds, 1 Stick", "Deals 8 damage per hit.", SampleArt.RecipeShape.Sword, Diamond),
        ]),
        ("Armor",
        [
            new("Leather Tunic", "8 Leather", "Can be dyed in any colour.", SampleArt.RecipeShape.Chestplate, Leather),
            new("Iron Chestplate", "8 Iron Ingots", "Six points of armour.", SampleArt.RecipeShape.Chestplate, Iron),
            new("Golden Chestplate", "8 Gold Ingots", "Piglins leave you alone while you wear gold.", SampleArt.RecipeShape.Chestplate, Gold),
            new("Diamond Chestplate", "8 Diamonds", "Eight points of armour and extra toughness.", SampleArt.RecipeShape.Chestplate, Diamond),
        ]),
        ("Building_Blocks",
        [
            new("Oak Planks", "1 Oak Log", "Four planks from every log.", SampleArt.RecipeShape.Block, Wood),
            new("Stone Bricks", "4 Stone", "A clean block for castles and walls.", SampleArt.RecipeShape.Block, Stone),
            new("Bookshelf", "6 Planks, 3 Books", "Raises the level of a nearby enchanting table.", SampleArt.RecipeShape.Block, new Rgba(120, 80, 50)),
            new("Stripped Oak Log", "", "Use an axe on an oak log; no crafting table needed.", SampleArt.RecipeShape.Block, new Rgba(190, 150, 90)),
            new("Block of Gold", "9 Gold Ingots", "Stores gold compactly.", SampleArt.RecipeShape.Block, Gold),
        ]),
        ("Food",
        [
            new("Bread", "3 Wheat", "Restores 5 hunger points.", SampleArt.RecipeShape.Food, new Rgba(200, 150, 70)),
            new("Cookie", "2 Wheat, 1 Cocoa Beans", "Eight cookies from one recipe.", SampleArt.RecipeShape.Food, new Rgba(160, 100, 50)),
            new("Golden Apple", "8 Gold Ingots, 1 Apple", "Gives absorption and regeneration.", SampleArt.RecipeShape.Food, Gold),
            new("Pumpkin Pie", "1 Pumpkin, 1 Sugar, 1 Egg", "A sweet meal from the farm.", SampleArt.RecipeShape.Food, new Rgba(220, 130, 40)),
        ]),
        ("Redstone",
        [
            new("Redstone Torch", "1 Redstone Dust, 1 Stick", "A constant source of power.", SampleArt.RecipeShape.Dust, new Rgba(220, 30, 30)),
            new("Repeater", "3 Stone, 2 Redstone Torches, 1 Redstone Dust", "Delays and strengthens a signal.", SampleArt.RecipeShape.Dust, new Rgba(190, 40, 40)),
            new("Piston", "3 Planks, 4 Cobblestone, 1 Iron Ingot, 1 Redstone Dust", "Pushes blocks when powered.", SampleArt.RecipeShape.Block, new Rgba(150, 130, 100)),
        ]),
    ];

    /// <summary>How many of the first sample servers can be up.</summary>
    public const int LiveSampleServers = 12;

    /// <summary>
    /// Names, hues, ports and sentences come from one random source in a fixed order, so adding,
    /// removing or moving a draw changes what is generated after it.
    /// </summary>
    private void WriteServers()
    {
        var random = RandomFor("servers");
        // A Size of 60 gives 20 servers and 16 icons, and servers 16 to 19 take icons 0 to 3
        // again. The minimum of five also keeps distinct above zero for the modulo below.
        int count = Math.Max(5, Size / 3);
        int distinct = Math.Min(count, 16);
        var icons = new List<string>();
        var servers = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            string name = Pick(random, SampleText.ServerWords) + Pick(random, SampleText.ServerSuffixes);
            string slug = Slug(name, i + 1);
            // The icon is added to the list before icons[i % distinct] reads it in the same pass,
            // so the lookup stays in range.
            if (i < distinct)
            {
                string stem = "servers/" + slug;
                string path = PicturePath(stem);
                float hue = random.Next(360);
                int seed = Mix(Seed, slug, i);
                string label = name;
                // The lambda captures locals declared inside the loop body, so each picture keeps
                // its own label, hue and seed.
                QueuePicture(path, () => SampleArt.Icon(256, 144, label, hue, 0, seed));
                // The entry stores the path without its folder, which relies on PicturePath
                // returning a path that begins with "servers/".
                icons.Add(path["servers/".Length..]);
            }
            // About one server in four draws a port from 19100 to 19199, the upper bound of Next
            // being exclusive.
            string port = random.Next(4) == 0 ? random.Next(19100, 19200).ToString() : "19132";
            servers.Add((JsonNode)new JsonObject
            {
                // Live sample servers sit on loopback addresses that the cloud's ping responder answers; the
                // others have names that can never resolve, so they stay down without any lookup.
                ["7dyn9abb"] = i % 4 == 3 || i >= LiveSampleServers ? $"play.{slug.Replace('_', '-')}.invalid" : $"127.0.0.{10 + i}",
                // One port is written as a number, which readers take as its text.
                ["y3n"] = i == 2 ? JsonValue.Create(int.Parse(port)) : port,
                ["a9plg16"] = name,
                ["h9-vir6t-"] = icons[i % distinct],
                ["s628kbbgf"] = string.Join(" ", SampleText.ServerSentences.OrderBy(_ => random.Next()).Take(2)),
            });
        }
        WriteJson(SampleIndexNames.Servers, servers);
    }

    private void WriteCraftGuide()
    {
        int perGroup = Math.Max(1, Size / 8);
        var groups = new JsonObject();
        foreach (var (key, recipes) in CraftGuideGroups)
        {
            var list = new JsonArray();
            // The larger number wins, so a small Size never drops a recipe. With Size 80 the
            // Redstone group has 10 entries from 3 recipes, and entry 9 is recipe 0 again, named
            // "Redstone Torch 4" (9 / 3 + 1).
            int count = Math.Max(recipes.Length, perGroup);
            for (int i = 0; i < count; i++)
            {
                var recipe = recipes[i % recipes.Length];
                // Cutting the last two characters of the slug gives a stem that depends on the
                // recipe name alone, so repeated entries arrive at the same picture path.
                string iconStem = Slug(recipe.Name, 1)[..^2];
                string icon = PicturePath($"craftguide/{key}/{iconStem}");
                // Queued in the first round only; later rounds point to the picture that is
                // already there.
                if (i < recipes.Length) QueuePicture(icon, () => SampleArt.Recipe(recipe.Shape, recipe.Material));
                list.Add((JsonNode)new JsonObject
                {
                    ["7y9d4"] = i < recipes.Length ? recipe.Name : $"{recipe.Name} {i / recipes.Length + 1}",
                    ["7y9i1"] = recipe.Description,
                    ["7y9f2"] = icon[$"craftguide/{key}/".Length..],
                    ["Ingridients"] = recipe.Ingredients,
                });
            }
            groups[key] = list;
        }
        WriteJson(SampleIndexNames.CraftGuide, new JsonObject { ["7y9_list"] = groups });
    }
}
