using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

public sealed partial class SampleContentGenerator
{
    private enum Kind { Mods, Maps, Skins, Textures, Seeds }

    /// <summary>The files of one entry; later entries past the distinct-file limit share an earlier entry's files.</summary>
    private sealed record EntryFiles(string Slug, string Source, string[] Icons);

    private void WriteContentIndex()
    {
        var root = new JsonObject
        {
            ["78b6f"] = Kind_(Kind.Mods, SampleText.Mods),
            ["affn2q"] = Kind_(Kind.Maps, SampleText.Maps),
            ["kxru5"] = Kind_(Kind.Skins, SampleText.Skins),
            ["aauunj_kgp"] = Kind_(Kind.Textures, SampleText.Textures),
            ["n64_1ci"] = Kind_(Kind.Seeds, SampleText.Seeds),
        };
        WriteJson(SampleIndexNames.Content, root);
    }

    private JsonObject Kind_(Kind kind, SampleText.Group[] groups)
    {
        var random = RandomFor("content." + kind);
        int[] sizes = Split(Size, groups.Length, random);
        var files = new List<EntryFiles>();
        var result = new JsonObject();
        int index = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            var items = new JsonObject();
            for (int n = 0; n < sizes[g]; n++, index++)
                AddItem(items, kind, groups[g], index, random, files);
            result[groups[g].Name] = items;
        }
        // Skins also carry a capes group, which the catalogue leaves out.
        if (kind == Kind.Skins)
        {
            var capes = new JsonObject();
            for (int n = 0; n < 3; n++, index++)
                AddItem(capes, kind, SampleText.Capes, index, random, files);
            result[SampleText.Capes.Name] = capes;
        }
        AddShowcase(result, kind, ref index);
        return result;
    }

    private void AddItem(JsonObject items, Kind kind, SampleText.Group group, int index, Random random, List<EntryFiles> files)
    {
        string name = Pick(random, group.First) + " " + Pick(random, group.Second);
        string description = Description(random, group);
        EntryFiles entry = index < DistinctFilesPerKind || files.Count == 0
            ? CreateFiles(kind, group, name, description, index, random)
            : files[index % files.Count];
        if (index < DistinctFilesPerKind) files.Add(entry);

        string key = (char)('a' + random.Next(26)) + Convert.ToString(random.Next(36 * 36 * 36), 16) + "_" + index.ToString("x");
        items[key] = kind switch
        {
            Kind.Mods => new JsonObject { ["9j855hivi"] = name, ["u7o8313"] = entry.Source, ["v8m0p"] = IconArray(entry), ["9ccmyn"] = description },
            Kind.Maps => new JsonObject { ["vga"] = name, ["m02pizonk"] = entry.Source, ["ipokmkh"] = IconArray(entry), ["kf2va0ls5"] = description },
            Kind.Skins => new JsonObject { ["i8v"] = entry.Source, ["0zvi73"] = entry.Icons[0] },
            Kind.Textures => new JsonObject { ["xdog0mbwkl"] = name, ["2wu2l_3"] = entry.Source, ["xsov"] = entry.Icons[0], ["mdt_7tr75"] = description },
            _ => new JsonObject { ["oy8isx"] = name, ["32ezlc8kz"] = random.NextInt64(-9_000_000_000L, 9_000_000_000L).ToString(), ["m_n"] = entry.Icons[0], ["r0ke"] = description },
        };
    }

    private static JsonArray IconArray(EntryFiles entry) => new(entry.Icons.Select(icon => (JsonNode)icon).ToArray());

    private static string Description(Random random, SampleText.Group group)
    {
        if (group.Sentences.Length == 0) return "";
        var sentences = group.Sentences.OrderBy(_ => random.Next()).Take(random.Next(2, 4));
        return string.Join(" ", sentences);
    }

    /// <summary>The skin entry whose file is in the game's old 64 x 32 layout (apps must convert it when loading).</summary>
    public const int LegacySkinIndex = 1;

    private EntryFiles CreateFiles(Kind kind, SampleText.Group group, string name, string description, int index, Random random)
    {
        string slug = Slug(kind == Kind.Skins ? name : name, index + 1);
        int pictureSeed = Mix(Seed, slug, index);
        float hue = group.Hue + random.Next(-15, 16);
        var packRandom = new Random(pictureSeed);
        switch (kind)
        {
            case Kind.Mods:
            case Kind.Maps:
            {
                string folder = kind == Kind.Mods ? "mods" : "maps";
                string source = $"{folder}/{slug}{(kind == Kind.Mods ? ".mcaddon" : ".mcworld")}";
                string[] icons = Enumerable.Range(1, random.Next(1, 4)).Select(k => $"{folder}/icons/{slug}_{k}.png").ToArray();
                for (int k = 0; k < icons.Length; k++)
                {
                    int variant = k;
                    QueuePicture(icons[k], () => SampleArt.Icon(256, 144, name, hue, variant, pictureSeed + variant));
                }
                if (kind == Kind.Mods) WriteZip(source, AddonEntries(name, description, packRandom));
                else WriteZip(source, WorldEntries(name, packRandom));
                return new EntryFiles(slug, source, icons);
            }
            case Kind.Skins:
            {
                string source = $"skins/source/{slug}.png", icon = $"skins/icons/{slug}.png";
                bool cape = group == SampleText.Capes;
                var style = group.Name switch
                {
                    "Girls" => SampleArt.SkinStyle.Girl,
                    "Anime" => SampleArt.SkinStyle.Anime,
                    "Mobs" => SampleArt.SkinStyle.Mob,
                    _ => SampleArt.SkinStyle.Boy,
                };
                _pictures.Add(() =>
                {
                    var art = new Random(pictureSeed);
                    var texture = cape ? SampleArt.Cape(art, hue) : SampleArt.Skin(art, style);
                    WritePicture(source, !cape && index == LegacySkinIndex ? SampleArt.LegacySkin(texture) : texture);
                    WritePicture(icon, cape ? SampleArt.CapePreview(texture, hue) : SampleArt.SkinPreview(texture, hue));
                });
                return new EntryFiles(slug, source, [icon]);
            }
            case Kind.Textures:
            {
                string source = $"textures/{slug}.mcpack", icon = $"textures/icons/{slug}.png";
                QueuePicture(icon, () => SampleArt.Icon(256, 144, name, hue, 1, pictureSeed));
                WriteZip(source, ResourcePackEntries(name, description, packRandom));
                return new EntryFiles(slug, source, [icon]);
            }
            default:
            {
                string icon = $"seeds/{slug}.png";
                QueuePicture(icon, () => SampleArt.Icon(256, 144, name, hue, 0, pictureSeed));
                return new EntryFiles(slug, "", [icon]);
            }
        }
    }

    private static IEnumerable<(string, string)> AddonEntries(string name, string description, Random random)
    {
        string behaviourUuid = Uuid(random), resourceUuid = Uuid(random);
        yield return ("behavior_pack/manifest.json", Manifest(name, description, behaviourUuid, "data", Uuid(random), resourceUuid));
        yield return ("resource_pack/manifest.json", Manifest(name, description, resourceUuid, "resources", Uuid(random), behaviourUuid));
        yield return ("behavior_pack/texts/en_US.lang", $"pack.name={name}\npack.description={description}\n");
    }

    private static IEnumerable<(string, string)> ResourcePackEntries(string name, string description, Random random)
    {
        yield return ("manifest.json", Manifest(name, description, Uuid(random), "resources", Uuid(random), null));
        yield return ("texts/en_US.lang", $"pack.name={name}\npack.description={description}\n");
    }

    private static IEnumerable<(string, string)> WorldEntries(string name, Random random)
    {
        yield return ("levelname.txt", name);
        yield return ("manifest.json", Manifest(name, "", Uuid(random), "world_template", Uuid(random), null));
        yield return ("world_behavior_packs.json", "[]");
        yield return ("world_resource_packs.json", "[]");
    }

    private static string Manifest(string name, string description, string uuid, string moduleType, string moduleUuid, string? dependency)
    {
        var manifest = new JsonObject
        {
            ["format_version"] = 2,
            ["header"] = new JsonObject
            {
                ["name"] = name,
                ["description"] = description,
                ["uuid"] = uuid,
                ["version"] = new JsonArray(1, 0, 0),
                ["min_engine_version"] = new JsonArray(1, 20, 0),
            },
            ["modules"] = new JsonArray(new JsonObject
            {
                ["type"] = moduleType,
                ["uuid"] = moduleUuid,
                ["version"] = new JsonArray(1, 0, 0),
            }),
        };
        if (dependency is not null)
            manifest["dependencies"] = new JsonArray(new JsonObject { ["uuid"] = dependency, ["version"] = new JsonArray(1, 0, 0) });
        return manifest.ToJsonString(JsonOptions);
    }

    private void WriteWallpapers()
    {
        string[] themes = ["sunset", "night", "day", "dusk"];
        int count = Math.Max(6, Size / 3);
        int distinct = Math.Min(count, 16);
        var list = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            int owner = i % distinct;
            string file = $"{themes[owner % themes.Length]}_blocks_{owner + 1}.png";
            if (i < distinct)
            {
                int theme = owner, seed = Mix(Seed, "wallpaper", owner);
                QueuePicture("wallpapers/" + file, () => SampleArt.Wallpaper(new Random(seed), theme));
            }
            list.Add((JsonNode)new JsonObject { ["nx3whf2"] = file });
        }
        WriteJson(SampleIndexNames.Wallpapers, new JsonObject { ["nx3wh_list"] = list });
    }
}
