using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class RendererTests
{
    [Fact]
    public void Graphics_outside_their_mask_are_not_submitted()
    {
        using var ui = new UiScene();
        var view = ui.Box("View", new Rect(0, 0, 200, 200));
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var inside = UiFactory.Panel(view, "Inside", Color.White);
        inside.RectTransform.SizeDelta = new Vector2(50, 50);
        var outside = UiFactory.Panel(view, "Outside", Theme.Accent);
        outside.RectTransform.AnchoredPosition = new Vector2(0, 500);
        ui.Frames();
        Assert.Single(ui.Backend.Commands, c => c.Kind == DrawCommandKind.FillRect);
        Assert.Equal(1, UiContext.For(ui.Runtime).Renderer.CulledGraphics);
    }

    [Fact]
    public void Cells_outside_the_mask_are_skipped_whole_yet_a_child_reaching_out_of_them_still_shows()
    {
        using var ui = new UiScene();
        var view = ui.Box("View", new Rect(0, 0, 200, 200));
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var cell = UiFactory.Panel(view, "Cell", Color.White, 0, new Vector2(50, 50));
        cell.RectTransform.AnchoredPosition = new Vector2(0, 500);
        var child = UiFactory.Panel(cell.GameObject, "Child", Theme.Accent, 0, new Vector2(20, 20));
        var inner = UiFactory.Panel(child.GameObject, "Inner", Theme.Danger, 0, new Vector2(10, 10));
        bool Shown(Color c) => ui.Backend.Commands.Any(cmd => cmd.Kind == DrawCommandKind.FillRect && cmd.Color == c);

        // Each step changes one thing and says what must be on screen afterwards.
        var steps = new (string What, Action Change, bool Child, bool Inner)[]
        {
            ("everything inside the cell, off screen", () => { }, false, false),
            ("the child reaches out of the cell into the view", () => child.RectTransform.AnchoredPosition = new Vector2(0, -500), true, true),
            ("the child goes back inside", () => child.RectTransform.AnchoredPosition = Vector2.Zero, false, false),
            ("a grandchild reaches out", () => inner.RectTransform.AnchoredPosition = new Vector2(0, -500), false, true),
            ("the grandchild is hidden", () => inner.GameObject.SetActive(false), false, false),
            ("and shown again", () => inner.GameObject.SetActive(true), false, true),
            ("the child clips it", () => child.GameObject.AddComponent<Mask>(), false, false),
            ("the child stops clipping", () => BlockShelf.Engine.Scene.Component.Destroy(child.GetComponent<Mask>()), false, true),
            ("the child grows over the view", () => { inner.RectTransform.AnchoredPosition = Vector2.Zero; child.RectTransform.SizeDelta = new Vector2(20, 1200); }, true, false),
            ("the cell scrolls into view", () => { child.RectTransform.SizeDelta = new Vector2(20, 20); cell.RectTransform.AnchoredPosition = Vector2.Zero; }, true, true),
        };
        foreach (var (what, change, childShown, innerShown) in steps)
        {
            change();
            ui.Frames(2);
            Assert.True(childShown == Shown(Theme.Accent), $"child after '{what}'");
            Assert.True(innerShown == Shown(Theme.Danger), $"grandchild after '{what}'");
        }
    }

    [Fact]
    public void A_long_list_scrolled_draws_exactly_the_cells_in_view_and_notices_a_change_off_screen()
    {
        using var ui = new UiScene();
        var view = ui.Box("View", new Rect(0, 0, 100, 100));
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiFactory.Element(view, "Content");
        var cells = new List<Image>();
        for (int i = 0; i < 30; i++)
        {
            // Cell i sits at y = -40 * i from the content's middle, each with a child inside it.
            var cell = UiFactory.Panel(content, $"Cell{i}", new Color(10 / 255f, (i + 1) / 255f, 30 / 255f), 0, new Vector2(80, 30));
            cell.RectTransform.AnchoredPosition = new Vector2(0, -40 * i);
            UiFactory.Panel(cell.GameObject, "Dot", new Color(200 / 255f, (i + 1) / 255f, 0), 0, new Vector2(10, 10));
            cells.Add(cell);
        }
        int[] Shown(byte red) => ui.Backend.Commands
            .Where(c => c.Kind == DrawCommandKind.FillRect && c.Color.ToColor32().R == red)
            .Select(c => c.Color.ToColor32().G - 1).Order().ToArray();

        foreach (var (scroll, expected) in new[] { (0, new[] { 0, 1 }), (400, new[] { 9, 10, 11 }), (1000, new[] { 24, 25, 26 }), (40, new[] { 0, 1, 2 }) })
        {
            content.RectTransform!.AnchoredPosition = new Vector2(0, scroll);
            ui.Frames(2);
            Assert.Equal(expected, Shown(10));
            Assert.Equal(expected, Shown(200));
        }
        // A dot of a cell far below reaches up into the view while the list stays where it is.
        cells[20].GameObject.Children[0].RectTransform!.AnchoredPosition = new Vector2(0, 40 * 19);
        ui.Frames(2);
        Assert.Equal(new[] { 0, 1, 2, 20 }, Shown(200));
        Assert.Equal(new[] { 0, 1, 2 }, Shown(10));
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_subtree_and_zero_skips_it()
    {
        using var ui = new UiScene();
        var outer = ui.Box("Outer", new Rect(0, 0, 200, 200));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.Panel(outer, "Inner", Color.White.WithAlpha(0.8f));
        ui.Frames();
        var cmd = Assert.Single(ui.Backend.Commands, c => c.Kind == DrawCommandKind.FillRect);
        Assert.Equal(0.4f, cmd.Color.A, 4);
        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        ui.Frames();
        Assert.DoesNotContain(ui.Backend.Commands, c => c.Kind == DrawCommandKind.FillRect);
        _ = inner;
    }

    /// <summary>Keeps the vertices of every triangle call (the recording backend keeps only their bounds).</summary>
    private sealed class TriangleCapture : IRenderBackend
    {
        public readonly List<Vertex2D[]> Calls = [];
        public void BeginFrame(int width, int height, Color clear) => Calls.Clear();
        public void FillRect(Rect rect, Color color, CornerRadii radii) { }
        public void DrawQuad(Texture2D? texture, Quad quad, Rect uv, Color color, CornerRadii radii) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices) => Calls.Add(vertices.ToArray());
        public void DrawGlyphs(Texture2D atlas, ReadOnlySpan<GlyphQuad> glyphs) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void UploadTexture(Texture2D texture) { }
        public void EndFrame() { }
    }

    [Fact]
    public void A_dot_ring_draws_its_dots_round_its_middle_fading_in_with_soft_edges_and_turns_with_its_element()
    {
        using var ui = new UiScene();
        var capture = new TriangleCapture();
        UiContext.For(ui.Runtime).Backend = capture;
        var spinner = ui.Box("Spinner", new Rect(100, 200, 100, 100));
        var ring = spinner.AddComponent<DotRing>();
        ring.Color = Theme.Accent;
        ring.DotSize = 20;
        ring.FirstAlpha = 0.25f;
        var middle = new Vector2(150, 250);
        // Turned about its middle.
        spinner.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        spinner.RectTransform.AnchoredPosition = middle;
        foreach (float turn in new[] { 0f, 45f })
        {
            spinner.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            ui.Frames();
            var vertices = Assert.Single(capture.Calls);
            Assert.Equal(0, vertices.Length % 3);
            for (int i = 0; i < 8; i++)
            {
                float alpha = 0.25f + 0.75f * i / 7;
                // The dot's own vertices (its colour at its opacity): centred on the ring at its eighth of the turn,
                // within its radius, and the rim's outer vertices clear, a pixel further out at most.
                var dot = vertices.Where(v => MathF.Abs(v.Color.A - alpha) < 0.001f).Select(v => v.Position).ToList();
                Assert.NotEmpty(dot);
                float a = (i * 45 + turn) * MathF.PI / 180;
                var expected = middle + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40;
                var centre = new Vector2(dot.Average(p => p.X), dot.Average(p => p.Y));
                Assert.True(Vector2.Distance(centre, expected) < 0.01f, $"dot {i} at {centre}, turned {turn}");
                Assert.All(dot, p => Assert.True(Vector2.Distance(p, expected) <= 10 + 0.01f));
            }
            Assert.All(vertices.Where(v => v.Color.A == 0), v =>
                Assert.InRange(Enumerable.Range(0, 8).Min(i => Vector2.Distance(v.Position, middle + new Vector2(MathF.Cos((i * 45 + turn) * MathF.PI / 180), MathF.Sin((i * 45 + turn) * MathF.PI / 180)) * 40)), 10, 10.5f + 0.01f));
        }
    }

    [Fact]
    public void Corner_radii_are_given_in_layout_units_and_drawn_in_pixels()
    {
        using var host = new Host.HeadlessHost(platform: new RecordingPlatform(540, 1170));
        host.Runtime.MakeCurrent();
        var backend = new RecordingBackend();
        UiContext.For(host.Runtime).Backend = backend;
        var canvas = UiFactory.Canvas();
        var card = UiFactory.Panel(canvas, "Card", Theme.Surface, 0, new Vector2(400, 200));
        card.CornerRadii = new CornerRadii(0, 36, 36, 0);
        host.Step();
        var cmd = Assert.Single(backend.Commands, c => c.Kind == DrawCommandKind.FillRect);
        Assert.Equal(new CornerRadii(0, 18, 18, 0), cmd.Radii);
        Assert.Equal(200, cmd.Bounds.Width, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 25, 100)]
    [InlineData(FillMethod.Vertical, 0.5f, 100, 50)]
    public void A_linear_fill_draws_the_filled_part_from_the_left_or_bottom(FillMethod method, float amount, float w, float h)
    {
        using var ui = new UiScene();
        var image = UiFactory.Panel(ui.Canvas, "Bar", Color.White, 0, new Vector2(100, 100));
        image.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        image.FillMethod = method;
        image.FillAmount = amount;
        ui.Frames();
        var cmd = Assert.Single(ui.Backend.Commands, c => c.Kind == DrawCommandKind.FillRect);
        Assert.Equal(new Rect(0, 0, w, h), cmd.Bounds);
    }

    [Fact]
    public void A_radial_fill_and_a_preserved_aspect_picture_stay_inside_the_rectangle()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(200, 100);
        var radial = UiFactory.Panel(ui.Canvas, "Radial", Color.White, 0, new Vector2(100, 100));
        radial.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        radial.FillMethod = FillMethod.Radial;
        radial.FillAmount = 0.5f;
        var picture = UiFactory.Panel(ui.Canvas, "Picture", Color.White, 0, new Vector2(100, 100));
        picture.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        picture.RectTransform.AnchoredPosition = new Vector2(200, 0);
        picture.Texture = tex;
        picture.PreserveAspect = true;
        ui.Frames();
        var tri = Assert.Single(ui.Backend.Commands, c => c.Kind == DrawCommandKind.Triangles);
        Near(new Rect(50, 0, 50, 100), tri.Bounds);
        var quad = Assert.Single(ui.Backend.Commands, c => c.Kind == DrawCommandKind.Quad);
        Near(new Rect(200, 25, 100, 50), quad.Bounds);
    }

    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}

public class LongListDrawTests
{
    /// <summary>
    /// A masked column of 300 cards, each with a badge, changed here and there while scrolled: every frame
    /// draws, and every point hits, what a walk that knew nothing from the frames before draws and hits.
    /// </summary>
    [Fact]
    public void A_long_list_draws_and_hits_what_a_walk_from_nothing_does()
    {
        using var ui = new UiScene();
        var scroll = UiFactory.ScrollView(ui.Canvas, "List", vertical: true, spacing: 10);
        scroll.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        scroll.RectTransform.SizeDelta = new Vector2(600, 1200);
        scroll.RectTransform.AnchoredPosition = new Vector2(300, 900);
        var content = scroll.Content!;
        var cells = new List<Image>();
        for (int i = 0; i < 300; i++)
        {
            var card = UiFactory.Panel(content.GameObject, $"Card{i}", new Color(i / 300f, 0.5f, 0.5f, 1), 0, new Vector2(600, 150));
            var badge = UiFactory.Panel(card.GameObject, "Badge", Theme.Accent, 0, new Vector2(40, 40));
            badge.GameObject.SetActive(i % 7 != 0);
            cells.Add(card);
        }
        var steps = new (string What, Action Change)[]
        {
            ("at the top", () => { }),
            ("scrolled deep", () => scroll.VerticalNormalizedPosition = 0.5f),
            ("a hidden badge below the view is shown", () => cells[160].GameObject.Children[0].SetActive(true)),
            ("a card far below moves into the view", () => cells[290].RectTransform.SetAsFirstSibling()),
            ("a card in view fades out", () => cells[150].GameObject.AddComponent<CanvasGroup>().Alpha = 0),
            ("and back in", () => cells[150].GameObject.GetComponent<CanvasGroup>()!.Alpha = 1),
            ("a card in view grows", () => cells[151].RectTransform.SizeDelta = new Vector2(600, 900)),
            ("cards above are hidden", () => { foreach (var c in cells.Take(40)) c.GameObject.SetActive(false); }),
            ("scrolled a little", () => content.AnchoredPosition += new Vector2(0, 90)),
            ("cards are removed", () => { foreach (var c in cells.Skip(100).Take(30)) BlockShelf.Engine.Scene.GameObject.DestroyImmediate(c.GameObject); }),
            ("scrolled near the end", () => scroll.VerticalNormalizedPosition = 0.05f),
            ("cards are added at the end", () =>
            {
                for (int i = 0; i < 12; i++) cells.Add(UiFactory.Panel(content.GameObject, $"Added{i}", Theme.Danger, 0, new Vector2(600, 150)));
            }),
            ("scrolled to the end", () => scroll.VerticalNormalizedPosition = 0),
        };
        var renderer = UiContext.For(ui.Runtime).Renderer;
        foreach (var (what, change) in steps)
        {
            change();
            for (int frame = 0; frame < 3; frame++)
            {
                ui.Frames();
                var drawn = ui.Backend.Commands.ToList();
                var points = Enumerable.Range(0, 40).Select(i => new Vector2(10 + i * 37 % 580, 310 + i * 31)).ToList();
                var hits = points.Select(p => string.Join(",", renderer.RaycastAll(p).Select(h => h.Name))).ToList();
                Forget(ui.Canvas);
                var fresh = new RecordingBackend();
                Assert.Equal(hits, points.Select(p => string.Join(",", renderer.RaycastAll(p).Select(h => h.Name))));
                renderer.Render(fresh);
                Assert.True(drawn.SequenceEqual(fresh.Commands), $"after '{what}', frame {frame}: {drawn.Count} commands against {fresh.Commands.Count}");
            }
        }
    }

    private static void Forget(BlockShelf.Engine.Scene.GameObject go)
    {
        if (go.RectTransform is { } rt)
        {
            rt.WalkBoundsKnown = false;
            rt.WalkChildrenKnown = false;
        }
        foreach (var child in go.Children) Forget(child);
    }
}
