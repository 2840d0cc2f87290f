using BlockShelf.App.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Catalogue;

public class WholeCatalogueSearchTests
{
    private static CatalogueFixture SampleCatalogue()
    {
        var f = new CatalogueFixture();
        f.ParseContent(File.ReadAllText(Path.Combine(TestApp.SharedSampleFolder, SampleIndexNames.Content)));
        f.ParseWallpapers(File.ReadAllText(Path.Combine(TestApp.SharedSampleFolder, SampleIndexNames.Wallpapers)));
        return f;
    }

    /// <summary>Each word in the title, or at the start of a word of the description; title hits first, each run in list order.</summary>
    private static List<ModContentDataTarnelAndroid> Oracle(List<ModContentDataTarnelAndroid> list, string query)
    {
        var words = query.ToLower().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return [];
        bool InTitle(ModContentDataTarnelAndroid e, string w) => EntryTitle.Of(e).ToLower().Contains(w);
        bool InDescription(ModContentDataTarnelAndroid e, string w)
        {
            var d = (e.DescriptionTarnelAndroid ?? "").ToLower();
            for (int p = d.IndexOf(w, StringComparison.Ordinal); p >= 0; p = d.IndexOf(w, p + 1, StringComparison.Ordinal))
                if (p == 0 || !char.IsLetterOrDigit(d[p - 1])) return true;
            return false;
        }
        var found = list.Where(e => words.All(w => InTitle(e, w) || InDescription(e, w))).ToList();
        return [.. found.Where(e => words.All(w => InTitle(e, w))), .. found.Where(e => !words.All(w => InTitle(e, w)))];
    }

    /// <summary>A query, and the sections (by noun) that must find something; the others must find nothing.</summary>
    public static TheoryData<string, string[]> Queries => new()
    {
        { "torches", ["seeds"] },                        // a word of a seed's description only
        { "Tame", ["mods"] },                            // the start of a description word, in capitals
        { "orches", [] },                                // inside a description word but starting none
        { "sakura", ["skins"] },                         // a skin, named by its file
        { "sunset", ["wallpapers"] },                    // a wallpaper, named by its file
        { "island", ["maps", "seeds"] },                 // names in two sections
        { "desert", ["maps", "seeds"] },
        { "lost castle", ["maps"] },                     // two words of one name
        { "sky treasure", ["maps"] },                    // one word in the name, one in the description
        { "zzqx", [] },                                  // nothing found
        { "   ", [] },                                   // nothing asked
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_finds_titles_and_description_words_in_every_section(string query, string[] sections)
    {
        using var f = SampleCatalogue();
        var c = f.Controller;
        var search = new WholeCatalogueSearch();
        search.Run(CatalogueSearchIndex.For(c), query);
        foreach (var section in search.Sections)
        {
            var expected = Oracle(section.Kind.List(c), query);
            Assert.Equal(expected, Enumerable.Range(0, section.Count).Select(section.Entry));
            Assert.Equal(sections.Contains(section.Kind.Noun.Split(' ')[0]), section.Count > 0);
        }
        Assert.Equal(search.Sections.Sum(s => s.Count), search.Total);
    }

    [Fact]
    public void Typed_a_key_at_a_time_and_back_each_result_is_the_one_a_fresh_search_gives()
    {
        using var f = SampleCatalogue();
        var c = f.Controller;
        var index = CatalogueSearchIndex.For(c);
        var typing = new WholeCatalogueSearch();
        string[] keys = ["c", "ca", "cas", "cast", "castle", "castle ", "castle k", "castle ki", "castle k", "castle", "cas", "s", "sp", "spa", "spawn", ""];
        foreach (var key in keys)
        {
            typing.Run(index, key);
            var fresh = new WholeCatalogueSearch();
            fresh.Run(index, key);
            for (int s = 0; s < fresh.Sections.Count; s++)
            {
                Assert.Equal(fresh.Sections[s].Hits, typing.Sections[s].Hits);
                Assert.Equal(fresh.Sections[s].TitleHits, typing.Sections[s].TitleHits);
                Assert.Equal(Oracle(fresh.Sections[s].Kind.List(c), key), Enumerable.Range(0, typing.Sections[s].Count).Select(typing.Sections[s].Entry));
            }
        }
    }
}
