/*
 * Adds fixed entries to the mods, maps and skins catalogues; for other kinds AddShowcase changes
 * nothing. The entries go into the JsonObject passed in, under a sub-group name, and the caller's
 * running index is moved on by one per entry, since slugs, seeds and keys are derived from it.
 * Archives go to WriteZip straight away, while pictures are queued as lambdas that carry their own
 * seed.
 */
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

// Entries that show the cases the screens must handle: one picture and many, a very long name and description,
// a list of one entry, and the skin sub-groups the catalogue leaves out. They follow the generated sub-groups and
// draw from a random source of their own, so the rest of the content stays as it was.
public sealed partial class SampleContentGenerator
{
    /// <summary>Mods of the showcase sub-group, with 3 and with 20 pictures.</summary>
    public const string ShowcaseGroup = "Showcase";
    /// <summary>
    /// The name also feeds the slug, so changing it changes the file names and the seed of the mod
    /// as well as the title.
    /// </summary>
    public const string ThreePicturesMod = "Builders' Grand Decoration, Furniture and Redstone Gadget Collection for Every Home";
    public const string TwentyPicturesMod = "Gallery of Twenty Pictures";

    /// <summary>A maps sub-group holding a single map.</summary>
    public const string SingleMapGroup = "Spotlight";

    /// <summary>
    /// The pieces are joined with one space, so none of them should begin or end with one.
    /// </summary>
    private static readonly string LongDescription = string.Join(" ",
        "This collection brings more than two hundred new blocks to your worlds: chairs, tables, sofas, shelves, lamps,",
        "kitchens with working ovens and fridges, bathrooms, gardens and a whole set of redstone gadgets such as doorbells,",
        "automatic doors, hidden staircases and a little train that runs on its own rails. Every block is crafted from",
        "vanilla materials at a crafting table, so it fits survival as well as creative play. Place the furniture, sit on",
        "the chairs, open the cupboards and store your items in them. The pack works in multiplayer, and every piece has",
        "its own sounds. Install it, open a world, turn on the experimental toggles in the world settings and start building.",
        "Updates add new rooms every month; tell us what you would like to see next.");

    /// <summary>
    /// On entry index is the first free number, and on return it is so again: mods and skins use
    /// two numbers, maps one. Setting result[...] replaces a sub-group that already has the same
    /// name.
    /// </summary>
    private void AddShowcase(JsonObject result, Kind kind, ref int index)
    {
        var random = RandomFor("showcase." + kind);
        switch (kind)
        {
            case Kind.Mods:
                var mods = new JsonObject();
                // index++ passes the old value, so the two mods get consecutive numbers.
                AddPictureMod(mods, ThreePicturesMod, LongDescription, 3, index++, random);
                AddPictureMod(mods, TwentyPicturesMod, "Twenty pictures to turn through.", 20, index++, random);
                result[ShowcaseGroup] = mods;
                break;
            case Kind.Maps:
                var maps = new JsonObject();
                // Slug and seed must be computed before index++ further down, so that file names,
                // seed and key belong to the same number.
                string slug = Slug("lonely island", index + 1), source = $"maps/{slug}.mcworld", icon = $"maps/icons/{slug}_1.png";
                int seed = Mix(Seed, slug, index);
                // The lambda takes the local seed, as C# does not let a lambda capture a ref
                // parameter such as index.
                QueuePicture(icon, () => SampleArt.Icon(256, 144, "Lonely Island", 160, 0, seed));
                WriteZip(source, WorldEntries("Lonely Island", new Random(seed)));
                maps[Key(random, index++)] = new JsonObject { ["vga"] = "Lonely Island", ["m02pizonk"] = source, ["ipokmkh"] = new JsonArray(icon), ["kf2va0ls5"] = "The only map of its list." };
                result[SingleMapGroup] = maps;
                break;
            case Kind.Skins:
                // Wings, like capes, are not listed by the catalogue.
                var wings = new JsonObject();
                var files = new List<EntryFiles>();
                // Both counters advance together, so each skin gets a fresh index and the caller
                // continues after the second.
                for (int n = 0; n < 2; n++, index++) AddItem(wings, kind, Wings, index, random, files);
                result[Wings.Name] = wings;
                break;
        }
    }

    private static readonly SampleText.Group Wings = new("Wings", 280, ["Angel", "Bat", "Dragon"], ["Wings", "Glider"], []);

    private void AddPictureMod(JsonObject items, string name, string description, int pictures, int index, Random random)
    {
        string slug = Slug(name, index + 1), source = $"mods/{slug}.mcaddon";
        int seed = Mix(Seed, slug, index);
        var icons = new JsonArray();
        // File names count from 1 and variants from 0.
        for (int k = 1; k <= pictures; k++)
        {
            string icon = $"mods/icons/{slug}_{k}.png";
            // A for loop has a single k for all its passes, so a lambda using k would see its
            // final value; the copy gives each picture its own number. The hue rises by 17 per
            // picture, from 30 to 353 for the twentieth, so no two of them share a hue.
            int variant = k - 1;
            QueuePicture(icon, () => SampleArt.Icon(256, 144, name, 30 + 17 * variant, variant, seed + variant));
            icons.Add((JsonNode)icon);
        }
        WriteZip(source, AddonEntries(name, description, new Random(seed)));
        items[Key(random, index)] = new JsonObject { ["9j855hivi"] = name, ["u7o8313"] = source, ["v8m0p"] = icons, ["9ccmyn"] = description };
    }

    /// <summary>
    /// The index at the end makes keys unique even when the random part repeats. Letter c, number
    /// 255 and index 26 give "cff_1a". The cast to char matters: without it the letter would be
    /// added as a number.
    /// </summary>
    private static string Key(Random random, int index) =>
        (char)('a' + random.Next(26)) + Convert.ToString(random.Next(36 * 36 * 36), 16) + "_" + index.ToString("x");
}
