using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Catalogue;

public class ListSearchTests
{
    /// <summary>What the field holds after each key: queries extended, shortened, changed in case, and emptied.</summary>
    public static TheoryData<string[]> Typing => new()
    {
        { ["l", "la", "lam", "lamp", "lamps", "lamp", "lam", "la", "l", ""] },
        { ["T", "Ti", "TIN", "TINY", "tiny ", "tiny l", "tiny", "t", ""] },
        { ["m", "mo", "mod", "mode", "moder", "modern", "modern ", "modern x", "modern"] },
        { ["o", "or", "ro", "rou", "ou", "u", "sky", "ky", "sky i"] },
        { ["grö", "größ", "GRÖSSE", "große", "ß"] },
        { ["é", "éc", "ÉCL", "écla", "e", "ec"] },
        { ["i", "İ", "ı", "ǆ", "ǅ", "Ǆ"] },
        { ["𐐨", "𐐀", "𐐀 d", "d"] },
        { ["\0", "a\0", "a"] },
        { ["zz", "zzq", "z", ""] },
        // Taken back to earlier queries of the same typing and typed on differently, and back past where it began.
        { ["l", "la", "lam", "la", "lam", "lamp", "la", "l", "lo", "l", "la", "lamps", "l"] },
        { ["lamp", "lam", "lamp", "lamps", "la", "TI", "t", "ti", "tin", "t", ""] },
    };

    private static readonly string[] ExtraNames =
    [
        "Größe Lampen", "GROSSE LAMPEN", "Éclair Decor", "éclair decor", "İstanbul Lamps", "ıssız Ada", "ǅungle Ǆ",
        "𐐀 Deseret Blocks", "Tiny\0Lamps", "", "   ", "tiny lamps",
    ];

    /// <summary>The sample catalogue's content index, parsed, with names in other scripts and odd ones added to the mods.</summary>
    private static CatalogueFixture SampleCatalogue()
    {
        var f = new CatalogueFixture();
        f.ParseContent(File.ReadAllText(Path.Combine(TestApp.SharedSampleFolder, SampleIndexNames.Content)));
        var mods = f.Controller._modsListTarnelAndroid;
        var subGroup = mods[0].SubGroupTarnelAndroid;
        for (int i = 0; i < ExtraNames.Length; i++)
            mods.Insert(i * 3 % mods.Count, new ModContentDataTarnelAndroid { NameTarnelAndroid = ExtraNames[i], SubGroupTarnelAndroid = subGroup, isNewTarnelAndroid = i % 2 == 0, UrlPathSourceTarnelAndroid = $"mods/extra_{i}.mcaddon" });
        mods.Add(new ModContentDataTarnelAndroid { NameTarnelAndroid = null, SubGroupTarnelAndroid = subGroup });
        for (int i = 0; i < mods.Count; i += 4) mods[i].IsFavoritesTarnelAndroid = true;
        return f;
    }

    /// <summary>The list's search as it was first written: a lowered copy of every name per key.</summary>
    private static List<ModContentDataTarnelAndroid> Oracle(List<ModContentDataTarnelAndroid> list, int subGroup, List<string>? names, string text)
    {
        var kept = CatalogueFilter.Keep(list, subGroup, names);
        if (text.Length == 0) return kept;
        var needle = text.ToLower();
        return kept.Where(e => !string.IsNullOrEmpty(e.NameTarnelAndroid) && e.NameTarnelAndroid.ToLower().Contains(needle)).ToList();
    }

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_a_key_at_a_time_every_list_and_sub_group_finds_what_a_lowered_copy_of_every_name_finds(string[] keys)
    {
        using var f = SampleCatalogue();
        var c = f.Controller;
        var index = CatalogueSearchIndex.For(c);
        foreach (var kind in ContentKinds.All)
        {
            var list = kind.List(c);
            var names = kind.SubGroupNames?.Invoke(c);
            int[] subGroups = [SubGroups.All, SubGroups.New, SubGroups.Favourites, SubGroups.FirstNamed, SubGroups.FirstNamed + 1, SubGroups.FirstNamed + 99];
            foreach (int subGroup in subGroups)
            {
                var search = new ListSearch();
                for (int k = 0; k < keys.Length; k++)
                {
                    // A heart set or taken away between two keys shows in the favourites at the next key.
                    if (k == 2 && list.Count > 1) list[1].IsFavoritesTarnelAndroid = !list[1].IsFavoritesTarnelAndroid;
                    string? name = names != null && SubGroups.NameIndex(subGroup) is var at && at >= 0 && at < names.Count ? names[at] : null;
                    var expected = Oracle(list, subGroup, names, keys[k]);
                    var found = search.Run(index.Of(kind), subGroup, name, keys[k]);
                    Assert.True(expected.SequenceEqual(found), $"{kind.Noun}, sub-group {subGroup}, \"{keys[k]}\": expected {expected.Count}, found {found.Count}");

                    var suggested = keys[k].Length == 0 ? [] : expected.Select(e => e.NameTarnelAndroid!).DistinctBy(n => n.ToLower()).Take(ListSearch.MaxSuggestions).ToList();
                    Assert.Equal(suggested, search.Suggestions);
                }
            }
        }
    }

    [Fact]
    public void A_result_stays_as_it_is_until_the_next_but_one_search_and_the_text_follows_the_list_when_it_grows()
    {
        using var f = SampleCatalogue();
        var c = f.Controller;
        var index = CatalogueSearchIndex.For(c);
        var search = new ListSearch();
        var first = search.Run(index.Of(ContentKinds.Mods), SubGroups.All, null, "lamp");
        var kept = first.ToList();
        var second = search.Run(index.Of(ContentKinds.Mods), SubGroups.All, null, "lamps");
        Assert.NotSame(first, second);
        Assert.Equal(kept, first);

        var late = new ModContentDataTarnelAndroid { NameTarnelAndroid = "Late Lamps" };
        c._modsListTarnelAndroid.Add(late);
        Assert.Contains(late, search.Run(index.Of(ContentKinds.Mods), SubGroups.All, null, "lamps"));
    }
}
