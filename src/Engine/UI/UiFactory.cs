using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>Builds widgets in the theme's look, wired as the toolkit expects (target graphics, captions, content).</summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaled against the reference resolution.</summary>
    public static GameObject Canvas(string name = "Canvas", float match = 0.5f, int sortOrder = 0)
    {
        var go = new GameObject(name, rectTransform: true);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Theme.ReferenceResolution;
        scaler.MatchWidthOrHeight = match;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.UpdateSize();
        return go;
    }

    public static GameObject Element(GameObject parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        if (size is { } s) go.RectTransform!.SizeDelta = s;
        return go;
    }

    public static Image Panel(GameObject parent, string name, Color color, float radius = 0, Vector2? size = null)
    {
        var go = Element(parent, name, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(GameObject parent, string name, string text, float size = Theme.BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var go = Element(parent, name);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.TextPrimary;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; accent buttons are green with dark text.</summary>
    public static Button Button(GameObject parent, string name, string caption, bool accent = false, Vector2? size = null, float radius = Theme.ButtonRadius)
    {
        var image = Panel(parent, name, accent ? Theme.Accent : Theme.RaisedSurface, radius, size ?? new Vector2(400, Theme.ControlHeight));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Text(image.GameObject, "Text", caption, Theme.BodySize, accent ? Theme.TextOnAccent : Theme.TextPrimary, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(24, 0, 24, 0);
        label.Ellipsis = true;
        label.FontStyle = accent ? FontStyle.Bold : FontStyle.Normal;
        return button;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Toggle(GameObject parent, string name, string caption, bool isOn = false, ToggleGroup? group = null)
    {
        var row = Element(parent, name, new Vector2(600, Theme.ControlHeight));
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Panel(row, "Box", Theme.RaisedSurface, 16, new Vector2(72, 72));
        box.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        box.RectTransform.AnchoredPosition = Vector2.Zero;
        var check = Panel(box.GameObject, "Checkmark", Theme.Accent, 12);
        check.RectTransform.Stretch(8, 8, 8, 8);
        check.RaycastTarget = false;
        check.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var mark = Element(check.GameObject, "Icon");
        mark.RectTransform!.Stretch(6, 6, 6, 6);
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = Icons.Sprite(IconKind.Check, 64);
        markImage.Color = Theme.TextOnAccent;
        markImage.RaycastTarget = false;
        var label = Text(row, "Label", caption);
        label.RectTransform.Stretch(100, 0, 0, 0);
        label.Ellipsis = true;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.PressScale = 1f;
        toggle.SetIsOnWithoutNotify(isOn);
                if (group != null) toggle.Group = group;
        return toggle;
    }

    /// <summary>A slider with a track, an accent fill and a round knob.</summary>
    public static Slider Slider(GameObject parent, string name, float min = 0, float max = 1, float value = 0, Vector2? size = null)
    {
        var root = Element(parent, name, size ?? new Vector2(600, Theme.SliderHeight));
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = Panel(root, "Background", Theme.Outline, Theme.SliderTrackHeight / 2);
        track.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(-Theme.SliderKnob, Theme.SliderTrackHeight);
        track.RaycastTarget = false;
        var fillArea = Element(root, "Fill Area");
        fillArea.RectTransform!.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        fillArea.RectTransform.SizeDelta = new Vector2(-Theme.SliderKnob, Theme.SliderTrackHeight);
        var fill = Panel(fillArea, "Fill", Theme.Accent, Theme.SliderTrackHeight / 2);
        fill.RaycastTarget = false;
        var handleArea = Element(root, "Handle Slide Area");
        handleArea.RectTransform!.Stretch(Theme.SliderKnob / 2, 0, Theme.SliderKnob / 2, 0);
        var handle = Panel(handleArea, "Handle", Theme.TextPrimary, Theme.SliderKnob / 2, new Vector2(Theme.SliderKnob, 0));
        handle.RaycastTarget = false;
        handle.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        handle.RectTransform.SizeDelta = new Vector2(Theme.SliderKnob, Theme.SliderKnob);
        var slider = root.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        root.AddComponent(new SliderKnob { Slider = slider, Handle = handle.RectTransform });
        return slider;
    }

    /// <summary>A text field on a rounded surface, with a placeholder; multi-line fields wrap and grow no further.</summary>
    public static InputField InputField(GameObject parent, string name, string placeholder, bool multiLine = false, Vector2? size = null)
    {
        var bg = Panel(parent, name, Theme.Field, Theme.InputRadius, size ?? new Vector2(600, multiLine ? 300 : Theme.ControlHeight));
        var area = Element(bg.GameObject, "Text Area");
        area.RectTransform!.Stretch(Theme.InputPadding, multiLine ? 20 : 0, Theme.InputPadding, multiLine ? 20 : 0);
        area.AddComponent<Mask>();
        var ph = Text(area, "Placeholder", placeholder, Theme.BodySize, Theme.TextSecondary, multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        ph.RectTransform.Stretch();
        ph.Ellipsis = !multiLine;
        var text = Text(area, "Text", "", Theme.BodySize, Theme.TextPrimary, multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.LineType = multiLine ? LineType.MultiLine : LineType.SingleLine;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.Text = "";
        return field;
    }

    /// <summary>A drop-down with a caption and a chevron.</summary>
    public static Dropdown Dropdown(GameObject parent, string name, IEnumerable<string> options, int value = 0, Vector2? size = null)
    {
        var bg = Panel(parent, name, Theme.Field, Theme.InputRadius, size ?? new Vector2(600, Theme.ControlHeight));
        var caption = Text(bg.GameObject, "Label", "");
        caption.RectTransform.Stretch(Theme.InputPadding, 0, 100, 0);
        caption.Ellipsis = true;
        var arrow = Element(bg.GameObject, "Arrow", new Vector2(48, 48));
        arrow.RectTransform!.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        arrow.RectTransform.AnchoredPosition = new Vector2(-Theme.InputPadding, 0);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = Icons.Sprite(IconKind.ChevronDown, 48);
        arrowImage.Color = Theme.TextSecondary;
        arrowImage.RaycastTarget = false;
        var dd = bg.GameObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        dd.AddOptions(options);
        dd.SetValueWithoutNotify(value);
        dd.RefreshShownValue();
        return dd;
    }

    /// <summary>A masked scroll view whose content is a column (or a row) sized to its children; a column has a scroll bar unless told.</summary>
    public static ScrollRect ScrollView(GameObject parent, string name, bool vertical = true, float spacing = Theme.CardGap, Vector2? size = null, bool scrollBar = true)
    {
        var root = Element(parent, name, size);
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        var viewport = Element(root, "Viewport");
        viewport.RectTransform!.Stretch();
        viewport.AddComponent<Mask>();
        scroll.Viewport = viewport.RectTransform;
        var content = Element(viewport, "Content");
        var crt = content.RectTransform!;
        if (vertical)
        {
            crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            crt.SizeDelta = Vector2.Zero;
            var group = content.AddComponent<VerticalLayoutGroup>();
            group.Spacing = spacing;
            group.ChildForceExpandHeight = false;
            group.ChildControlHeight = false;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            crt.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
            crt.SizeDelta = Vector2.Zero;
            var group = content.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = spacing;
            group.ChildForceExpandWidth = false;
            group.ChildControlWidth = false;
            content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        crt.AnchoredPosition = Vector2.Zero;
        scroll.Content = crt;
        if (vertical && scrollBar) ScrollBar.Attach(scroll);
        return scroll;
    }
}
