/*
 * Runs six fuzz targets in turn, each pairing a grammar method that writes an input text with a
 * check method that hands the text to one of the app's readers and inspects what comes back.
 * Target draws a text, damages some of them, and runs the check: null means the case held, a
 * string describes the broken rule and is added to the caller's failure list. The JSON grammars
 * are composed from Str, Key and Items, which mostly write ordinary values, so that many texts get
 * past the parser and reach the readers' own rules. One Random feeds grammars and damage alike, so
 * a case depends on the draws made before it.
 */
using BlockShelf.App.Players;
using System.Text;
using System.Text.Json;
using BlockShelf.App.Addons;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Skins;

namespace BlockShelf.Bench.Fuzz;

/// <summary>
/// The saved-skins store and the names, servers, craft-guide and addon-maker indexes, each built by its grammar
/// with hostile parts spliced in and sometimes damaged as text. Each case must end in the reader's documented
/// outcome (a result, or a <see cref="JsonException"/> or <see cref="InvalidDataException"/>), and what is kept
/// must be safe to use: names that pass their rule, paths inside the storage root, text that is valid.
/// </summary>
public static class StoreAndIndexFuzz
{
    /// <summary>
    /// Shared by grammar and check: StoreCase writes paths under this prefix and SavedSkins expects
    /// the kept ones to be rebuilt from it. With two different values every ordinary path would
    /// look foreign.
    /// </summary>
    private const string Root = "/fuzz/root/";

    /// <summary>
    /// The targets share the random sequence, so reordering them, changing the case count or adding
    /// a draw to a grammar changes the texts of the targets after it, even with the same seed.
    /// </summary>
    public static void Run(int cases, Random random, List<HostileInputFuzz.Failure> failures, Action<string>? progress)
    {
        Target("saved skins store", cases, random, failures, progress, StoreCase, SavedSkins);
        Target("names index", cases, random, failures, progress, NamesCase, NamesIndex);
        Target("servers index", cases, random, failures, progress, ServersCase, ServersIndex);
        Target("server status answer", cases, random, failures, progress, PongCase, ServerPongAnswer);
        Target("craft guide index", cases, random, failures, progress, CraftGuideCase, CraftGuideIndex);
        Target("addon maker index", cases, random, failures, progress, AddonCase, AddonIndex);
    }

    private static void Target(string name, int cases, Random random, List<HostileInputFuzz.Failure> failures, Action<string>? progress,
        Func<Random, string> make, Func<string, string?> check)
    {
        // The list is shared with the caller and the earlier targets, so the progress line reports
        // only the growth since this point.
        int before = failures.Count;
        for (int c = 0; c < cases; c++)
        {
            // Drawn outside the try, so an exception in a grammar ends the run instead of being
            // counted against the reader.
            var text = make(random);
            if (random.Next(4) == 0) text = HostileInputFuzz.Damage(text, random);
            try
            {
                // The counter covers this thread only, so the budget sees what the check allocates
                // synchronously. It includes the check's own work, such as the LINQ queries, as
                // well as the reader's.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var problem = check(text);
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                // The budget is 200 bytes a character plus 4 MiB: a text of 1,000 characters may
                // cost 200,000 + 4,194,304 = 4,394,304 bytes. The long factor keeps the product
                // from overflowing an int. A rule the check has already reported takes precedence,
                // and a case that throws skips the budget.
                if (problem == null && allocated > 200L * text.Length + (4 << 20)) problem = $"{allocated} bytes allocated for {text.Length} characters";
                if (problem != null) failures.Add(new(name, c, text, problem));
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException) { }
            catch (Exception ex)
            {
                // The text is stored as the reader got it, after any damage, so a failure can be
                // replayed without repeating the random draws.
                failures.Add(new(name, c, text, ex.GetType().Name + ": " + ex.Message));
            }
        }
        progress?.Invoke($"{name}: {cases} cases, {failures.Count - before} failures");
    }

    // ---- what each reader keeps ----

    private static string? SavedSkins(string text)
    {
        // Encoding to UTF-8 turns a lone surrogate in the text into U+FFFD, so one can reach this
        // reader only as a JSON escape.
        var records = SavedSkinFiles.ReadRecords(Encoding.UTF8.GetBytes(text), Root, PanelSkinMakerControllerTarnelAndroid.MaxSkins, out _);
        if (records.Count > PanelSkinMakerControllerTarnelAndroid.MaxSkins) return $"{records.Count} records kept past the limit";
        if (records.Select(r => r.NameTarnelAndroid).Distinct(StringComparer.Ordinal).Count() != records.Count) return "two records kept under one name";
        foreach (var r in records)
        {
            if (SavedSkinFiles.NameProblem(r.NameTarnelAndroid) is { } p) return $"kept the name \"{r.NameTarnelAndroid}\": {p}";
            // A kept path is either empty or exactly the one derived from the record's own name.
            // Lying inside the root is not enough: another skin's path is reported too.
            if (r.LocalPathSourceTarnelAndroid is not "" && r.LocalPathSourceTarnelAndroid != SavedSkinFiles.SkinPath(Root, r.NameTarnelAndroid))
                return $"kept the skin path \"{r.LocalPathSourceTarnelAndroid}\"";
            if (r.UrlPathIconTarnelAndroid is not "" && r.UrlPathIconTarnelAndroid != SavedSkinFiles.IconPath(Root, r.NameTarnelAndroid))
                return $"kept the icon path \"{r.UrlPathIconTarnelAndroid}\"";
        }
        return null;
    }

    private static string? NamesIndex(string text)
    {
        foreach (var (language, names) in NameGeneratorScreen.Names.FromJson(text).GetNamesTarnelAndroid())
        {
            if (!IsValidText(language)) return "kept a language that is not valid text";
            foreach (var name in names)
                if (name.Length == 0 || !IsValidText(name)) return $"kept the name \"{name}\"";
        }
        return null;
    }

    private static string? ServersIndex(string text)
    {
        // The text is parsed twice: here for the raw fields, where null is accepted, and below for
        // the screen, which turns the entries into list data with picture paths.
        foreach (var server in ServersContentTarnelAndroid.ParseArray(text))
            foreach (var field in new[] { server.fak_IP, server.yf7_Port, server.b7axyr_Name, server.lebui_Icon, server.vcup48_Des })
                if (field != null && !IsValidText(field)) return "kept a field that is not valid text";
        var screen = new Engine.Scene.GameObject("Servers").AddComponent<ServersControllerTarnelAndroid>();
        try
        {
            screen.ServersTarnelAndroid = ServersContentTarnelAndroid.ParseArray(text);
            screen.InitListModContentDataTarnelAndroid();
            foreach (var entry in screen._allObjTarnelAndroidListTarnelAndroid)
                if (entry.UrlPathIconTarnelAndroid is { } icon && !LocalTarnelAndroid.IsSafeRelativePath(icon)) return $"kept the picture path \"{icon}\"";
        }
        finally
        {
            // Runs also when parsing or list building throws, so a case that ends in an accepted
            // exception leaves no screen object behind for the next.
            Engine.Scene.GameObject.DestroyImmediate(screen.GameObject);
        }
        return null;
    }

    private static string? ServerPongAnswer(string text)
    {
        const long time = 77;
        // The text is wrapped in a pong packet and read back with the same time, so the answer
        // matches what the reader is told to expect and the text itself decides the outcome.
        var pong = ServerPongReader.Read(ServerPongReader.Pong(time, 1, text), time);
        // Null is the reader's refusal of the answer and counts as a good outcome.
        if (pong == null) return null;
        foreach (var (field, max) in new[] { (pong.Motd, ServerPongReader.MaxMotdChars), (pong.SubMotd, ServerPongReader.MaxMotdChars), (pong.Version, ServerPongReader.MaxVersionChars), (pong.GameMode, ServerPongReader.MaxGameModeChars) })
        {
            if (field.Length > max) return $"kept {field.Length} characters of a field bounded to {max}";
            // Stricter than IsValidText: even a well-formed surrogate pair is reported. PongCase
            // plants a colour code (U+00A7) and a format character (U+202E) in its usual values,
            // so ordinary cases exercise this rule as well.
            if (field.Any(c => char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format || c == '\u00A7'))
                return $"kept a control, format or colour character in \"{field}\"";
        }
        if (pong.Online is < 0 or > ServerPongReader.MaxPlayers || pong.Max is < 0 or > ServerPongReader.MaxPlayers || pong.Protocol is < 0 or > ServerPongReader.MaxProtocol)
            return "kept a number out of bounds";
        return null;
    }

    private static string PongCase(Random random)
    {
        string Field(string usual) => random.Next(6) == 0 ? HostileInputFuzz.HostileStrings[random.Next(HostileInputFuzz.HostileStrings.Length)] : usual;
        // Four of the six draws give a bad number: negative, too large for 32 bits, padded with a
        // space, or in exponent form. The other two give the usual one.
        string Number(int usual) => random.Next(6) switch { 0 => "-1", 1 => "99999999999", 2 => " 3", 3 => "1e3", _ => usual.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var fields = new[] { random.Next(8) == 0 ? "MCEE" : "MCPE", Field("A \u00A7cworld"), Number(766), Field("1.21.50"), Number(random.Next(50)), Number(50), Field("123"), Field("Lobby\u202E"), Field("Survival"), "1", "19132", "19133", "" };
        // Keeps the first 4 to 13 fields, so the shortest answer stops after the version. With all
        // 13, the empty last field leaves a trailing semicolon.
        return string.Join(";", fields.Take(random.Next(4, fields.Length + 1)));
    }

    private static string? CraftGuideIndex(string text)
    {
        var guide = CraftGuideContentHolder.Parse(text);
        foreach (var key in guide.GetSubgroupList())
        {
            if (!LocalTarnelAndroid.IsSafeRelativePath(CraftGuideControllerTarnelAndroid.FolderName + key)) return $"kept the category \"{key}\"";
            // The joined path is judged, because that is where the picture is looked for and the
            // category takes part in it. An empty icon means no picture and passes.
            foreach (var recipe in guide.GetContentBySubgroup(key))
                if (recipe.IconPath.Length > 0 && !LocalTarnelAndroid.IsSafeRelativePath(CraftGuideControllerTarnelAndroid.FolderName + key + "/" + recipe.IconPath))
                    return $"kept the picture \"{recipe.IconPath}\" of \"{key}\"";
        }
        return null;
    }

    private static string? AddonIndex(string text)
    {
        foreach (var mob in AddonMakerContent.FromJsonTarnel(text).ListOfMobModel)
            if (!AddonMakerDownload.IsSafeMobName(mob.InternalNameTarnelAndroid)) return $"kept the creature name \"{mob.InternalNameTarnelAndroid}\"";
        return null;
    }

    private static bool IsValidText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    // ---- the grammars ----

    // Values that point elsewhere or are not what the field holds.
    private static readonly string[] HostilePaths =
    [
        "/etc/passwd", "/dev/zero", Root + "yourskins/../../x.png", Root + "preferences.json", Root + "yourskins/iconBob.png",
        "../../../../outside", "Tools/../../../../elsewhere", "..", ".", "a/../../b", "C:\\x", "x\\..\\..\\y",
    ];

    private static string Str(Random random, string usual)
    {
        // Seven draws in ten keep the usual value. Pick 0 puts a hostile string between quotes
        // unescaped, so its own escapes reach the parser as written; pick 2 replaces the whole
        // token, quotes included.
        int pick = random.Next(10);
        if (pick == 0) return "\"" + HostileInputFuzz.HostileStrings[random.Next(HostileInputFuzz.HostileStrings.Length)] + "\"";
        if (pick == 1) return JsonSerializer.Serialize(HostilePaths[random.Next(HostilePaths.Length)]);
        if (pick == 2) return HostileInputFuzz.HostileValues[random.Next(HostileInputFuzz.HostileValues.Length)];
        return JsonSerializer.Serialize(usual);
    }

    /// <summary>
    /// Rarer than a hostile value, because a lost key hides all that lies under it: without the
    /// outer key a reader finds no list at all.
    /// </summary>
    private static string Key(Random random, string usual) =>
        random.Next(20) == 0 ? "\"" + HostileInputFuzz.HostileStrings[random.Next(HostileInputFuzz.HostileStrings.Length)] + "\"" : JsonSerializer.Serialize(usual);

    /// <summary>
    /// The upper bound is exclusive, so max 5 gives 0 to 4 items. One in fifteen is replaced by a
    /// bare hostile value; where the items are members of an object, as in NamesCase, that value
    /// takes the place of a key and its content.
    /// </summary>
    private static string Items(Random random, int max, Func<int, string> item) =>
        string.Join(",", Enumerable.Range(0, random.Next(0, max)).Select(i => random.Next(15) == 0 ? HostileInputFuzz.HostileValues[random.Next(HostileInputFuzz.HostileValues.Length)] : item(i)));

    private static string StoreCase(Random random)
    {
        // "Bob" stands twice to make duplicate names likelier; the empty and the 101-character
        // names probe the name rule.
        string[] names = ["Bob", "Alex", "Steve", "Bob", "a b", "", new string('n', 101)];
        var records = Items(random, 26, i =>
        {
            var name = random.Next(3) == 0 ? names[random.Next(names.Length)] : "Skin" + i;
            // Half the draws are an ordinary 0 to 5. 4294967296 is 2^32, which would become 0 if
            // cut to 32 bits.
            string id = random.Next(8) switch { 0 => "4294967296", 1 => "-1", 2 => "1.5", 3 => "\"2\"", _ => random.Next(6).ToString() };
            // Both paths are built from the drawn name, so an untouched record is consistent. Str
            // may replace the name alone, leaving paths that belong to a different one.
            return "{" + Key(random, "NameTarnelAndroid") + ":" + Str(random, name) + ","
                + Key(random, "UrlPathIconTarnelAndroid") + ":" + Str(random, SavedSkinFiles.IconPath(Root, name)) + ","
                + Key(random, "LocalPathSourceTarnelAndroid") + ":" + Str(random, SavedSkinFiles.SkinPath(Root, name)) + ","
                + Key(random, "idPrefabTarnelAndroid") + ":" + id + "}";
        });
        return "{" + Key(random, "dataYourSkinsTarnelAndroid") + ":[" + records + "]}";
    }

    private static string NamesCase(Random random)
    {
        var languages = Items(random, 5, l => Key(random, "Language" + l) + ":[" + Items(random, 12, i => "{" + Key(random, "name") + ":" + Str(random, "Name" + i) + "}") + "]");
        // The unrelated first member makes the reader pass over a key it does not know before it
        // meets the content.
        return "{\"other\":1," + Key(random, NameGeneratorScreen.Names.ContentKey) + ":{" + languages + "}}";
    }

    private static string ServersCase(Random random) =>
        "[" + Items(random, 10, i => "{" + Key(random, "7dyn9abb") + ":" + Str(random, "127.0.0." + (i + 1)) + "," + Key(random, "y3n") + ":" + Str(random, "19132") + ","
            + Key(random, "a9plg16") + ":" + Str(random, "Server " + i) + "," + Key(random, "h9-vir6t-") + ":" + Str(random, "icon" + i + ".png") + ","
            + Key(random, "s628kbbgf") + ":" + Str(random, "A server") + "}") + "]";

    private static string CraftGuideCase(Random random)
    {
        string[] categories = ["Tools", "Weapons", "Building_Blocks", "Food"];
        var groups = Items(random, 5, g =>
        {
            // One key in four is a hostile path, since a category becomes a folder in the picture
            // paths. The index makes the ordinary keys distinct, as in Tools0 and Weapons1, while
            // hostile ones may repeat within a guide.
            var key = random.Next(4) == 0 ? JsonSerializer.Serialize(HostilePaths[random.Next(HostilePaths.Length)]) : Key(random, categories[g % categories.Length] + g);
            return key + ":[" + Items(random, 6, i => "{" + Key(random, CraftGuideContentHolder.NameKey) + ":" + Str(random, "Recipe " + i) + ","
                + Key(random, CraftGuideContentHolder.DescriptionKey) + ":" + Str(random, "Made so") + ","
                + Key(random, CraftGuideContentHolder.IconKey) + ":" + Str(random, "recipe" + i + ".png") + ","
                + Key(random, CraftGuideContentHolder.IngredientsKey) + ":" + Str(random, "Sticks") + "}") + "]";
        });
        return "{" + Key(random, CraftGuideContentHolder.ListKey) + ":{" + groups + "}}";
    }

    private static string AddonCase(Random random)
    {
        string[] creatures = ["zombie", "wolf", "pig", "../../x", "a/b", ".", "", "c:d"];
        // A quarter of the names come from the creature list, which mixes plain names with
        // path-like ones, before Str adds its own replacements. IsNew is as often a string as a
        // boolean.
        var mobs = Items(random, 10, i => "{" + Key(random, "w1vekrf2") + ":" + Str(random, random.Next(4) == 0 ? creatures[random.Next(creatures.Length)] : "mob" + i) + ","
            + Key(random, "w1vekrd4") + ":" + Str(random, "Creature " + i) + "," + Key(random, "IsNew") + ":" + (random.Next(2) == 0 ? "true" : "\"yes\"") + "}");
        return "{" + Key(random, "w1vekr_list") + ":[" + mobs + "]}";
    }
}
