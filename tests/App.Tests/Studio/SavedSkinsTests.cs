/*
 * Drives the list of saved skins in the skin editor through a running test app and checks what
 * ends up on disk. A test makes its own Studio, which can prepare the data folder, then builds the
 * app and opens the editor panel. Skins are saved by painting, naming and pressing the editor's
 * own controls, and the results are read from its lists, the store file and the PNG files beside
 * it. The frames run in between matter, because part of the saving is done at the end of a frame.
 */
using System.Text.Json.Nodes;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Studio;

public partial class SavedSkinsTests
{
    private sealed class Studio : IDisposable
    {
        /// <summary>
        /// The app is started without being built, so that the callback can place files under the
        /// root before Build runs. This is how a test makes the editor meet a store that is already
        /// on disk.
        /// </summary>
        public Studio(string? dataPath = null, Action<string>? before = null)
        {
            App = TestApp.Start(dataPath: dataPath, build: false);
            before?.Invoke(App.Root);
            App.Build();
            App.RunUntilCatalogueReady();
            // The panel field is read only after the hub has switched to the editor; the lines
            // that follow take it as not null.
            App.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
            Editor = App.S.Hub._skinMakerPanel!;
            App.Host.RunFrames(2);
        }

        public TestApp App { get; }
        public PanelSkinMakerControllerTarnelAndroid Editor { get; }
        /// <summary>
        /// The root and the name are joined without a separator, so the root has to end in one. The
        /// "yourskins/" paths in the tests rely on the same rule.
        /// </summary>
        public string StoreFile => App.Root + PanelSkinMakerControllerTarnelAndroid.StoreFileName;
        /// <summary>
        /// A lazy query over the editor's live list: each read shows the records and their order at
        /// that moment, so it can be compared again after a change.
        /// </summary>
        public IEnumerable<string> Names => Editor._listJsonDataYourSkinsTarnelAndroid.Select(r => r.NameTarnelAndroid);

        /// <summary>A new skin with one stroke, saved under the name; the snapshot lands at the end of the frame.</summary>
        public void SaveNew(string name)
        {
            // The order counts: opening a new skin clears the name field and the history, so the
            // stroke and the name have to come after it and before the save.
            Editor.InitNewCurrent3DModelTarnelAndroid(null, false);
            Paint();
            Editor.inputFieldNameTarnelAndroid!.Text = name;
            Editor.saveSkinTarnelAndroid!.Press();
            App.Host.RunFrames(2);
        }

        /// <summary>
        /// Brackets one brush dab between snapshot and save step, as one stroke of the history. The
        /// dab goes straight to the texture with its own colour, so neither the pointer nor the
        /// current colour plays a part.
        /// </summary>
        public void Paint()
        {
            Editor.TakeSnapshot();
            Editor.DrawPixelsBrushAndEraserTarnelAndroid(new System.Numerics.Vector2(20, 20), new Engine.Color(1, 0, 0, 1));
            Editor.AddSaveStepTarnelAndroid();
        }


        /// <summary>
        /// Single throws when the name has no cell or more than one, so each lookup also checks
        /// that the name is unique in the list.
        /// </summary>
        public SkinMaker.YourSkinTarnelAndroid Cell(string name) => Editor._currentListYourSkinTarnelAndroid.Single(c => c.DataYourSkinsTarnelAndroid.NameTarnelAndroid == name);

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void Saving_writes_the_skin_its_icon_and_the_store_and_an_edited_skin_moves_to_the_end()
    {
        using var s = new Studio();
        s.SaveNew("Bob");
        s.SaveNew("Alex");
        Assert.Equal(["Bob", "Alex"], s.Names);
        var root = s.App.Root;
        Assert.True(File.Exists(root + "yourskins/Bob.png"));
        var icon = Engine.Rendering.Texture2D.FromEncoded(File.ReadAllBytes(root + "yourskins/iconBob.png"))!;
        // A clear corner together with some opaque pixel shows that the icon is a figure on a
        // transparent background, neither blank nor a filled square.
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Contains(icon.GetPixels32(), p => p.A == 255);
        var json = File.ReadAllText(s.StoreFile);
        // Pins the property names, their order and the compact form of the store, since a change
        // in any of them alters the format that is read back.
        Assert.StartsWith("{\"dataYourSkinsTarnelAndroid\":[{\"NameTarnelAndroid\":\"Bob\",\"UrlPathIconTarnelAndroid\":", json);
        // The root is cut out first, so that a space in the data path cannot fail the check for
        // compact JSON.
        Assert.DoesNotContain(" ", json.Replace(root, ""));
        Assert.False(s.Editor.panelDrawYourSkinTarnelAndroid!.ActiveSelf);

        // Opening Bob and saving it under a new name: the old files go, the record moves to the end.
        s.Cell("Bob").BtnTarnelAndroid!.Press();
        s.Paint();
        s.Editor.inputFieldNameTarnelAndroid!.Text = "Bobby";
        s.Editor.saveSkinTarnelAndroid!.Press();
        s.App.Host.RunFrames(2);
        Assert.Equal(["Alex", "Bobby"], s.Names);
        Assert.False(File.Exists(root + "yourskins/Bob.png"));
        Assert.True(File.Exists(root + "yourskins/Bobby.png"));
        // Two cells for two records: the edited skin's old cell is gone, not left beside the new
        // one.
        Assert.Equal(2, s.Editor._currentListYourSkinTarnelAndroid.Count);
    }

    /// <summary>
    /// "Alex" is refused because that skin is saved first, while "alex" passes, so the check for a
    /// taken name tells upper from lower case. The empty name, a space and both slashes are refused
    /// whatever is saved.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("Alex", false)]
    [InlineData("alex", true)]
    [InlineData("Steve", true)]
    public void The_name_rule(string name, bool valid)
    {
        using var s = new Studio();
        s.SaveNew("Alex");
        s.Editor.InitNewCurrent3DModelTarnelAndroid(null, false);
        // A fresh skin starts without a name and without a warning about it.
        Assert.False(s.Editor._canSaveCorrectNameTarnelAndroid);
        Assert.False(s.Editor.massageNameNotCorrectTarnelAndroid!.ActiveSelf);
        s.Editor.inputFieldNameTarnelAndroid!.Text = name;
        // The direct call makes the rule run for the empty name too, where the field already holds
        // that text.
        s.Editor.RenameOrNotTarnelAndroid(name);
        Assert.Equal(valid, s.Editor._canSaveCorrectNameTarnelAndroid);
        // Once a name has been checked, the warning is the opposite of the flag. Before that both
        // are false, as asserted above.
        Assert.Equal(!valid, s.Editor.massageNameNotCorrectTarnelAndroid!.ActiveSelf);
    }

    [Fact]
    public void Rename_moves_the_files_delete_removes_them_and_install_counts_packs_per_name()
    {
        using var s = new Studio();
        var root = s.App.Root;
        s.SaveNew("Bob");
        s.SaveNew("Robot");
        s.SaveNew("Alex");

        // The search ignores case and matches anywhere in the name: "BO" finds Bob and Robot.
        // Cells that don't match stay in the list and are only switched off.
        s.Editor.inputFieldSearchTarnelAndroid!.Text = "BO";
        Assert.Equal([true, true, false], s.Editor._currentListYourSkinTarnelAndroid.Select(c => c.GameObject.ActiveSelf));
        s.Editor.inputFieldSearchTarnelAndroid.Text = "";
        Assert.All(s.Editor._currentListYourSkinTarnelAndroid, c => Assert.True(c.GameObject.ActiveSelf));

        var bob = s.Cell("Bob");
        for (int i = 0; i < 3; i++)
        {
            // The options button picks the skin that the install button then acts on, so it is
            // pressed before each install.
            bob.optButtonTarv!.Press();
            s.Editor.installSkinTarnelAndroid!.Press();
        }
        // The count is kept in the preferences under the skin's bare name.
        Assert.Equal(3, s.App.Runtime.Prefs.GetInt("Bob", 0));
        Assert.Equal(3, s.App.Host.HandedOver.Count);
        // The third pack carries the count from before its own install, which is 2, while the
        // stored count has already moved on to 3.
        Assert.Contains("Bob_2", s.App.Host.HandedOver[2]);

        s.Cell("Robot").optButtonTarv!.Press();
        s.Editor.renameSkinTarnelAndroid!.Press();
        // The question panels are told apart by index: 0 renames, 1 deletes and 2 asks on leaving
        // the editor.
        var rename = s.Editor.panelsQuestionsWith2BtnTarnelAndroid[0];
        Assert.True(rename.GameObject.ActiveSelf);
        rename.inputFieldAnswerTarnelAndroid!.Text = "Alex";
        // A name that is already taken disables the answer button; the free name set next enables
        // it again.
        Assert.False(rename.AssignBtnAnswerTarnelAndroid!.Interactable);
        rename.inputFieldAnswerTarnelAndroid.Text = "Robo";
        rename.AssignBtnAnswerTarnelAndroid.Press();
        // A rename keeps the record's place in the list, unlike saving an edited skin, which moves
        // it to the end.
        Assert.Equal(["Bob", "Robo", "Alex"], s.Names);
        Assert.True(File.Exists(root + "yourskins/Robo.png") && File.Exists(root + "yourskins/iconRobo.png"));
        Assert.False(File.Exists(root + "yourskins/Robot.png"));

        s.Cell("Bob").optButtonTarv!.Press();
        s.Editor.deleteSkinTarnelAndroid!.Press();
        s.Editor.panelsQuestionsWith2BtnTarnelAndroid[1].AssignBtnAnswerTarnelAndroid!.Press();
        Assert.Equal(["Robo", "Alex"], s.Names);
        Assert.False(File.Exists(root + "yourskins/Bob.png"));
        Assert.DoesNotContain("Bob", File.ReadAllText(s.StoreFile));

        // Deleting the skin leaves its install count at 3, so a new skin of the same name goes on
        // with suffix 3 and doesn't reuse an earlier pack name.
        s.SaveNew("Bob");
        s.Cell("Bob").optButtonTarv!.Press();
        s.Editor.installSkinTarnelAndroid!.Press();
        Assert.Contains("Bob_3", s.App.Host.HandedOver[^1]);
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_list_starts_empty()
    {
        using var s = new Studio(before: root =>
        {
            // The callback runs before the build, when the folder may not exist yet; creating one
            // that exists does nothing.
            Directory.CreateDirectory(root);
            // The JSON breaks off before the first name's value, so parsing it has to fail.
            File.WriteAllText(root + PanelSkinMakerControllerTarnelAndroid.StoreFileName, "{\"dataYourSkinsTarnelAndroid\":[{\"NameTarnelAndroid\":");
        });
        Assert.Empty(s.Names);
        Assert.Contains(s.App.Errors, e => e.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(s.App.Root, PanelSkinMakerControllerTarnelAndroid.StoreFileName + ".damaged-*"));
        s.SaveNew("Bob");
        // Still one copy after a save: the damaged file is set aside once, and the new store is
        // written under the usual name.
        Assert.Single(Directory.GetFiles(s.App.Root, PanelSkinMakerControllerTarnelAndroid.StoreFileName + ".damaged-*"));
        Assert.Contains("Bob", File.ReadAllText(s.StoreFile));
    }

    [Fact]
    public void Leaving_right_after_opening_closes_and_after_undoing_every_stroke_it_asks()
    {
        using var s = new Studio();
        var e = s.Editor;
        e.InitNewCurrent3DModelTarnelAndroid(null, false);
        e.btnCancelSkinMakerTarnelAndroid!.Press();
        Assert.False(e.panelDrawYourSkinTarnelAndroid!.ActiveSelf);

        e.InitNewCurrent3DModelTarnelAndroid(null, false);
        s.Paint();
        e.Undo();
        // The undo has brought the pixels back, yet the editor asks. The question depends on a
        // stroke having been made, not on the texture being different.
        e.btnCancelSkinMakerTarnelAndroid.Press();
        Assert.True(e.panelDrawYourSkinTarnelAndroid.ActiveSelf);
        var question = e.panelsQuestionsWith2BtnTarnelAndroid[2];
        Assert.True(question.GameObject.ActiveSelf);
        // The cancel button of this question means leaving without saving: the drawing panel
        // closes, the history is emptied and no record is added.
        question.CancelBtnAnswerTarnelAndroid!.Press();
        Assert.False(e.panelDrawYourSkinTarnelAndroid.ActiveSelf);
        Assert.Empty(e._listSaveStepsTarnelAndroid);
        Assert.Empty(s.Names);
    }
}
