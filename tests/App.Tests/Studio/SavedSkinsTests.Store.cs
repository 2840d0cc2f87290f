using System.Text.Json;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Studio;

// The store file and the skin files are anyone's to edit: what they hold is handled as outside input.
public partial class SavedSkinsTests
{
    private const string Store = PanelSkinMakerControllerTarnelAndroid.StoreFileName;

    /// <summary>A folder beside the storage root, which nothing the store does may touch.</summary>
    private sealed class Outside
    {
        public Outside(string root)
        {
            var parent = Path.GetDirectoryName(root.TrimEnd('/'))!;
            Name = "outside-" + Guid.NewGuid().ToString("N");
            Folder = Path.Combine(parent, Name) + "/";
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Folder + "victim.png", "not the app's");
        }

        public string Name { get; }
        public string Folder { get; }
        public string Victim => Folder + "victim.png";

        public void AssertUntouched()
        {
            Assert.Equal(["victim.png"], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
            Assert.Equal("not the app's", File.ReadAllText(Victim));
        }

        public void Remove() => Directory.Delete(Folder, recursive: true);
    }

    private static byte[] SkinPng(byte red = 200)
    {
        var t = new Texture2D(64, 64);
        t.Fill(new Engine.Color32(red, 10, 10, 255));
        return t.EncodeToPng();
    }

    /// <summary>A record as the app writes it, with the skin's own two files written too.</summary>
    private static string GoodRecord(string root, string name, int template = 1)
    {
        File.WriteAllBytes(SavedSkinFiles.SkinPath(root, name), SkinPng());
        File.WriteAllBytes(SavedSkinFiles.IconPath(root, name), SkinPng(90));
        return Record(name, SavedSkinFiles.IconPath(root, name), SavedSkinFiles.SkinPath(root, name), template.ToString());
    }

    private static string Record(string name, string icon, string skin, string template = "0") =>
        $"{{\"NameTarnelAndroid\":{JsonSerializer.Serialize(name)},\"UrlPathIconTarnelAndroid\":{JsonSerializer.Serialize(icon)}," +
        $"\"LocalPathSourceTarnelAndroid\":{JsonSerializer.Serialize(skin)},\"idPrefabTarnelAndroid\":{template}}}";

    private static void WriteStore(string root, params string[] records)
    {
        Directory.CreateDirectory(root + PanelSkinMakerControllerTarnelAndroid.SkinsFolder);
        File.WriteAllText(root + Store, "{\"dataYourSkinsTarnelAndroid\":[" + string.Join(",", records) + "]}");
    }

    // {root}: the storage root; {out}: the outside folder; {up}: from "yourskins/" to the outside folder by "..".
    public static TheoryData<string, string> HostileRecords => new()
    {
        { "skin file outside the root", Record("Evil", "", "{out}victim.png") },
        { "icon file outside the root", Record("Evil", "{out}victim.png", "") },
        { "skin path climbing out of the root", Record("Evil", "", "{root}yourskins/{up}victim.png") },
        { "another skin's file", Record("Evil", "{root}yourskins/iconBob.png", "{root}yourskins/Bob.png") },
        { "a file of the root outside yourskins", Record("Evil", "", "{root}preferences.json") },
        { "a device as its icon", Record("Evil", "/dev/zero", "") },
        { "name climbing out", Record("{up}x", "{root}yourskins/icon{up}x.png", "{root}yourskins/{up}x.png") },
        { "name with a space", Record("two words", "", "") },
        { "empty name", Record("", "", "") },
        { "name taken by an earlier skin", Record("Bob", "", "") },
        { "lone surrogate in the name", """{"NameTarnelAndroid":"Ev\ud800il","UrlPathIconTarnelAndroid":"","LocalPathSourceTarnelAndroid":"","idPrefabTarnelAndroid":0}""" },
        { "lone surrogate in a path", """{"NameTarnelAndroid":"Evil","UrlPathIconTarnelAndroid":"\udc00","LocalPathSourceTarnelAndroid":"","idPrefabTarnelAndroid":0}""" },
        { "template beyond 32 bits", Record("Evil", "", "", "4294967296") },
        { "template as a fraction", Record("Evil", "", "", "1.5") },
        { "template as text", Record("Evil", "", "", "\"2\"") },
        { "name as a number", """{"NameTarnelAndroid":7,"UrlPathIconTarnelAndroid":"","LocalPathSourceTarnelAndroid":"","idPrefabTarnelAndroid":0}""" },
        { "not an object", "42" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void A_hostile_store_record_is_left_out_and_nothing_outside_the_root_is_touched(string what, string record)
    {
        Outside? outside = null;
        try
        {
            using var s = new Studio(before: root =>
            {
                outside = new Outside(root);
                Directory.CreateDirectory(root + "yourskins");
                var bob = GoodRecord(root, "Bob");
                var alex = GoodRecord(root, "Alex", template: 4);
                var up = string.Concat(Enumerable.Repeat("../", 2)) + outside.Name + "/";
                WriteStore(root, bob, record.Replace("{root}", root).Replace("{out}", outside.Folder).Replace("{up}", up), alex);
            });
            Assert.True(s.Names.SequenceEqual(["Bob", "Alex"]), what);
            Assert.Contains(s.App.Warnings, w => w.StartsWith("Saved skins: left out skin 1 of the store"));
            Assert.Equal(4, s.Editor._listJsonDataYourSkinsTarnelAndroid[1].idPrefabTarnelAndroid);

            // Every action on what is listed, then a save of a new skin.
            s.Cell("Bob").optButtonTarv!.Press();
            s.Editor.installSkinTarnelAndroid!.Press();
            Assert.Single(s.App.Host.HandedOver);
            s.Cell("Alex").optButtonTarv!.Press();
            s.Editor.renameSkinTarnelAndroid!.Press();
            s.Editor.panelsQuestionsWith2BtnTarnelAndroid[0].inputFieldAnswerTarnelAndroid!.Text = "Alexa";
            s.Editor.panelsQuestionsWith2BtnTarnelAndroid[0].AssignBtnAnswerTarnelAndroid!.Press();
            s.Cell("Bob").optButtonTarv!.Press();
            s.Editor.deleteSkinTarnelAndroid!.Press();
            s.Editor.panelsQuestionsWith2BtnTarnelAndroid[1].AssignBtnAnswerTarnelAndroid!.Press();
            s.SaveNew("Steve");
            Assert.Equal(["Alexa", "Steve"], s.Names);

            // The file as it was, the left-out record with it, is kept aside before the store was first rewritten.
            var aside = Assert.Single(Directory.GetFiles(s.App.Root, Store + ".damaged-*"));
            Assert.Contains("\"NameTarnelAndroid\":\"Bob\"", File.ReadAllText(aside));
            outside!.AssertUntouched();
        }
        finally
        {
            outside?.Remove();
        }
    }

    public static TheoryData<string, Action<string, string>> HostileFiles => new()
    {
        { "a text file", (path, _) => File.WriteAllText(path, "#!/bin/sh\necho hello\n") },
        { "a link to a file outside", (path, victim) => File.CreateSymbolicLink(path, victim) },
        { "a link to a device", (path, _) => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a folder", (path, _) => Directory.CreateDirectory(path) },
        { "an empty file", (path, _) => File.WriteAllBytes(path, []) },
        { "a file of 9 MB", (path, _) => { using var f = File.Create(path); f.SetLength(9 * 1024 * 1024); } },
        { "a picture larger than a skin or an icon", (path, _) => File.WriteAllBytes(path, new Texture2D(4097, 1).EncodeToPng()) },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_skin_whose_files_are_not_its_pictures_lists_without_icon_opens_blank_and_is_not_installed(string what, Action<string, string> make)
    {
        Outside? outside = null;
        try
        {
            using var s = new Studio(before: root =>
            {
                outside = new Outside(root);
                Directory.CreateDirectory(root + "yourskins");
                make(SavedSkinFiles.SkinPath(root, "Bob"), outside.Victim);
                make(SavedSkinFiles.IconPath(root, "Bob"), outside.Victim);
                WriteStore(root, Record("Bob", SavedSkinFiles.IconPath(root, "Bob"), SavedSkinFiles.SkinPath(root, "Bob")));
            });
            Assert.Equal(["Bob"], s.Names);
            var bob = s.Cell("Bob");
            Assert.True(bob.SpriteTarnelAndroid == null, what);
            Assert.Null(s.Editor.LoadTextureTarnelAndroid(bob.DataYourSkinsTarnelAndroid.LocalPathSourceTarnelAndroid));

            bob.optButtonTarv!.Press();
            s.Editor.installSkinTarnelAndroid!.Press();
            Assert.Empty(s.App.Host.HandedOver);
            Assert.Contains(PanelSkinMakerControllerTarnelAndroid.SkinNotInstalledToast, s.App.Host.Toasts);
            outside!.AssertUntouched();
        }
        finally
        {
            outside?.Remove();
        }
    }

    [Fact]
    public void The_store_bound_holds_on_load_and_a_new_skin_past_it_is_refused_with_the_editor_kept_open()
    {
        const int bound = PanelSkinMakerControllerTarnelAndroid.MaxStoredSkins;
        using var s = new Studio(before: root =>
        {
            Directory.CreateDirectory(root + "yourskins");
            WriteStore(root, Enumerable.Range(0, bound + 5).Select(i => GoodRecord(root, "Skin" + i)).ToArray());
        });
        Assert.Equal(Enumerable.Range(0, bound).Select(i => "Skin" + i), s.Names);
        Assert.Equal(5, s.App.Warnings.Count(w => w.Contains($"the store holds {bound} skins already")));
        Assert.False(s.Editor.addNewSkinTarnelAndroid!.GameObject.ActiveSelf);

        // An image handed in from elsewhere opens, but cannot take the store past its bound.
        s.Editor.StartEditFromRandomizer(new Texture2D(64, 64));
        s.Paint();
        s.Editor.inputFieldNameTarnelAndroid!.Text = "Extra";
        s.Editor.saveSkinTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);
        Assert.True(s.Editor.panelDrawYourSkinTarnelAndroid!.ActiveSelf);
        Assert.Contains(PanelSkinMakerControllerTarnelAndroid.StoreFullToast, s.App.Host.Toasts);
        Assert.False(File.Exists(SavedSkinFiles.SkinPath(s.App.Root, "Extra")));
        Assert.DoesNotContain("Extra", s.Names);
    }

    [Fact]
    public void A_skin_handed_in_from_elsewhere_is_saved_past_the_list_limit_and_read_back_from_the_store()
    {
        const int limit = PanelSkinMakerControllerTarnelAndroid.MaxSkins;
        using var s = new Studio(before: root =>
        {
            Directory.CreateDirectory(root + "yourskins");
            WriteStore(root, Enumerable.Range(0, limit).Select(i => GoodRecord(root, "Skin" + i)).ToArray());
        });
        Assert.False(s.Editor.addNewSkinTarnelAndroid!.GameObject.ActiveSelf);
        s.Editor.StartEditFromRandomizer(new Texture2D(64, 64));
        s.Paint();
        s.Editor.inputFieldNameTarnelAndroid!.Text = "Extra";
        s.Editor.saveSkinTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);
        Assert.True(File.Exists(SavedSkinFiles.SkinPath(s.App.Root, "Extra")));

        s.Editor.LoadListFromJsonTarnelAndroid();
        Assert.Equal(limit + 1, s.Names.Count());
        Assert.Equal("Extra", s.Names.Last());
        Assert.DoesNotContain(s.App.Warnings, w => w.Contains("skins already"));
    }

    // Each makes one step of a save of Bob under the given name fail.
    public static TheoryData<string, string, Action<string, string>> FailingSaves => new()
    {
        { "the new skin file", "Bobby", (root, name) => Directory.CreateDirectory(SavedSkinFiles.SkinPath(root, name)) },
        { "the new icon", "Bobby", (root, name) => Directory.CreateDirectory(SavedSkinFiles.IconPath(root, name)) },
        { "the icon under the same name", "Bob", (root, name) => { File.Delete(SavedSkinFiles.IconPath(root, name)); Directory.CreateDirectory(SavedSkinFiles.IconPath(root, name)); } },
        { "the store, renamed", "Bobby", (root, _) => { File.Delete(root + Store); Directory.CreateDirectory(root + Store); } },
        { "the store, same name", "Bob", (root, _) => { File.Delete(root + Store); Directory.CreateDirectory(root + Store); } },
    };

    [Theory]
    [MemberData(nameof(FailingSaves))]
    public void A_save_that_cannot_be_written_keeps_the_old_files_and_the_editor_open(string failing, string newName, Action<string, string> breakIt)
    {
        using var s = new Studio();
        var root = s.App.Root;
        s.SaveNew("Bob");
        var skin = File.ReadAllBytes(SavedSkinFiles.SkinPath(root, "Bob"));

        s.Cell("Bob").BtnTarnelAndroid!.Press();
        s.Editor.DrawPixelsBrushAndEraserTarnelAndroid(new System.Numerics.Vector2(40, 40), new Engine.Color(0, 0, 1, 1));
        s.Editor.inputFieldNameTarnelAndroid!.Text = newName;
        breakIt(root, newName);
        s.Editor.saveSkinTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);

        Assert.True(s.Editor.panelDrawYourSkinTarnelAndroid!.ActiveSelf, failing);
        Assert.False(s.Editor._isSaveTarnelAndroid);
        Assert.Contains(PanelSkinMakerControllerTarnelAndroid.SaveFailedToast, s.App.Host.Toasts);
        Assert.Equal(skin, File.ReadAllBytes(SavedSkinFiles.SkinPath(root, "Bob")));
        Assert.Equal(["Bob"], s.Names);
        if (newName != "Bob") Assert.False(File.Exists(SavedSkinFiles.SkinPath(root, newName)));
        Assert.Empty(Directory.GetFiles(root, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_rename_whose_store_cannot_be_written_puts_the_files_back_under_the_old_name()
    {
        using var s = new Studio();
        var root = s.App.Root;
        s.SaveNew("Bob");
        var skin = File.ReadAllBytes(SavedSkinFiles.SkinPath(root, "Bob"));
        File.Delete(root + Store);
        Directory.CreateDirectory(root + Store);

        s.Cell("Bob").optButtonTarv!.Press();
        s.Editor.renameSkinTarnelAndroid!.Press();
        var rename = s.Editor.panelsQuestionsWith2BtnTarnelAndroid[0];
        rename.inputFieldAnswerTarnelAndroid!.Text = "Robo";
        rename.AssignBtnAnswerTarnelAndroid!.Press();

        Assert.Equal(["Bob"], s.Names);
        Assert.Equal(skin, File.ReadAllBytes(SavedSkinFiles.SkinPath(root, "Bob")));
        Assert.True(File.Exists(SavedSkinFiles.IconPath(root, "Bob")));
        Assert.False(File.Exists(SavedSkinFiles.SkinPath(root, "Robo")));
        Assert.Contains(PanelSkinMakerControllerTarnelAndroid.RenameFailedToast, s.App.Host.Toasts);
    }

    [Fact]
    public void A_delete_whose_store_cannot_be_written_keeps_the_skin_and_its_files()
    {
        using var s = new Studio();
        var root = s.App.Root;
        s.SaveNew("Bob");
        File.Delete(root + Store);
        Directory.CreateDirectory(root + Store);

        s.Cell("Bob").optButtonTarv!.Press();
        s.Editor.deleteSkinTarnelAndroid!.Press();
        s.Editor.panelsQuestionsWith2BtnTarnelAndroid[1].AssignBtnAnswerTarnelAndroid!.Press();

        Assert.Equal(["Bob"], s.Names);
        Assert.Single(s.Editor._currentListYourSkinTarnelAndroid);
        Assert.True(File.Exists(SavedSkinFiles.SkinPath(root, "Bob")) && File.Exists(SavedSkinFiles.IconPath(root, "Bob")));
        Assert.Contains(PanelSkinMakerControllerTarnelAndroid.DeleteFailedToast, s.App.Host.Toasts);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(250, false)]
    public void A_name_longer_than_its_files_can_carry_is_refused_by_the_name_rule(int length, bool valid)
    {
        using var s = new Studio();
        var name = new string('n', length);
        s.SaveNew(name);
        Assert.Equal(valid, s.Names.Contains(name));
        Assert.Equal(!valid, s.Editor.massageNameNotCorrectTarnelAndroid!.ActiveSelf);
        Assert.Equal(!valid, s.Editor.panelDrawYourSkinTarnelAndroid!.ActiveSelf);
        if (valid)
        {
            s.Cell(name).optButtonTarv!.Press();
            s.Editor.installSkinTarnelAndroid!.Press();
            Assert.Single(s.App.Host.HandedOver);
        }
    }

    [Fact]
    public void Temporaries_that_interrupted_store_writes_left_are_swept_at_start_up()
    {
        string[] leftovers = [];
            using var s = new Studio(before: root =>
            {
                Directory.CreateDirectory(root + "yourskins");
                WriteStore(root, GoodRecord(root, "Bob"));
                leftovers =
                [
                    root + Store + ".tmp",
                    root + "yourskins/Bob.png.tmp",
                    root + $".{Store}.{Guid.NewGuid():N}.part",
                    root + $"yourskins/.iconBob.png.{Guid.NewGuid():N}.part",
                ];
                foreach (var f in leftovers) File.WriteAllText(f, "half");
            });
        s.App.Host.RunUntil(() => leftovers.All(f => !File.Exists(f)), 5);
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.Equal(["Bob"], s.Names);
        Assert.True(File.Exists(SavedSkinFiles.SkinPath(s.App.Root, "Bob")));
    }
}
