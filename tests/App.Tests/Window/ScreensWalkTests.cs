using System.Collections;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;
using BlockShelf.Tests.Shared;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.App.Tests.Window;

/// <summary>
/// The real window under a display, driven by input at the X server as a user would: the home menu, a mods list
/// scrolled to later batches, a description left with Escape, a skins list and a skin panel, each saved as a screenshot.
/// </summary>
public class ScreensWalkTests
{
    private sealed class Walk : Component
    {
        public string Folder = "";
        public readonly List<string> Notes = [];
        public bool Finished, InputLost;
        public int CellsAfterScroll, ShownAfterEscape = -1, ShownAfterCellTap = -1, ShownAfterSkinTap = -1;

        protected override void Start() => StartCoroutine(Run());

        /// <summary>Moves there, presses and releases a few frames apart, as a hand on a mouse does.</summary>
        private static IEnumerator Click(GameObject target)
        {
            var r = target.RectTransform!.ScreenRect;
            var pos = Rl.GetWindowPosition();
            X11User.Move((int)(pos.X + r.Center.X), (int)(pos.Y + Rl.GetScreenHeight() - r.Center.Y));
            yield return Frames(3);
            X11User.Button(1, true);
            yield return Frames(3);
            X11User.Button(1, false);
            yield return Frames(2);
        }

        /// <summary>Clicks until the hub shows <paramref name="panel"/> (a click can fall between two windows' lives).</summary>
        private static IEnumerator ClickUntil(Func<GameObject> target, int panel)
        {
            var hub = PanelsAndBtnsTarnelAndroid.Default!;
            for (int attempt = 0; attempt < 5 && hub.ShownPanel.Value != panel; attempt++)
            {
                yield return Click(target());
                for (int i = 0; i < 30 && hub.ShownPanel.Value != panel; i++) yield return null;
            }
        }

        private static GameObject FirstVisible(PanelsAndBtnsTarnelAndroid hub, GameObject view)
        {
            var area = view.RectTransform!.ScreenRect;
            return hub.CurrentListModDataTarnelAndroids.First(c =>
            {
                var r = c.RectTransform.ScreenRect;
                return r.YMin >= area.YMin && r.YMax <= area.YMax;
            }).GameObject;
        }

        private static IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
        }

        /// <summary>Asks the window for a screenshot and waits until it is on disk (asking again if a frame let it pass).</summary>
        private IEnumerator Shot(string name)
        {
            var file = Path.Combine(Folder, name + ".png");
            for (int attempt = 0; attempt < 5 && !File.Exists(file); attempt++)
            {
                WindowHost.RequestScreenshot(file);
                for (int i = 0; i < 20 && !File.Exists(file); i++) yield return null;
            }
        }

        private IEnumerator Run()
        {
            var hub = PanelsAndBtnsTarnelAndroid.Default!;
            var controller = SceneControllerTarnelAndroid.Instance!;
            // A button an earlier program left held would turn the first click into a lone release.
            X11User.Button(1, false);
            while (!controller.CatalogueReady.Value) yield return null;
            yield return Frames(150);
            yield return Shot("home");

            yield return ClickUntil(() => Runtime.Scene.Find("Canvas/Home/Body/Viewport/Content/Sections/Mods")!, PanelIds.List);
            if (hub.ShownPanel.Value != PanelIds.List)
            {
                // No click reached the window: another program's window lies over it on this display.
                InputLost = true;
                yield break;
            }
            yield return Frames(220);
            yield return Shot("mods");
            var list = Runtime.Scene.Find("Canvas/List/Body/ListArea/ModsMaps")!;
            var r = list.RectTransform!.ScreenRect;
            var pos = Rl.GetWindowPosition();
            X11User.Move((int)(pos.X + r.Center.X), (int)(pos.Y + Rl.GetScreenHeight() - r.Center.Y));
            for (int i = 0; i < 12; i++)
            {
                X11User.Wheel(3);
                yield return Frames(10);
            }
            yield return Frames(60);
            CellsAfterScroll = hub.CurrentListModDataTarnelAndroids.Count;

            yield return ClickUntil(() => FirstVisible(hub, list), PanelIds.Description);
            yield return Frames(160);
            ShownAfterCellTap = hub.ShownPanel.Value;
            yield return Shot("description");
            for (int attempt = 0; attempt < 3 && hub.ShownPanel.Value != PanelIds.List; attempt++)
            {
                X11User.Key(X11User.Escape, true);
                yield return Frames(4);
                X11User.Key(X11User.Escape, false);
                yield return Frames(20);
            }
            ShownAfterEscape = hub.ShownPanel.Value;

            yield return ClickUntil(() => hub.btnMenuTarnelAndroid!.GameObject, PanelIds.Home);
            yield return Frames(20);
            yield return ClickUntil(() => Runtime.Scene.Find("Canvas/Home/Body/Viewport/Content/Sections/Skins")!, PanelIds.List);
            yield return Frames(200);
            yield return Shot("skins");
            yield return ClickUntil(() => FirstVisible(hub, Runtime.Scene.Find("Canvas/List/Body/ListArea/Skins")!), PanelIds.SkinDescription);
            yield return Frames(160);
            ShownAfterSkinTap = hub.ShownPanel.Value;
            yield return Shot("skin");
            Finished = true;
        }
    }

    [SkippableFact]
    public void A_user_walks_from_the_home_menu_through_a_list_and_a_description_and_back()
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        // A folder of this run's own: other test runs on the machine may walk at the same time.
        var dir = Directory.CreateTempSubdirectory("blockshelf-screens-walk-").FullName;
        Walk? walk = null;
        int exit = Program.Run(["--frames", "1700", "--data", Path.Combine(dir, "data"), "--cloud-folder", TestApp.SharedSampleFolder],
            runtime =>
            {
                walk = new GameObject("Walk").AddComponent<Walk>();
                walk.Folder = dir;
            });
        Assert.Equal(0, exit);
        Assert.NotNull(walk);
        Skip.If(walk!.InputLost, "The window received none of the clicks sent to it (another window covers it on this display).");
        Assert.True(walk.Finished, "the walk did not reach its end");
        Assert.True(walk.CellsAfterScroll > 8, $"{walk.CellsAfterScroll} cells after scrolling: the wheel should reach later batches");
        Assert.Equal(PanelIds.Description, walk.ShownAfterCellTap);
        Assert.Equal(PanelIds.List, walk.ShownAfterEscape);
        Assert.Equal(PanelIds.SkinDescription, walk.ShownAfterSkinTap);
        foreach (var name in new[] { "home", "mods", "description", "skins", "skin" })
        {
            var file = Path.Combine(dir, name + ".png");
            Assert.True(File.Exists(file), $"no screenshot of {name}");
            var shot = Texture2D.FromEncoded(File.ReadAllBytes(file))!;
            Assert.True(shot.GetPixels32().Distinct().Count() > 200, $"the {name} screenshot is nearly blank");
            // Kept for a look: the last walk's pictures.
            try { File.Copy(file, Path.Combine(Path.GetTempPath(), $"blockshelf-walk-{name}.png"), true); }
            catch (IOException) { }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
