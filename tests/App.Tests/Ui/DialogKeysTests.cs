/*
 * Runs the whole app on the headless host and checks what Escape, Enter and a request to close the
 * window do while a dialog, menu or search field is open. The Dialogs table pairs the steps that
 * open each one with a lookup of the object that shows it, and a single theory puts every row
 * through the same Escape checks. The openers build on one another: SkinOptions starts with Paint,
 * which starts with OpenStudio, and they expect an app whose catalogue is ready, as Ready returns
 * it. The remaining tests follow single questions through their answers and compare the list of
 * saved skins afterwards.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Ui;

/// <summary>Escape closes the topmost dialog or menu as its cancel, Enter takes a dialog's default; the studio's leave question.</summary>
public class DialogKeysTests
{
    /// <summary>A dialog: how it is opened, and the object that shows it.</summary>
    public sealed record Dialog(string Name, Action<TestApp> Open, Func<TestApp, GameObject> Shown)
    {
        /// <summary>
        /// Replaces the text a record generates, which would include both delegates, so a dialog
        /// prints as its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    private static PanelSkinMakerControllerTarnelAndroid Studio(TestApp app) => app.S.Hub._skinMakerPanel!;

    /// <summary>
    /// Throws a TimeoutException when the catalogue does not become ready in time. The caller owns
    /// the returned app and disposes it.
    /// </summary>
    private static TestApp Ready()
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        return app;
    }

    private static void OpenStudio(TestApp app)
    {
        app.S.Hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        app.Host.RunFrames(2);
    }

    /// <summary>The editor open on a new skin with one stroke painted.</summary>
    private static void Paint(TestApp app)
    {
        OpenStudio(app);
        var s = Studio(app);
        s.InitNewCurrent3DModelTarnelAndroid(null, false);
        app.Host.RunFrames(2);
        // The snapshot comes before the stroke and the save step after it; the leave question test
        // later relies on this stroke being there to undo.
        s.TakeSnapshot();
        s.DrawPixelsBrushAndEraserTarnelAndroid(new System.Numerics.Vector2(20, 20), new Engine.Color(1, 0, 0, 1));
        s.AddSaveStepTarnelAndroid();
    }

    private static bool EditorOpen(TestApp app) => Studio(app).panelDrawYourSkinTarnelAndroid!.ActiveSelf;

    /// <summary>
    /// The studio keeps its two-button questions in one array, and these tests reach them by
    /// position: 0 is rename, 1 is delete, 2 is leave.
    /// </summary>
    private static GameObject LeaveQuestion(TestApp app) => Studio(app).panelsQuestionsWith2BtnTarnelAndroid[2].GameObject;

    /// <summary>A saved skin in the studio's list with its options open.</summary>
    private static void SkinOptions(TestApp app)
    {
        Paint(app);
        var s = Studio(app);
        s.inputFieldNameTarnelAndroid!.Text = "Bob";
        s.saveSkinTarnelAndroid!.Press();
        app.Host.RunFrames(3);
        // Single throws unless the list holds exactly one skin. That holds here because the app
        // starts on a fresh storage root and only "Bob" has been saved, so this opener can't run
        // twice on one app.
        s._currentListYourSkinTarnelAndroid.Single().optButtonTarv!.Press();
        app.Host.RunFrames(1);
    }

    /// <summary>
    /// Stops at the open question without answering it. The home screen is quietened first so that
    /// its own icon downloads don't mix with the requests a test looks at.
    /// </summary>
    private static void OpenDownloadQuestion(TestApp app)
    {
        app.QuietHome();
        app.S.Hub.OnGroupButton(GroupIds.Mods);
        app.Host.RunSeconds(2);
        app.OpenDescription(app.S.Controller._modsListTarnelAndroid[0]);
        app.Host.Tap(app.S.Hub.btnsDownloadTarnelAndroid[0]!.GameObject);
    }

    /// <summary>
    /// Building the table starts no app: the delegates run later, against the app of the test that
    /// receives the row. The lookup is separate from the opener because it reads objects of the
    /// running scene.
    /// </summary>
    public static TheoryData<Dialog> Dialogs => new()
    {
        new("download confirmation", OpenDownloadQuestion, app => app.S.Hub.messageAreYouSureDownloadTarnelAndroid!),
        new("leave question", app =>
        {
            Paint(app);
            Studio(app).btnCancelSkinMakerTarnelAndroid!.Press();
        }, LeaveQuestion),
        new("skin menu", SkinOptions, app => Studio(app).panelWithBtnChooseTarnelAndroid!),
        new("rename question", app =>
        {
            SkinOptions(app);
            Studio(app).renameSkinTarnelAndroid!.Press();
        }, app => Studio(app).panelsQuestionsWith2BtnTarnelAndroid[0].GameObject),
        new("delete question", app =>
        {
            SkinOptions(app);
            Studio(app).deleteSkinTarnelAndroid!.Press();
        }, app => Studio(app).panelsQuestionsWith2BtnTarnelAndroid[1].GameObject),
        new("colour pad", app =>
        {
            Paint(app);
            Studio(app).openPalitraTarnelAndroid!.Press();
        }, app => Studio(app).goPalleteTarnelAndroid!),
        new("studio search", app =>
        {
            OpenStudio(app);
            Studio(app).btnOpenSearchTarnelAndroid!.Press();
        }, app => Studio(app).inputFieldSearchTarnelAndroid!.GameObject),
        new("craft guide search", app =>
        {
            // The guide has to be initialised before its button is tapped; the wait ends after 10
            // seconds, and the assertion then fails here rather than at a later step.
            Assert.True(app.Host.RunUntil(() => app.S.CraftGuide.IsInitialized, 10));
            app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/CraftGuide");
            app.Host.RunFrames(2);
            app.Host.Tap(app.S.CraftGuide.btnOpenSearchTarnelAndroid!.GameObject);
        }, app => app.S.CraftGuide.inputFieldSearchGuideTarnelAndroid!.GameObject),
        new("catalogue search", app =>
        {
            app.S.Hub.OnGroupButton(GroupIds.Mods);
            app.Host.RunFrames(5);
            app.S.Hub.btnOpenSearchTarnelAndroid!.Press();
        }, app => app.S.Hub.InputFieldSearchTarnelAndroid!.GameObject),
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Escape_closes_only_the_open_dialog(Dialog dialog)
    {
        using var app = Ready();
        dialog.Open(app);
        app.Host.RunFrames(2);
        var shown = dialog.Shown(app);
        Assert.True(shown.ActiveInHierarchy, $"the {dialog.Name} should be open");
        // The panel, the editor state and the current entry are noted while the dialog is open.
        // Comparing them after Escape shows that the key closed the dialog and nothing behind it.
        int panel = app.S.Hub.ShownPanel.Value;
        bool editor = EditorOpen(app);
        var entry = app.S.Controller.CurrentModContentDataTarnelAndroid;

        // A field inside takes the first Escape (its text as before, editing ends); the next closes the dialog.
        if (UiContext.For(app.Runtime).EventSystem.Focused != null) app.Host.PressKey(Key.Escape);
        app.Host.PressKey(Key.Escape);
        app.Host.RunFrames(2);
        Assert.False(shown.ActiveInHierarchy, $"Escape should close the {dialog.Name}");
        Assert.Equal(panel, app.S.Hub.ShownPanel.Value);
        Assert.Equal(editor, EditorOpen(app));
        // Matters for the download confirmation: had Escape counted as a yes, the cloud would have
        // received a request ending in the entry's path. With no current entry there is nothing to
        // look for.
        if (entry != null) Assert.DoesNotContain(app.DownloadedPaths(), p => p.EndsWith(entry.UrlPathSourceTarnelAndroid!, StringComparison.Ordinal));
        Assert.Empty(app.Host.HandedOver);
    }

    [Fact]
    public void The_rename_question_opens_with_its_field_taking_the_keys_and_enter_renames()
    {
        using var app = Ready();
        SkinOptions(app);
        var s = Studio(app);
        s.renameSkinTarnelAndroid!.Press();
        app.Host.RunFrames(2);
        var field = s.panelsQuestionsWith2BtnTarnelAndroid[0].inputFieldAnswerTarnelAndroid!;
        // No tap on the field comes before this, so the focus must come from opening the question.
        Assert.True(field.IsFocused);
        // The old name is selected: what is typed replaces it.
        app.Host.Type("Ann");
        app.Host.PressKey(Key.Enter);
        app.Host.RunFrames(3);
        Assert.False(s.panelsQuestionsWith2BtnTarnelAndroid[0].GameObject.ActiveSelf);
        // The single record went from "Bob" to "Ann". Typing that added to the old name, or a
        // rename that made a second record, would fail this comparison.
        Assert.Equal(["Ann"], s._listJsonDataYourSkinsTarnelAndroid.Select(r => r.NameTarnelAndroid));
    }

    [Fact]
    public void Enter_takes_the_download_question_s_default_and_starts_the_download()
    {
        using var app = Ready();
        OpenDownloadQuestion(app);
        app.Host.RunFrames(2);
        // Taken before Enter, since its path names the file to wait for.
        var mod = app.S.Controller.CurrentModContentDataTarnelAndroid!;
        app.Host.PressKey(Key.Enter);
        Assert.False(app.S.Hub.messageAreYouSureDownloadTarnelAndroid!.ActiveSelf);
        // The download runs over later frames, so the test keeps running them, for up to 30
        // seconds, until the file exists under the storage root.
        Assert.True(app.Host.RunUntil(() => File.Exists(app.Root + mod.UrlPathSourceTarnelAndroid), 30));
    }

    /// <summary>
    /// Goes through all three answers in one app, so the order matters: staying leaves the stroke
    /// for the discard, and discarding leaves the list empty, so that "Kept" is the only record at
    /// the end.
    /// </summary>
    [Fact]
    public void The_leave_question_discards_saves_or_stays_and_escape_stays_in_the_editor()
    {
        using var app = Ready();
        Paint(app);
        var s = Studio(app);
        var question = s.panelsQuestionsWith2BtnTarnelAndroid[2];
        // The question has not been shown yet, so its labels are found only when inactive objects
        // are included.
        Assert.Equal("Discard", question.CancelBtnAnswerTarnelAndroid!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        Assert.Equal("Save", question.AssignBtnAnswerTarnelAndroid!.GetComponentInChildren<Label>(includeInactive: true)!.Text);

        // Escape, then the back button of the top bar, then Escape: the question each time, and the editor stays with its stroke.
        s.btnCancelSkinMakerTarnelAndroid!.Press();
        Assert.True(question.GameObject.ActiveSelf);
        app.Host.PressKey(Key.Escape);
        Assert.False(question.GameObject.ActiveSelf);
        Assert.True(EditorOpen(app));
        // An undo step still being there shows that the stroke survived the question.
        Assert.True(s.CanUndo);
        // No dialog is open now, so this Escape acts on the editor itself and brings the question
        // back instead of leaving.
        app.Host.PressKey(Key.Escape);
        Assert.True(question.GameObject.ActiveSelf);
        Assert.Equal(PanelIds.SkinEditor, app.S.Hub.ShownPanel.Value);
        app.Host.PressKey(Key.Escape);
        Assert.True(EditorOpen(app));

        // Discard leaves without saving.
        s.btnCancelSkinMakerTarnelAndroid.Press();
        question.CancelBtnAnswerTarnelAndroid.Press();
        Assert.False(EditorOpen(app));
        Assert.Empty(s._listJsonDataYourSkinsTarnelAndroid);

        // Save keeps the skin and leaves.
        Paint(app);
        s.inputFieldNameTarnelAndroid!.Text = "Kept";
        s.btnCancelSkinMakerTarnelAndroid.Press();
        question.AssignBtnAnswerTarnelAndroid.Press();
        app.Host.RunFrames(2);
        Assert.False(EditorOpen(app));
        Assert.Equal(["Kept"], s._listJsonDataYourSkinsTarnelAndroid.Select(r => r.NameTarnelAndroid));
    }

    /// <summary>
    /// Both answers let the window close; they differ in what is left in the list, "Kept" after
    /// saving and nothing after discarding.
    /// </summary>
    [Theory]
    [InlineData("discard")]
    [InlineData("save")]
    public void Closing_the_window_with_unsaved_work_asks_first_and_closes_after_the_answer(string answer)
    {
        using var app = Ready();
        OpenStudio(app);
        var s = Studio(app);
        Paint(app);
        s.inputFieldNameTarnelAndroid!.Text = "Kept";
        var question = s.panelsQuestionsWith2BtnTarnelAndroid[2];

        // False means the close is held back; the question is already showing when the call
        // returns.
        Assert.False(app.Runtime.RequestClose());
        Assert.True(question.GameObject.ActiveSelf);
        // Escape stays: the window stays open with the work as it was, and the next close asks again.
        app.Host.PressKey(Key.Escape);
        Assert.False(question.GameObject.ActiveSelf);
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(EditorOpen(app));
        // Besides checking the second refusal, this call opens the question again, which the
        // answer pressed next needs.
        Assert.False(app.Runtime.RequestClose());

        (answer == "save" ? question.AssignBtnAnswerTarnelAndroid! : question.CancelBtnAnswerTarnelAndroid!).Press();
        // RequestClose is not called a third time: the answer alone has to carry the held-back
        // close through, within 5 seconds.
        Assert.True(app.Host.RunUntil(() => app.Runtime.QuitRequested, 5));
        Assert.False(EditorOpen(app));
        Assert.Equal(answer == "save" ? ["Kept"] : [], s._listJsonDataYourSkinsTarnelAndroid.Select(r => r.NameTarnelAndroid));
    }

    /// <summary>
    /// The studio is open but no skin has been started, so being in the studio is not by itself a
    /// reason to ask, and the first request is granted.
    /// </summary>
    [Fact]
    public void Closing_the_window_with_nothing_unsaved_closes_at_once()
    {
        using var app = Ready();
        OpenStudio(app);
        Assert.True(app.Runtime.RequestClose());
    }
}
