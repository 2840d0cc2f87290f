/*
 * Sets up a running app with the name generator and name search screens on a test panel, and
 * offers the user's actions on them as single calls. The constructor does the whole set-up in
 * order: app, names file, panel, then a few frames. After that, tests reach the screens through
 * Root and act through EnterLength and Generate. The fixture owns the app, so disposing it ends
 * both.
 */
using BlockShelf.App.Players;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Guides;

/// <summary>The app on the loopback cloud with the name container built on a panel of its own, shown once the catalogue is ready.</summary>
public sealed class NameScreens : IDisposable
{
    public NameScreens(string? namesJson = null, LocalCloudOptions? options = null, bool missingNames = false, Action<string>? editCloud = null)
    {
        App = TestApp.Start(options: options, editCloud: editCloud);
        App.RunUntilCatalogueReady();
        App.QuietHome();
        App.S.Bridge._toastDelay = 0;
        string file = "test-names.json";
        // Given text becomes the names file, null copies the sample names, and null with
        // missingNames leaves no file at all.
        if (namesJson != null) File.WriteAllText(App.Root + file, namesJson);
        else if (!missingNames) File.Copy(App.Root + SampleIndexNames.Names, App.Root + file);

        Panel = UiFactory.Element(App.S.Canvas, "NamesUnderTest");
        // The panel stays inactive while its content is built and is switched on only when Build
        // has finished.
        Panel.SetActive(false);
        Panel.RectTransform!.Stretch();
        var body = UiFactory.Element(Panel, "Body");
        body.RectTransform!.Stretch(0, 0, 0, 190);
        Root = NamePages.Build(Panel, body, file);
        Panel.SetActive(true);
        App.Host.RunFrames(3);
    }

    public TestApp App { get; }
    public HeadlessHost Host => App.Host;
    public GameObject Panel { get; }
    public NameRootScreen Root { get; }
    public NameGeneratorScreen Generator => Root._nameGeneratorScreen!;
    public NameSearchScreen Search => Root._nameSearchScreen!;

    /// <summary>Types into the length field and leaves it, as the user does.</summary>
    public void EnterLength(string text)
    {
        var field = Generator._lenghtValueInputField!;
        Host.Tap(field.GameObject);
        // Cleared first so the typed text replaces the old length; typing "" then leaves the field
        // empty.
        field.Text = "";
        Host.Type(text);
        Host.PressKey(Key.Enter);
        Host.RunFrames(1);
    }

    public void Generate(string language, int condition, string length)
    {
        var languages = Generator._languageDropdown!;
        // A language that is not offered gives index -1, as happens when the names file could not
        // be read.
        languages.Value = languages.Options.IndexOf(language);
        Generator._lenghtOperationDropdown!.Value = condition;
        EnterLength(length);
        Host.Tap(Generator._generateButton!.GameObject);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Skips lines already destroyed, so names from an earlier run do not mix with the current
    /// ones.
    /// </summary>
    public List<string> Results => Generator.ResultLines.Where(l => !l.IsDestroyed).Select(l => l.HistoryTMP!.Text).ToList();

    public void Dispose() => App.Dispose();
}
