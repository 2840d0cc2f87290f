/*
 * Tests the conditional download of index files, in which the tag kept beside a copy goes out as
 * If-None-Match and the answer decides whether that copy stays. Two tests start the whole app
 * twice through StartAndLoad, the second time on a copied data folder, and one damages a copy and
 * tries again. Others drive one downloader through Fetch against a RawCloud with scripted answers,
 * or call IndexETag directly. A kept file holds three lines: the tag, the copy's length and its
 * last write time in ticks. Tests therefore write the copy first and the kept file after it.
 */
using System.Text;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Delivery;

/// <summary>Indexes that did not change since the copy on disk are not downloaded again.</summary>
public class UnchangedIndexTests
{
    /// <summary>
    /// StartAndLoad waits for as many arrivals as there are names here, so a change to this list
    /// needs its number 6 changed too.
    /// </summary>
    private static readonly string[] Indexes = ["content.json", "servers.json", "craftguide.json", "wallpapers.json", "addonmaker.json", "names.json"];

    /// <summary>Starts the app and runs until all six indexes were handed on.</summary>
    private static TestApp StartAndLoad(string? dataPath = null, Action<string>? editCloud = null, bool privateCloud = false)
    {
        // Building is a separate step so that the arrival counter is attached right after it,
        // before this method runs the host; an index handed on earlier would be missed and the
        // wait below would time out.
        var app = TestApp.Start(dataPath: dataPath, editCloud: editCloud, privateCloud: privateCloud, build: false);
        app.Build();
        int arrived = 0;
        app.S.Downloader.DownloadEndContentTarnelAndroid += _ => arrived++;
        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => arrived >= 6, 20), $"{arrived} of 6 indexes arrived");
        // The home screen's strip fetches its icons meanwhile; they are on disk for the next start.
        app.Host.RunSeconds(3);
        // The caller owns the running app and disposes it.
        return app;
    }

    /// <summary>What the catalogue read: entries per list, wallpapers, servers, creature models.</summary>
    private static string Catalogue(TestApp app) => string.Join(" ",
        app.S.Controller._modsListTarnelAndroid.Count, app.S.Controller._mapsListTarnelAndroid.Count, app.S.Controller._skinsListTarnelAndroid.Count,
        app.S.Controller._texturesListTarnelAndroid.Count, app.S.Controller._seedsListTarnelAndroid.Count, app.S.Controller._wallpapersListTarnelAndroid.Count,
        app.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count, app.S.Addons.Content?.ListOfMobModel.Count,
        string.Join(",", app.S.Controller._modsListTarnelAndroid.Select(m => m.UrlPathSourceTarnelAndroid)));

    /// <summary>
    /// The bytes are turned into hex because an array inside a tuple would be compared by
    /// reference. The write time is there to expose a copy that was rewritten with the same bytes.
    /// </summary>
    private static Dictionary<string, (string Bytes, DateTime Written)> Copies(TestApp app) =>
        Indexes.ToDictionary(f => f, f => (Convert.ToHexString(File.ReadAllBytes(app.Root + f)), File.GetLastWriteTimeUtc(app.Root + f)));

    /// <summary>
    /// The first start fills the disk and the second runs on a duplicate of that folder. The 304
    /// answers depend on the duplicate keeping the write times, because a tag counts only while the
    /// copy's length and time match.
    /// </summary>
    [Fact]
    public void A_second_start_with_nothing_changed_is_answered_304_leaves_the_copies_and_reads_the_same_catalogue()
    {
        using var first = StartAndLoad();
        Assert.All(Indexes, f => Assert.NotNull(IndexETag.Read(first.Root + f)));
        // The kept file sits in the folder of the index, named with a leading dot and the ending
        // .etag.
        Assert.True(File.Exists(first.Root + ".content.json.etag"));
        var data = first.NewTempFolder("again");
        TestApp.CopyDirectory(first.DataPath, data);
        var copies = Copies(first);

        using var second = StartAndLoad(dataPath: data);

        // Single also fails when an index was asked for twice, so a 304 followed by a full
        // download would not pass.
        Assert.All(Indexes, f => Assert.Equal(304, second.Server.Requests.Single(r => r.ArgPath == "/" + f).Status));
        Assert.Equal(copies, Copies(second));
        Assert.Equal(Catalogue(first), Catalogue(second));
        // A 304 carries no body, so what is sent on the second start must stay under 10,240 bytes.
        // The next line shows that the first start exceeds that figure, without which this limit
        // would prove nothing.
        Assert.True(second.Server.BodyBytesSent < 10 * 1024, $"{second.Server.BodyBytesSent} bytes of bodies were sent");
        Assert.True(first.Server.BodyBytesSent > 10 * 1024);
    }

    /// <summary>
    /// One index out of six differs on the second start. The other five must still match their tags
    /// although a different server instance answers, so the tags have to follow the file and not
    /// the running server.
    /// </summary>
    [Fact]
    public void A_changed_index_is_fetched_whole_with_its_new_tag_and_the_others_are_left()
    {
        using var first = StartAndLoad(privateCloud: true);
        var data = first.NewTempFolder("again");
        TestApp.CopyDirectory(first.DataPath, data);
        var oldTag = IndexETag.Read(first.Root + "servers.json");
        var servers = File.ReadAllText(first.CloudFile("servers.json"));
        int count = first.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count;
        // One server fewer: the array without its first element.
        var node = System.Text.Json.Nodes.JsonNode.Parse(servers)!.AsArray();
        // Dropping one element changes the file yet leaves it readable, and gives the expected
        // count - 1 further down.
        node.RemoveAt(0);

        using var second = StartAndLoad(dataPath: data, editCloud: cloud => File.WriteAllText(Path.Combine(cloud, "servers.json"), node.ToJsonString()));

        Assert.Equal(200, second.Server.Requests.Single(r => r.ArgPath == "/servers.json").Status);
        Assert.All(Indexes.Where(f => f != "servers.json"), f => Assert.Equal(304, second.Server.Requests.Single(r => r.ArgPath == "/" + f).Status));
        // Compared byte for byte, since a copy that merely parses could still be the old one.
        Assert.Equal(File.ReadAllBytes(second.CloudFile("servers.json")), File.ReadAllBytes(second.Root + "servers.json"));
        Assert.Equal(count - 1, second.S.Servers._allObjTarnelAndroidListTarnelAndroid.Count);
        var newTag = IndexETag.Read(second.Root + "servers.json");
        Assert.NotNull(newTag);
        Assert.NotEqual(oldTag, newTag);
    }

    /// <summary>
    /// Damage that keeps length and time goes unnoticed by the tag check, so the first request
    /// still gets a 304. The fault shows when the catalogue reads the copy; the tag is then dropped
    /// and the retry fetches the whole index.
    /// </summary>
    [Fact]
    public void A_copy_that_no_longer_reads_though_its_length_and_time_are_kept_is_fetched_whole_on_trying_again()
    {
        using var first = StartAndLoad();
        var data = first.NewTempFolder("again");
        TestApp.CopyDirectory(first.DataPath, data);
        var copy = Path.Combine(data, "content.json");
        // Read before the overwrite, which would set a new time and make the kept tag invalid for
        // a different reason than the one under test.
        var written = File.GetLastWriteTimeUtc(copy);
        var bytes = File.ReadAllBytes(copy);
        // Filling in place keeps the length, and a run of # characters does not parse as JSON.
        Array.Fill(bytes, (byte)'#');
        File.WriteAllBytes(copy, bytes);
        File.SetLastWriteTimeUtc(copy, written);

        using var second = TestApp.Start(dataPath: data);
        Assert.True(second.Host.RunUntil(() => second.S.Controller.CatalogueProblem.Value != null, 20));
        // The tag must be gone by the time the problem is reported. Otherwise the retry would send
        // it again, get another 304 and stay with the damaged copy.
        Assert.Null(IndexETag.Read(copy));
        second.S.Controller.RetryLoadContents();
        second.RunUntilCatalogueReady();

        // The order matters: 304 from the first attempt with the kept tag, then 200 from the retry
        // without one.
        Assert.Equal([304, 200], second.Server.Requests.Where(r => r.ArgPath == "/content.json").Select(r => r.Status));
        Assert.Equal(File.ReadAllBytes(second.CloudFile("content.json")), File.ReadAllBytes(copy));
        Assert.Equal(first.S.Controller._modsListTarnelAndroid.Count, second.S.Controller._modsListTarnelAndroid.Count);
    }

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters; {"v":2} gives 7 and the empty body of a
    /// 304 gives 0.
    /// </summary>
    private static byte[] Answer(string status, string body, params string[] headers) =>
        RawHttpServer.Answer(status, [.. headers, $"Content-Length: {Encoding.UTF8.GetByteCount(body)}"], body);

    /// <summary>Asks for the index once and runs until its event; the requests the cloud saw so far.</summary>
    private static void Fetch(RawCloud cloud)
    {
        // The counter is a named local function so that the same handler can be removed at the
        // end, as a test may call this repeatedly on one downloader. The event is awaited after a
        // 304 as well, so it must be raised even when the copy was not replaced.
        int arrived = 0;
        void Count(int _) => arrived++;
        cloud.Downloader.DownloadEndContentTarnelAndroid += Count;
        cloud.Downloader.DownloadJsonsTarnelAndroid("content.json", cloud.Root + "content.json", 0);
        Assert.True(cloud.Host.RunUntil(() => arrived == 1, 10));
        cloud.Downloader.DownloadEndContentTarnelAndroid -= Count;
    }

    [Fact]
    public void A_cloud_that_sends_no_tag_sends_the_index_whole_each_time_as_before()
    {
        // Numbering the answers makes the two bodies differ, so finding copy 2 on disk proves that
        // the second fetch replaced the first.
        int n = 0;
        using var cloud = new RawCloud(content: _ => Answer("200 OK", $"{{\"copy\":{++n}}}"));
        cloud.Refresh();
        Fetch(cloud);
        Fetch(cloud);
        Assert.Equal("{\"copy\":2}", File.ReadAllText(cloud.Root + "content.json"));
        Assert.All(cloud.Content.Requests, r => Assert.False(r.Headers.ContainsKey("If-None-Match")));
        Assert.False(File.Exists(IndexETag.PathFor(cloud.Root + "content.json")));
    }

    public static TheoryData<string, string, string> Answers => new()
    {
        // answer to the request that carries W/"1" | the copy afterwards | the tag kept afterwards
        { "304 W/\"1\"", "{\"v\":1}", "W/\"1\"" },
        { "304", "{\"v\":1}", "W/\"1\"" },
        { "200 W/\"2\"", "{\"v\":2}", "W/\"2\"" },
        { "200", "{\"v\":2}", "" },
        { "200 W/\"bad tag\"", "{\"v\":2}", "" },
        // A 304 about another version is no answer about the copy: the index is asked for again, whole.
        { "304 W/\"other\"", "{\"v\":3}", "W/\"3\"" },
    };

    /// <summary>
    /// The cloud answers by whether the request carries the tag. In the last row W/"1" is answered
    /// with a 304 for W/"other", so a second request goes out without a tag and brings version 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_index_asked_for_with_its_kept_tag_keeps_or_replaces_the_copy_by_the_answer(string answer, string copyAfter, string tagAfter)
    {
        // The limit of 2 splits at the first space and leaves later ones alone: 200 W/"bad tag"
        // becomes 200 and W/"bad tag".
        var parts = answer.Split(' ', 2);
        using var cloud = new RawCloud(content: r =>
        {
            // Version 3 is served just to a request without a tag, so a row that expects version 1
            // or 2 fails if its tag was not sent.
            if (!r.Headers.TryGetValue("If-None-Match", out var asked)) return Answer("200 OK", "{\"v\":3}", "ETag: W/\"3\"");
            Assert.Equal("W/\"1\"", asked);
            string[] tag = parts.Length > 1 ? [$"ETag: {parts[1]}"] : [];
            return parts[0] == "304" ? Answer("304 Not Modified", "", tag) : Answer("200 OK", "{\"v\":2}", tag);
        });
        cloud.Refresh();
        var copy = cloud.Root + "content.json";
        File.WriteAllText(copy, "{\"v\":1}");
        // Writing the tag records the state of the copy, so the copy has to be in place with its
        // final content by now.
        Assert.True(IndexETag.Write(copy, "W/\"1\""));

        Fetch(cloud);

        Assert.Equal(copyAfter, File.ReadAllText(copy));
        Assert.Equal(tagAfter, IndexETag.Read(copy) ?? "");
    }

    public static TheoryData<string, bool> Tags => new()
    {
        { "W/\"1\"", true }, { "\"1\"", true }, { "\"\"", true }, { "W/\"!~\"", true },
        { "\"" + new string('a', IndexETag.MaxTagLength - 2) + "\"", true },
        { "\"" + new string('a', IndexETag.MaxTagLength - 1) + "\"", false },
        { "W/1", false }, { "1", false }, { "\"", false }, { "W/\"", false }, { "\"1", false }, { "1\"", false },
        { "w/\"1\"", false }, { "\"a b\"", false }, { "\"a\"b\"", false }, { "\"caf\u00e9\"", false }, { "\"\u007f\"", false },
    };

    /// <summary>
    /// The rows cover both length edges: MaxTagLength - 2 letters plus two quotes is exactly the
    /// limit and valid, one letter more is refused. A lower-case w/, a space, an inner quote, a
    /// non-ASCII letter and the delete character are refused too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tags))]
    public void Only_entity_tags_as_http_writes_them_are_kept_or_sent(string tag, bool valid)
    {
        Assert.Equal(valid, IndexETag.IsValid(tag));
        // Weak comparison: the same quoted value, marked weak or not; never a tag that is not one.
        Assert.Equal(valid, IndexETag.WeakEquals(tag, tag));
        // Adding the weak mark costs two characters. A tag already at the limit would become too
        // long and compare as unequal, so it skips this part.
        if (valid && tag.Length + 2 <= IndexETag.MaxTagLength)
        {
            var other = tag.StartsWith("W/") ? tag[2..] : "W/" + tag;
            Assert.True(IndexETag.WeakEquals(tag, other));
            // The extra x goes in before the closing quote, so "1" becomes "1x": still a
            // well-formed tag, but with another value.
            Assert.False(IndexETag.WeakEquals(tag, other.Insert(other.Length - 1, "x")));
        }
    }

    public static TheoryData<string, string> KeptFileReadings => new()
    {
        // kept file ({length} and {ticks} of the copy) | the tag read, or a part of why none was
        { "W/\"1\"\n{length}\n{ticks}\n", "W/\"1\"" },
        { "W/\"1\"\n{length}\n{ticks}", "W/\"1\"" },
        { "\"" + new string('a', IndexETag.MaxTagLength - 2) + "\"\n{length}\n{ticks}\n", "\"" + new string('a', IndexETag.MaxTagLength - 2) + "\"" },
        { "W/\"1\"\n{padded length}\n{ticks}\n", "W/\"1\"" },
        { "W/\"1\"\n{padded length+1}\n{ticks}\n", "longer than" },
        { "W/\"!~\"\n{length}\n{ticks}\n", "W/\"!~\"" },
        { "W/\"1\"\n{length}\n{ticks}\n\n", "not a tag" },
        { "W/\"1\"\n{length}\n{ticks}\nmore", "not a tag" },
        { "W/\"1\"\n{length}\n", "not a tag" },
        { "W/\"a b\"\n{length}\n{ticks}\n", "not a tag" },
        { "W/\"1\"\n-{length}\n{ticks}\n", "not a tag" },
        { "W/\"1\"\n{length}\n{ticks}\t\n", "printable ASCII" },
        { "W/\"1\"\n{length}\n{ticks}\u007f", "printable ASCII" },
        { "W/\"1\"\n{length}1\n{ticks}\n", "changed since" },
        { "W/\"1\"\n{length}\n1{ticks}\n", "changed since" },
    };

    /// <summary>
    /// An expected text that starts with a quote or W/ is the tag to be read; anything else is a
    /// fragment of the reason given for refusing the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptFileReadings))]
    public void A_kept_file_gives_its_tag_only_when_whole_printable_and_about_the_copy_as_it_is(string kept, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("kept-tag").FullName;
        try
        {
            var copy = Path.Combine(folder, "content.json");
            // With neither copy nor kept file there is no tag and also no reason, so plain absence
            // is told apart from a refused file.
            Assert.Null(IndexETag.Read(copy, out var none));
            Assert.Null(none);
            File.WriteAllText(copy, "{}");
            var info = new FileInfo(copy);
            // Length and ticks go in first because the padding below is worked out from the
            // finished text: with 30 other characters the length is padded to MaxFileBytes - 30
            // digits. A row without that placeholder stays as it is, but its text must still fit
            // the size, since PadLeft throws on a negative width.
            string text = kept.Replace("{length}", info.Length.ToString()).Replace("{ticks}", info.LastWriteTimeUtc.Ticks.ToString());
            // Leading zeros that bring the file to exactly the largest size read.
            foreach (var (placeholder, size) in new[] { ("{padded length}", IndexETag.MaxFileBytes), ("{padded length+1}", IndexETag.MaxFileBytes + 1) })
                text = text.Replace(placeholder, info.Length.ToString().PadLeft(size - (text.Length - placeholder.Length), '0'));
            File.WriteAllText(IndexETag.PathFor(copy)!, text);

            var tag = IndexETag.Read(copy, out var why);

            // Tag and reason are compared as a pair: a tag comes with no reason, and a refusal
            // comes with no tag.
            if (expected.StartsWith('"') || expected.StartsWith("W/")) Assert.Equal((expected, (string?)null), (tag, why));
            else Assert.Equal((null, true), (tag, why?.Contains(expected)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static TheoryData<string, string> KeptFiles => new()
    {
        { "too long", "W/\"" + new string('a', IndexETag.MaxFileBytes) + "\"\n{length}\n{ticks}\n" },
        { "a header smuggled in", "W/\"1\"\r\nX-Injected: yes\n{length}\n{ticks}\n" },
        { "not ASCII", "W/\"caf\u00e9\"\n{length}\n{ticks}\n" },
        { "a control character", "W/\"1\u0001\"\n{length}\n{ticks}\n" },
        { "no quotes", "abc\n{length}\n{ticks}\n" },
        { "a quote inside", "W/\"a\"b\"\n{length}\n{ticks}\n" },
        { "no length and time", "W/\"1\"\n" },
        { "another length", "W/\"1\"\n999\n{ticks}\n" },
        { "another time", "W/\"1\"\n{length}\n12345\n" },
        { "a line too many", "W/\"1\"\n{length}\n{ticks}\nmore\n" },
        { "empty", "" },
    };

    /// <summary>
    /// Each row spoils the kept file in one way, and its label becomes the failure message. The
    /// same rules are tested on IndexETag directly; here the point is that a refused tag stays out
    /// of the request.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void A_kept_tag_file_that_is_not_one_this_app_wrote_for_the_copy_is_never_sent_and_the_index_comes_whole(string why, string kept)
    {
        using var cloud = new RawCloud(content: _ => Answer("200 OK", "{\"v\":2}", "ETag: W/\"2\""));
        cloud.Refresh();
        var copy = cloud.Root + "content.json";
        File.WriteAllText(copy, "{\"v\":1}");
        var info = new FileInfo(copy);
        File.WriteAllText(IndexETag.PathFor(copy)!, kept.Replace("{length}", info.Length.ToString()).Replace("{ticks}", info.LastWriteTimeUtc.Ticks.ToString()));

        Fetch(cloud);

        // Single proves that the tag was refused before sending: the one request made has no tag
        // and already brings the whole index.
        Assert.False(cloud.Content.Requests.Single().Headers.ContainsKey("If-None-Match"), why);
        Assert.Equal("{\"v\":2}", File.ReadAllText(copy));
        // The unusable kept file is replaced by one for the new copy, so the next start can ask
        // conditionally again.
        Assert.Equal("W/\"2\"", IndexETag.Read(copy));
    }
}
