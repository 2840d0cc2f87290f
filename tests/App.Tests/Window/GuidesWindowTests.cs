using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The guides and the name screens in the real window (a private Xvfb when no display is set), driven by clicks
/// through the X server: open each from the home menu, generate names and copy one, search a player and see the skin.
/// </summary>
public class GuidesWindowTests
{
    public const string Mode = "guides-window";
    private const string Tools = "Canvas/Home/Body/Viewport/Content/Tools/";
    private const string Names = "Canvas/PlayerSkins/Body/NameGenerator/";
    private const string Search = "Canvas/PlayerSkins/Body/PlayerSearch/";

    /// <summary>The scenario, run inside the app's own process: <c>guides-window SHOT-FOLDER APP-ARGS</c>.</summary>
    public static int Run(string[] args) => WindowScenario.RunScript(args, (runtime, script, shots) =>
        {
            script.WaitFor("catalogue", () => WindowScript.CatalogueReady(runtime)).Wait(30)
                .Reveal(Tools + "PlayerSkins").Click(Tools + "PlayerSkins").Wait(20)
                .Print("opened on", () => "opened on: " + (runtime.Scene.Find(Search.TrimEnd('/'))?.ActiveInHierarchy == true ? "players" : "names"))
                .Click(Search + "Tabs/Row/Names").Wait(10)
                .Click(Names + "Length/Value").Type("6").Key(Key.Enter).Wait(5)
                .Click(Names + "Generate").Wait(20)
                .Shot(Path.Combine(shots, "names.png"))
                .Click(Names + "Results/Viewport/Content/NameLine").Wait(10)
                .Print("copied", () => "copied: " + runtime.Platform.Clipboard.Text)
                .Shot(Path.Combine(shots, "names-copied.png"))
                .Click(Names + "Tabs/Row/Players").Wait(10)
                .Click(Search + "Query/Name").Type("PixelQueen").Wait(2)
                .Click(Search + "Query/Search")
                .WaitFor("skin", () => runtime.Scene.Find(Search + "Stage/SkinModel")?.ActiveSelf == true).Wait(40)
                .Print("skin", () => "skin shown: " + (runtime.Scene.Find(Search + "Stage/CapeModel")?.ActiveSelf == true ? "with cape" : "no cape"))
                .Shot(Path.Combine(shots, "player.png"))
                .Click("Canvas/HomeButton").Wait(10)
                .Reveal(Tools + "Questions").Click(Tools + "Questions").Wait(20)
                .Click("Canvas/Faq/Body/Scroll/Viewport/Content/Entry/Header").Wait(50)
                .Shot(Path.Combine(shots, "faq.png"))
                .Click("Canvas/HomeButton").Wait(10)
                .Reveal(Tools + "Commands").Click(Tools + "Commands").Wait(20)
                .Shot(Path.Combine(shots, "commands.png"))
                .Click("Canvas/HomeButton").Wait(10)
                .Reveal(Tools + "CraftGuide").Click(Tools + "CraftGuide").Wait(40)
                .Shot(Path.Combine(shots, "craftguide.png"))
                .Click("Canvas/CraftGuide/Body/Recipes/Viewport/Content/RecipeCell").Wait(40)
                .Print("recipe", () => "recipe shown: " + (runtime.Scene.Find("Canvas/CraftGuide/Body/Description")?.ActiveSelf == true))
                .Shot(Path.Combine(shots, "recipe.png"));
        });

    [SkippableFact]
    public void Names_players_and_the_guides_open_from_the_home_menu_and_work_in_the_window()
    {
        using var run = WindowScenario.Run(Mode, "blockshelf-guides-shots");

        Assert.InRange(run.After("copied: ").Length, 1, 6);
        Assert.Contains("opened on: players", run.Output);
        Assert.Contains("skin shown: with cape", run.Output);
        Assert.Contains("recipe shown: True", run.Output);

        // The player's skin is drawn: the stage holds many colours, not only the surface and the hint.
        Assert.True(run.Shot("player").GetPixels32().Distinct().Count() > 60, "the skin and cape should be drawn");
        Assert.True(run.Shot("names").GetPixels32().Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 2000, "the names should be drawn");
    }
}
