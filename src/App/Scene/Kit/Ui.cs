using BlockShelf.Engine.Rendering;
using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Kit;

/// <summary>
/// Small builders for writing a screen as one nested expression: each makes an element under a parent or
/// adjusts one, and returns it, so a tree reads in the order it is drawn. Sizes and spacing come from
/// <see cref="Theme"/> and <see cref="Looks"/>; positions follow from layout groups where they can.
/// </summary>
public static class Ui
{
    // ---- making elements under a parent ----

    /// <summary>An empty element; <paramref name="children"/> fills it.</summary>
    public static GameObject Node(this GameObject parent, string name, Action<GameObject>? children = null)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        children?.Invoke(go);
        return go;
    }

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static Image Panel(this GameObject parent, string name, Color colour, float radius = 0, Action<GameObject>? children = null)
    {
        var image = parent.Node(name).AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        children?.Invoke(image.GameObject);
        return image;
    }

    /// <summary>A picture element (no hits) showing a sprite, tinted.</summary>
    public static Image Picture(this GameObject parent, string name, Sprite? sprite, Color? tint = null)
    {
        var image = parent.Node(name).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A drawn icon of the look (64 units on a 96 unit target unless sized otherwise).</summary>
    public static Image Icon(this GameObject parent, IconKind kind, Color? tint = null, float size = Theme.IconSize) =>
        parent.Picture(kind.ToString(), Icons.Sprite(kind, 96), tint ?? Theme.TextPrimary).Size(size, size);

    /// <summary>A text in one of the look's roles, left and middle aligned unless told otherwise.</summary>
    public static Label Label(this GameObject parent, string name, string text, TextRole role = TextRole.Body, Color? colour = null,
        TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = parent.Node(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = role switch
        {
            TextRole.Title => Theme.TitleSize,
            TextRole.SectionTitle => Theme.SectionTitleSize,
            TextRole.Caption => Theme.CaptionSize,
            _ => Theme.BodySize,
        };
        label.FontStyle = role is TextRole.Title or TextRole.SectionTitle or TextRole.BodyBold ? FontStyle.Bold : FontStyle.Normal;
        label.Color = colour ?? (role == TextRole.Caption ? Theme.TextSecondary : Theme.TextPrimary);
        label.Alignment = align;
        label.LineSpacing = Theme.LineSpacing;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A tap target: a rounded surface with a button on it; <paramref name="children"/> draws its face.</summary>
    public static Button Tappable(this GameObject parent, string name, Color colour, float radius = Theme.ButtonRadius, Action<GameObject>? children = null)
    {
        var image = parent.Panel(name, colour, radius);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        children?.Invoke(image.GameObject);
        return button;
    }

    /// <summary>A round icon button on a 96 unit target (back, home, search, close ...).</summary>
    public static Button IconButton(this GameObject parent, string name, IconKind icon, Color? background = null, Color? tint = null)
    {
        var button = parent.Tappable(name, background ?? Color.Clear, Theme.IconTarget / 2, face => face.Icon(icon, tint).Anchor(Preset.Center));
        return button.Size(Theme.IconTarget, Theme.IconTarget);
    }

    /// <summary>A text button; the accent one is the main action of its screen.</summary>
    public static Button TextButton(this GameObject parent, string name, string caption, bool accent = false, float radius = Theme.ButtonRadius)
    {
        return parent.Tappable(name, accent ? Theme.Accent : Theme.RaisedSurface, radius, face =>
            face.Label("Text", caption, accent ? TextRole.BodyBold : TextRole.Body, accent ? Theme.TextOnAccent : Theme.TextPrimary, TextAnchor.MiddleCenter)
                .Anchor(Preset.Stretch).Margins(24, 0, 24, 0).Ellipsised());
    }

    /// <summary>A column: children stacked top to bottom, each as wide as the column, heights their own.</summary>
    public static GameObject Column(this GameObject parent, string name, float spacing = Theme.CardGap, Action<GameObject>? children = null) =>
        parent.Node(name).Stack<VerticalLayoutGroup>(spacing, children);

    /// <summary>A row: children side by side, each as tall as the row, widths their own.</summary>
    public static GameObject Row(this GameObject parent, string name, float spacing = Theme.CardGap, Action<GameObject>? children = null) =>
        parent.Node(name).Stack<HorizontalLayoutGroup>(spacing, children);

    /// <summary>A grid of equal cells, <paramref name="columns"/> to a row.</summary>
    public static GameObject Grid(this GameObject parent, string name, int columns, Vector2 cell, float spacing = Theme.CardGap, Action<GameObject>? children = null)
    {
        var go = parent.Node(name);
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        children?.Invoke(go);
        return go;
    }

    /// <summary>
    /// The grid's column count and cell size become the design at the phone width: a wider grid gains columns and its
    /// cells share the row (keeping their height, or their shape with <paramref name="keepAspect"/>).
    /// </summary>
    public static GameObject Reflowing(this GameObject grid, bool keepAspect = false)
    {
        var layout = grid.GetComponent<GridLayoutGroup>()!;
        layout.Reflow = true;
        layout.ReflowKeepsAspect = keepAspect;
        return grid;
    }

    private static GameObject Stack<T>(this GameObject go, float spacing, Action<GameObject>? children) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var group = go.AddComponent<T>();
        group.Spacing = spacing;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        bool vertical = group is VerticalLayoutGroup;
        group.ChildForceExpandWidth = vertical;
        group.ChildForceExpandHeight = !vertical;
        children?.Invoke(go);
        return go;
    }

    /// <summary>A masked scroll view whose content is a column sized to its children (or a row, when horizontal).</summary>
    /// <remarks>The content's children get their preferred size along the scroll and the content's full size across it.</remarks>
    public static ScrollRect Scroll(this GameObject parent, string name, bool vertical = true, float spacing = Theme.CardGap, Action<GameObject>? content = null)
    {
        var scroll = UiFactory.ScrollView(parent, name, vertical, spacing);
        var group = scroll.Content!.GameObject.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = vertical;
        group.ChildForceExpandHeight = !vertical;
        content?.Invoke(scroll.Content!.GameObject);
        return scroll;
    }

    // ---- adjusting an element; each returns what it was given ----

    public static T With<T>(this T target, Action<T> adjust)
    {
        adjust(target);
        return target;
    }

    /// <summary>Anchors, pivot and (for fixed axes) size in one step; stretched axes keep their margins at 0.</summary>
    public static T Anchor<T>(this T target, Preset preset, float? width = null, float? height = null) where T : class
    {
        var rt = RectOf(target);
        var (min, max, pivot) = preset switch
        {
            Preset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            Preset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            Preset.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            Preset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            Preset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            Preset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            Preset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            Preset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            Preset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            Preset.TopStretch => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            Preset.MiddleStretch => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            Preset.BottomStretch => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            Preset.LeftStretch => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            Preset.CenterStretch => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)),
            Preset.RightStretch => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
        };
        rt.SetAnchors(min, max, pivot);
        var size = rt.SizeDelta;
        rt.SizeDelta = new Vector2(min.X == max.X ? width ?? size.X : 0, min.Y == max.Y ? height ?? size.Y : 0);
        rt.AnchoredPosition = Vector2.Zero;
        return target;
    }

    /// <summary>
    /// Insets from the parent's edges (left, top, right, bottom, as in padding). A stretched axis shrinks between
    /// them; a fixed axis keeps its size and moves off the edge it is anchored to.
    /// </summary>
    public static T Margins<T>(this T target, float left, float top, float right, float bottom) where T : class
    {
        var rt = RectOf(target);
        Vector2 min = rt.AnchorMin, max = rt.AnchorMax, pos = rt.AnchoredPosition;
        if (min.X != max.X) { rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y); rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y); }
        else rt.AnchoredPosition = pos = new Vector2(min.X <= 0 ? left : min.X >= 1 ? -right : pos.X, pos.Y);
        if (min.Y != max.Y) { rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom); rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top); }
        else rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, min.Y <= 0 ? bottom : min.Y >= 1 ? -top : pos.Y);
        return target;
    }

    /// <summary>
    /// Anchors the element to the part of its parent from <paramref name="anchorMin"/> to <paramref name="anchorMax"/>
    /// (shares of its width and height) and insets it from there (left, top, right, bottom, as in padding; a negative
    /// inset reaches past the anchor, so a band of fixed height on a bottom anchor has top = -(bottom + height)).
    /// </summary>
    public static T Within<T>(this T target, Vector2 anchorMin, Vector2 anchorMax, float left, float top, float right, float bottom) where T : class
    {
        var rt = RectOf(target);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return target;
    }

    /// <summary>The same margin on every side.</summary>
    public static T Margins<T>(this T target, float all) where T : class => target.Margins(all, all, all, all);

    public static T Size<T>(this T target, float width, float height) where T : class
    {
        RectOf(target).SizeDelta = new Vector2(width, height);
        return target;
    }

    /// <summary>Moves the element from where it is now (x right, y up); after <see cref="Anchor{T}"/>, from where its anchors put it.</summary>
    public static T Offset<T>(this T target, float x, float y) where T : class
    {
        RectOf(target).AnchoredPosition += new Vector2(x, y);
        return target;
    }

    /// <summary>What a layout group should give the element; a value below 0 leaves that one to the element.</summary>
    public static T Prefer<T>(this T target, float width = -1, float height = -1, float flexWidth = -1, float flexHeight = -1) where T : class
    {
        var go = ObjectOf(target);
        var le = go.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        le.FlexibleWidth = flexWidth;
        le.FlexibleHeight = flexHeight;
        le.LayoutPriority = 1;
        return target;
    }

    /// <summary>Inner padding of a layout group (left, top, right, bottom).</summary>
    public static GameObject Padding(this GameObject go, int left, int top, int right, int bottom)
    {
        var group = go.GetComponent<LayoutGroup>() ?? throw new InvalidOperationException($"'{go.Name}' has no layout group to pad.");
        group.Padding = new RectOffset(left, right, top, bottom);
        return go;
    }

    public static GameObject Padding(this GameObject go, int all) => go.Padding(all, all, all, all);

    /// <summary>How a layout group places its children when they do not fill it.</summary>
    public static GameObject Align(this GameObject go, TextAnchor alignment)
    {
        (go.GetComponent<LayoutGroup>() ?? throw new InvalidOperationException($"'{go.Name}' has no layout group.")).ChildAlignment = alignment;
        return go;
    }

    /// <summary>Grows to fit its children (vertically, horizontally or both), from its pivot.</summary>
    public static GameObject FitContent(this GameObject go, bool vertical = true, bool horizontal = false)
    {
        var fitter = go.GetOrAddComponent<ContentSizeFitter>();
        if (vertical) fitter.VerticalFit = FitMode.PreferredSize;
        if (horizontal) fitter.HorizontalFit = FitMode.PreferredSize;
        return go;
    }

    /// <summary>Pointer hits pass through the graphic.</summary>
    /// <summary>Words shown near the pointer when it rests on the element: what an icon button does.</summary>
    public static T Tip<T>(this T target, string text) where T : class
    {
        Tooltip.Set(ObjectOf(target), text);
        return target;
    }

    public static T NoHits<T>(this T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>A long text ends in an ellipsis on one line.</summary>
    public static Label Ellipsised(this Label label)
    {
        label.Ellipsis = true;
        return label;
    }

    /// <summary>A text that wraps onto as many lines as it needs.</summary>
    public static Label Wrapped(this Label label)
    {
        label.Wrap = true;
        return label;
    }

    public static T Hidden<T>(this T target) where T : class
    {
        ObjectOf(target).SetActive(false);
        return target;
    }

    /// <summary>Adds a component to the element and returns the component.</summary>
    public static TC Add<TC>(this GameObject go) where TC : Component, new() => go.AddComponent<TC>();

    private static GameObject ObjectOf(object target) => target switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        _ => throw new ArgumentException($"{target.GetType().Name} is not a scene object or a component."),
    };

    private static RectTransform RectOf(object target) =>
        ObjectOf(target).RectTransform ?? throw new InvalidOperationException($"'{ObjectOf(target).Name}' is not a UI element.");
}
