using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The searches in the real window, by clicks and keys through the X server: the home menu's search over everything
/// and a found entry opened and left, then a list's search in a sub-group, its empty line's offer and its suggestions.
/// </summary>
public class SearchWindowTests
{
    public const string Mode = "search-window";
    private const string Sections = "Canvas/Home/Body/Viewport/Content/Sections/";
    private const string Results = "Canvas/Home/SearchResults/Viewport/Content/";

    /// <summary>The scenario, run inside the app's own process: <c>search-window SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int Run(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            PanelsAndBtnsTarnelAndroid Hub() => PanelsAndBtnsTarnelAndroid.Default!;
            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(30)
                .Click("Canvas/Home/TopBar/Search").TypeKeys("island").Wait(20)
                .Shot(Path.Combine(shots, "home-search.png"))
                .Print("headings", () => "headings: " + string.Join(",", runtime.Scene.Find(Results.TrimEnd('/'))!.Children.Where(c => c.Name.StartsWith("Heading ")).Select(c => c.Name[8..])))
                .Click(Results + "SearchResult").Wait(30)
                .Print("opened", () => "opened: " + Hub().ShownPanel.Value)
                .Key(Key.Escape).Wait(20)
                .Print("back", () => "back: " + Hub().ShownPanel.Value)
                .Click("Canvas/Home/TopBar/Search/Clear").Wait(10)
                .Reveal(Sections + "Mods").Click(Sections + "Mods").Wait(30)
                .Do("weapons", () => Hub().OnSubGroupButton(SubGroups.FirstNamed + Hub().GetSubGroupNamesByIdTarnelAndroid(GroupIds.Mods)!.IndexOf("Weapons"))).Wait(10)
                .Click("Canvas/List/OpenSearch").Wait(5).TypeKeys("lamp").Wait(20)
                .Shot(Path.Combine(shots, "list-search-empty.png"))
                .Click("Canvas/List/Body/ListArea/Empty/SearchWhole").Wait(40)
                .Print("whole", () => "whole section: " + Hub().CurrentListModDataTarnelAndroids.Count + " in sub-group " + Hub().Filter.SubGroup.Value)
                .Shot(Path.Combine(shots, "list-search.png"));
        });

    [SkippableFact]
    public void The_searches_work_with_clicks_and_keys_in_the_window()
    {
        using var run = WindowScenario.Run(Mode, "blockshelf-search-shots");

        Assert.Equal("maps,seeds", run.After("headings: "));
        Assert.Equal(PanelIds.Description, run.Number("opened: "));
        Assert.Equal(PanelIds.Home, run.Number("back: "));
        var whole = run.After("whole section: ");
        Assert.EndsWith("in sub-group 0", whole);
        Assert.True(int.Parse(whole.Split(' ')[0]) > 0, whole);
    }
}
