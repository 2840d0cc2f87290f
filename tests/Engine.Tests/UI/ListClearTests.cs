using System.Collections;
using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class ListClearTests
{
    /// <summary>Everything a component of a cleared cell could be reached by, counted after the clear.</summary>
    private sealed class Reach
    {
        public bool Cleared;
        public int AfterClear, Destroyed;
        public void Note() { if (Cleared) AfterClear++; }
    }

    /// <summary>A list cell as the app's: it watches the screen, shows its content while on it, and runs a task.</summary>
    private sealed class Cell : Component
    {
        public required Reach Reach;
        private ScrollWatch? _watch;

        protected override void Awake()
        {
            var scroll = GameObject.Parent!.GetComponentInParent<ScrollRect>()!;
            _watch = scroll.WatchOnScreen(RectTransform, _ => { Reach.Note(); GameObject.GetChild(0)!.SetActive(OnScreen()); });
        }

        protected override void OnEnable() => StartCoroutine(Ticks());
        protected internal override void Update() => Reach.Note();
        protected override void OnDestroy() { _watch?.Dispose(); Reach.Destroyed++; }

        private IEnumerator Ticks() { while (true) { yield return null; Reach.Note(); } }

        private bool OnScreen()
        {
            var screen = RectTransform.ScreenRect;
            return screen.Max.Y >= 0 && screen.Min.Y <= Runtime.Platform.Screen.Height;
        }
    }

    /// <summary>A part of a cell's content: a picture while shown, given back when hidden.</summary>
    private sealed class Part : Component
    {
        public required Reach Reach;
        public Texture2D? Picture;
        public static readonly List<Texture2D> Released = [];

        protected override void OnEnable() { Reach.Note(); Picture = new Texture2D(4, 4); }
        protected override void OnDisable() { Picture?.Destroy(); if (Picture != null) Released.Add(Picture); Picture = null; }
        protected internal override void Update() => Reach.Note();
        protected override void OnDestroy() => Reach.Destroyed++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the container told once, at the end of the batch
    public void A_cleared_list_leaves_no_listener_on_its_scroll_view_and_nothing_reaches_its_cells_afterwards(bool batched)
    {
        using var ui = new UiScene();
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", vertical: true, spacing: 0);
        scroll.RectTransform.Stretch();
        ui.Host.Step();
        float emptyHeight = scroll.Content!.Height;
        var reach = new Reach();
        var cells = new List<Cell>();
        const int count = 1000;
        for (int i = 0; i < count; i++)
        {
            var root = UiFactory.Panel(scroll.Content!.GameObject, $"Cell{i}", Color.Clear, 0, new Vector2(1000, 200)).GameObject;
            root.SetActive(false);
            var content = new GameObject("Content", root);
            content.SetActive(false);
            for (int p = 0; p < 3; p++)
                new GameObject($"Part{p}", p == 0 ? content : content.Children[0]).AddComponent(new Part { Reach = reach });
            cells.Add((Cell)root.AddComponent(new Cell { Reach = reach }));
            root.SetActive(true);
        }
        ui.Host.RunFrames(5);
        // One cell hidden outright, as a search hides the cells that do not match.
        cells[3].GameObject.SetActive(false);
        int shown = cells.Count(c => c.GameObject.GetChild(0)!.ActiveSelf);
        Assert.InRange(shown, 5, 20);
        var shownPictures = cells.Where(c => c.GameObject.GetChild(0)!.ActiveSelf)
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Part>()).Select(p => p.Picture!).ToList();
        var parts = cells.SelectMany(c => c.GameObject.GetComponentsInChildren<Part>(includeInactive: true)).ToList();
        int awoken = parts.Count(p => p.Awoken);
        Part.Released.Clear();

        Assert.True(scroll.Content.Height > emptyHeight + 1000);
        if (batched)
        {
            using var outer = ui.Runtime.Scene.BatchChildChanges();
            using var inner = ui.Runtime.Scene.BatchChildChanges();
            for (int i = cells.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(cells[i].GameObject);
        }
        else
            for (int i = cells.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(cells[i].GameObject);
        reach.Cleared = true;
        Assert.False(scroll.Content.GameObject.ChildrenChangePending);

        Assert.Equal(0, scroll.OnScreenWatchCount);
        Assert.Empty(scroll.Content!.GameObject.Children);
        Assert.All(parts, p => Assert.True(p.IsDestroyed && p.GameObject.IsDestroyed));
        Assert.All(shownPictures, t => Assert.True(t.IsDestroyed));
        Assert.Equal(shownPictures.Count, Part.Released.Count);
        // The cells and their shown parts are gone at once, the hidden cell too; a hidden part cannot be brought back.
        Assert.Equal(count + shownPictures.Count, reach.Destroyed);
        var hiddenPart = parts[^1].GameObject;
        hiddenPart.SetActive(true);
        hiddenPart.SetParent(ui.Canvas);
        Assert.False(hiddenPart.ActiveInHierarchy);
        Assert.DoesNotContain(hiddenPart, ui.Canvas.Children);
        Assert.Throws<InvalidOperationException>(() => hiddenPart.AddComponent(new Part { Reach = reach }));

        // The hidden parts are torn down over the next frames, a share each frame, while the list moves.
        ui.Host.Step();
        Assert.Equal(emptyHeight, scroll.Content.Height);
        Assert.InRange(ui.Runtime.Scene.TeardownWaiting, 1, count - 1);
        for (int frame = 0; frame < 30; frame++)
        {
            scroll.Content.AnchoredPosition += new Vector2(0, 40);
            ui.Host.Step();
        }
        Assert.Equal(0, ui.Runtime.Scene.TeardownWaiting);
        Assert.Equal(0, reach.AfterClear);
        // Every part that ever woke gets its OnDestroy, once.
        Assert.Equal(count + awoken, reach.Destroyed);
        Assert.Equal(shownPictures.Count, Part.Released.Count);
    }
}
