using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Lays out rectangles driven by layout components. A change marks the topmost ancestor of an unbroken chain of
/// layout groups; once a frame, before drawing, each marked root is laid out in four passes: horizontal sizes
/// (children first), horizontal placement (parents first, a self-sizing controller before a group on the same
/// object), then the same two vertically.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect);

    /// <summary>Queues the layout the rectangle takes part in for the next layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var go = rect.GameObject;
        // A destroyed rectangle lays out nothing; its parent marks itself when it lets go of it.
        if (go == null || go.DestroyedFlag) return;
        var ctx = UiContext.For(go.Runtime);
        if (ctx.LayoutRunning) return;
        var root = rect;
        var parent = rect.ParentRect;
        while (parent != null && HasActive<ILayoutGroup>(parent.GameObject))
        {
            root = parent;
            parent = parent.ParentRect;
        }
        if (root == rect && !HasActive<ILayoutController>(rect.GameObject)) return;
        ctx.QueueLayout(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        // The passes walk the tree with indexed loops and no delegates: a long list is laid out every frame
        // it scrolls or loads, and nothing here allocates.
        Calculate(root.GameObject, horizontal: true);
        Control(root.GameObject, horizontal: true);
        Calculate(root.GameObject, horizontal: false);
        Control(root.GameObject, horizontal: false);
    }

    private static void Calculate(GameObject go, bool horizontal)
    {
        if (!go.ActiveInHierarchy || go.RectTransform == null) return;
        // Children only matter to a group; deeper layouts are roots of their own.
        if (HasActive<ILayoutGroup>(go))
        {
            var children = go.Children;
            for (int i = 0; i < children.Count; i++) Calculate(children[i], horizontal);
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Failed(go, ex); }
        }
    }

    private static void Control(GameObject go, bool horizontal)
    {
        if (!go.ActiveInHierarchy || go.RectTransform == null) return;
        if (!HasActive<ILayoutController>(go)) return;
        var components = go.Components;
        // A self-sizing controller before a group on the same object.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController s && components[i].IsActiveAndEnabled) Set(go, s, horizontal);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController c and not ILayoutSelfController && components[i].IsActiveAndEnabled) Set(go, c, horizontal);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Control(children[i], horizontal);
    }

    private static void Set(GameObject go, ILayoutController controller, bool horizontal)
    {
        try
        {
            if (horizontal) controller.SetLayoutHorizontal();
            else controller.SetLayoutVertical();
        }
        catch (Exception ex) { Failed(go, ex); }
    }

    private static void Failed(GameObject go, Exception ex) => go.Runtime.Log.Error($"Layout of '{go.Name}' failed: {ex}");

    internal static bool HasActive<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
