using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI.Gallery;

/// <summary>
/// A developer's page of every widget in its states, in the app's theme: buttons, toggles, sliders, fields,
/// drop-downs, texts, images and fills, icons, scroll views and masks. Run it with the app's --gallery switch.
/// </summary>
public static class GalleryScene
{
    public static GameObject Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        var canvas = UiFactory.Canvas("Gallery");
        var bg = UiFactory.Panel(canvas, "Background", Theme.Background);
        bg.RectTransform.Stretch();

        var bar = UiFactory.Panel(canvas, "TopBar", Theme.Surface);
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        bar.RectTransform.SizeDelta = new Vector2(0, Theme.TopBarHeight);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var back = IconButton(bar.GameObject, "Back", IconKind.Back);
        back.GameObject.AddComponent<Tooltip>().Text = "Back";
        back.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        back.RectTransform.AnchoredPosition = new Vector2(Theme.OuterMargin, 0);
        var title = UiFactory.Text(bar.GameObject, "Title", "Widget gallery", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Stretch(160, 0, 160, 0);
        var home = IconButton(bar.GameObject, "Home", IconKind.Home);
        home.GameObject.AddComponent<Tooltip>().Text = "Home";
        home.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        home.RectTransform.AnchoredPosition = new Vector2(-Theme.OuterMargin, 0);

        var scroll = UiFactory.ScrollView(canvas, "Scroll", vertical: true, spacing: Theme.CardGap);
        scroll.RectTransform.Stretch(0, 0, 0, Theme.TopBarHeight);
        var content = scroll.Content!.GameObject;
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = new RectOffset((int)Theme.OuterMargin, (int)Theme.OuterMargin, 40, 200);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildControlHeight = true;

        // ---- buttons ----
        var buttons = Card(content, "Buttons");
        var row1 = Row(buttons, "Row1");
        UiFactory.Button(row1, "Primary", "Download", accent: true, size: new Vector2(0, Theme.ControlHeight));
        UiFactory.Button(row1, "Secondary", "Cancel", size: new Vector2(0, Theme.ControlHeight));
        var row2 = Row(buttons, "Row2");
        var disabled = UiFactory.Button(row2, "Disabled", "Disabled", size: new Vector2(0, Theme.ControlHeight));
        disabled.Interactable = false;
        var pill = UiFactory.Button(row2, "Pill", "Install", accent: true, size: new Vector2(0, Theme.ControlHeight), radius: Theme.ControlHeight / 2);
        var toastButton = UiFactory.Button(buttons, "Toast", "Show a toast", size: new Vector2(0, Theme.ControlHeight));
        toastButton.OnClick.AddListener(() => runtime.Platform.Toasts.Show("Seed copied to the clipboard"));
        pill.OnClick.AddListener(() => runtime.Platform.Toasts.Show("Installing…"));

        // ---- toggles ----
        var toggles = Card(content, "Toggles");
        UiFactory.Toggle(toggles, "On", "Notifications", isOn: true);
        UiFactory.Toggle(toggles, "Off", "Show new first", isOn: false);
        var groupRow = Row(toggles, "Group");
        var group = groupRow.AddComponent<ToggleGroup>();
        UiFactory.Toggle(groupRow, "Small", "Small", true, group);
        UiFactory.Toggle(groupRow, "Large", "Large", false, group);
        var hearts = Row(toggles, "Hearts");
        HeartToggle(hearts, "HeartOn", true);
        HeartToggle(hearts, "HeartOff", false);

        // ---- sliders ----
        var sliders = Card(content, "Sliders");
        var readout = UiFactory.Text(sliders, "Value", "Health 40", Theme.CaptionSize, Theme.TextSecondary);
        readout.RectTransform.SizeDelta = new Vector2(0, 50);
        var s1 = UiFactory.Slider(sliders, "Health", 1, 100, 40);
        s1.WholeNumbers = true;
        s1.OnValueChanged.AddListener(v => readout.Text = $"Health {v:0}");
        var progress = UiFactory.Slider(sliders, "Progress", 0, 1, 0.7f);
        progress.Interactable = false;

        // ---- fields ----
        var fields = Card(content, "Fields");
        UiFactory.InputField(fields, "Search", "Search mods", size: new Vector2(0, Theme.ControlHeight));
        var filled = UiFactory.InputField(fields, "Name", "Name", size: new Vector2(0, Theme.ControlHeight));
        filled.Text = "Steve's castle <b>deluxe</b>";
        // The focused state: the caret and a selection.
        runtime.Tasks.Start(FocusLater(filled), null);
        var number = UiFactory.InputField(fields, "Number", "Health (integer)", size: new Vector2(0, Theme.ControlHeight));
        number.ContentType = ContentType.IntegerNumber;
        number.Text = "-42";
        var multi = UiFactory.InputField(fields, "Notes", "Notes", multiLine: true, size: new Vector2(0, 300));
        multi.Text = "A multi-line field wraps its text and keeps Enter for new lines.\nSecond line.";
        UiFactory.Dropdown(fields, "Language", ["English", "Deutsch", "Español", "Français", "Português", "Русский", "日本語", "中文"], 0, new Vector2(0, Theme.ControlHeight));

        // ---- texts ----
        var texts = Card(content, "Texts");
        var t1 = UiFactory.Text(texts, "Title", "Title 64", Theme.TitleSize);
        t1.FontStyle = FontStyle.Bold;
        t1.RectTransform.SizeDelta = new Vector2(0, 80);
        UiFactory.Text(texts, "Section", "Section title 52", Theme.SectionTitleSize).RectTransform.SizeDelta = new Vector2(0, 66);
        UiFactory.Text(texts, "Body", "Body text 40 with <color=#5DBB4A>colour</color> and <b>bold</b> mark-up", Theme.BodySize).RectTransform.SizeDelta = new Vector2(0, 54);
        UiFactory.Text(texts, "Caption", "Caption 32 in the secondary colour", Theme.CaptionSize, Theme.TextSecondary).RectTransform.SizeDelta = new Vector2(0, 44);
        var ell = UiFactory.Text(texts, "Ellipsis", "A very long entry name that does not fit in one list cell ellipsises", Theme.BodySize);
        ell.Ellipsis = true;
        ell.RectTransform.SizeDelta = new Vector2(0, 54);
        var wrap = UiFactory.Text(texts, "Wrap", "Descriptions wrap onto as many lines as they need, with line spacing 1.2, and never clip a word in half.", Theme.BodySize, Theme.TextSecondary, TextAnchor.UpperLeft);
        wrap.LineSpacing = Theme.LineSpacing;
        wrap.RectTransform.SizeDelta = new Vector2(0, 200);
        var fit = UiFactory.Text(texts, "BestFit", "Best fit shrinks long text into its box", Theme.BodySize, Theme.NewBadge);
        fit.BestFit = true;
        fit.MinSize = 20;
        fit.MaxSize = 60;
        fit.Wrap = false;
        fit.RectTransform.SizeDelta = new Vector2(0, 70);

        // ---- images ----
        var images = Card(content, "Images");
        var imgRow = Row(images, "Row", 200);
        var tex = Checker(64);
        var rounded = UiFactory.Panel(imgRow, "Rounded", Color.White, Theme.CardRadius);
        rounded.Texture = tex;
        var corners = UiFactory.Panel(imgRow, "Corners", Theme.Accent);
        corners.CornerRadii = new CornerRadii(0, 60, 0, 60);
        var fillH = UiFactory.Panel(imgRow, "FillH", Theme.Favourite, 20);
        fillH.FillAmount = 0.6f;
        var fillR = UiFactory.Panel(imgRow, "FillRadial", Theme.NewBadge);
        fillR.FillMethod = FillMethod.Radial;
        fillR.FillAmount = 0.7f;
        var badge = UiFactory.Panel(imgRow, "Badge", Theme.NewBadge, 30);
        var badgeText = UiFactory.Text(badge.GameObject, "Text", "NEW", Theme.CaptionSize, Theme.TextOnBadge, TextAnchor.MiddleCenter);
        badgeText.FontStyle = FontStyle.Bold;
        badgeText.RectTransform.Stretch();

        // ---- icons ----
        var icons = Card(content, "Icons");
        var grid = UiFactory.Element(icons, "Grid");
        grid.RectTransform!.SizeDelta = new Vector2(0, 3 * 96 + 2 * 24);
        var gl = grid.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(Theme.IconTarget, Theme.IconTarget);
        gl.Spacing = new Vector2(24, 24);
        gl.Constraint = GridConstraint.FixedColumnCount;
        gl.ConstraintCount = 7;
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var cell = UiFactory.Element(grid, kind.ToString());
            var icon = cell.AddComponent<Image>();
            icon.Sprite = Icons.Sprite(kind, 96);
            icon.Color = kind == IconKind.HeartFilled ? Theme.Favourite : Theme.TextPrimary;
            icon.PreserveAspect = true;
        }

        // ---- horizontal scroll with chips ----
        var chipsCard = Card(content, "Chips");
        var chips = UiFactory.ScrollView(chipsCard, "Bar", vertical: false, spacing: 20, size: new Vector2(0, Theme.ChipHeight));
        string[] names = ["All", "New", "Favourites", "Castles", "Cities", "Survival", "Parkour", "Redstone", "Horror"];
        for (int i = 0; i < names.Length; i++)
        {
            var chip = UiFactory.Button(chips.Content!.GameObject, names[i], names[i], accent: i == 0, size: new Vector2(60 + names[i].Length * 26, Theme.ChipHeight), radius: Theme.ChipRadius);
            chip.GetComponentInChildren<Label>()!.Ellipsis = false;
        }
        EdgeFade.Attach(chips, Theme.Surface);

        // ---- nested masks ----
        var masks = Card(content, "Masks");
        var outer = UiFactory.Panel(masks, "Outer", Theme.RaisedSurface, 0, new Vector2(0, 220));
        outer.GameObject.AddComponent<Mask>();
        var inner = UiFactory.Panel(outer.GameObject, "Inner", Theme.Outline, 0, new Vector2(500, 300));
        inner.RectTransform.AnchoredPosition = new Vector2(200, 0);
        inner.GameObject.AddComponent<Mask>();
        var clipped = UiFactory.Text(inner.GameObject, "Clipped", "Clipped by two masks at once", Theme.SectionTitleSize, Theme.Accent, TextAnchor.MiddleCenter);
        clipped.RectTransform.SizeDelta = new Vector2(900, 120);

        return canvas;
    }

    /// <summary>A rounded card with a heading whose height follows what is put in it.</summary>
    private static GameObject Card(GameObject parent, string name)
    {
        var card = UiFactory.Panel(parent, name, Theme.Surface, Theme.CardRadius);
        var v = card.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset((int)Theme.OuterMargin, (int)Theme.OuterMargin, 28, (int)Theme.OuterMargin);
        v.Spacing = 24;
        v.ChildForceExpandHeight = false;
        v.ChildControlHeight = false;
        var label = UiFactory.Text(card.GameObject, "Heading", name, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        label.RectTransform.SizeDelta = new Vector2(0, 44);
        return card.GameObject;
    }

    private static GameObject Row(GameObject parent, string name, float height = Theme.ControlHeight)
    {
        var row = UiFactory.Element(parent, name, new Vector2(0, height));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        return row;
    }

    private static Button IconButton(GameObject parent, string name, IconKind kind)
    {
        var hit = UiFactory.Panel(parent, name, Color.Clear, Theme.IconTarget / 2, new Vector2(Theme.IconTarget, Theme.IconTarget));
        var icon = UiFactory.Element(hit.GameObject, "Icon", new Vector2(Theme.IconSize, Theme.IconSize));
        var image = icon.AddComponent<Image>();
        image.Sprite = Icons.Sprite(kind, 96);
        image.Color = Theme.TextPrimary;
        image.RaycastTarget = false;
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    private static void HeartToggle(GameObject parent, string name, bool on)
    {
        var hit = UiFactory.Panel(parent, name, Color.Clear, 0, new Vector2(Theme.IconTarget, Theme.IconTarget));
        var outline = UiFactory.Element(hit.GameObject, "Outline", new Vector2(Theme.IconSize, Theme.IconSize));
        var off = outline.AddComponent<Image>();
        off.Sprite = Icons.Sprite(IconKind.Heart, 96);
        off.Color = Theme.TextSecondary;
        off.RaycastTarget = false;
        var filled = UiFactory.Element(hit.GameObject, "Filled", new Vector2(Theme.IconSize, Theme.IconSize));
        var onImage = filled.AddComponent<Image>();
        onImage.Sprite = Icons.Sprite(IconKind.HeartFilled, 96);
        onImage.Color = Theme.Favourite;
        onImage.RaycastTarget = false;
        var toggle = hit.GameObject.AddComponent<Toggle>();
        toggle.Graphic = onImage;
        toggle.OffGraphic = off;
        toggle.PressScale = Theme.PressScale;
        toggle.TargetGraphic = null;
        toggle.IsOn = on;
        onImage.Tint = Color.White with { A = on ? 1 : 0 };
        off.Tint = Color.White with { A = on ? 0 : 1 };
    }

    private static System.Collections.IEnumerator FocusLater(InputField field)
    {
        yield return null;
        field.ActivateInputField();
        field.CaretPosition = 8;
        field.OnKey(Host.Key.End, Host.KeyModifiers.Shift);
    }

    private static Texture2D Checker(int size)
    {
        var t = new Texture2D(size, size) { Name = "gallery-checker", FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool a = ((x / 8) + (y / 8)) % 2 == 0;
                t.SetPixel(x, y, a ? new Color32(93, 187, 74, 255) : new Color32(44, 49, 55, 255));
            }
        t.Apply();
        return t;
    }
}
