using System.Numerics;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// The skin studio screen (panel 4). This half is the editor: a 64 x 64 skin painted on the player model through
/// the texture coordinate under the pointer, with four tools, five brush sizes, two layers, a both-layers view,
/// colour swatches and a colour pad; the undo history is <see cref="UndoHistory"/>.
/// </summary>
public sealed partial class PanelSkinMakerControllerTarnelAndroid : Component, IShortcutHandler, IFilesDropHandler
{
    public const int SkinSize = 64;

    // ---- screen references ----
    public GameObject? panelDrawYourSkinTarnelAndroid;
    public GameObject? panelPickModelForYourSkinTarnelAndroid;
    public Button? btnStartDrawYourSkinTarnelAndroid;
    public Button? btnBackpanelPickModelForYourSkinTarnelAndroid;
    public Button[] btnSkinMakerTarnelAndroid = [];
    public Button[] btnCountDrawPixelsTarnelAndroid = [];
    public GameObject? panelPickPixelsCountToDrawTarnelAndroid;
    public Button[] colorPickTarnelAndroid = [];
    public Image? currentImageColorTarnelAndroid;
    public GameObject? goPalleteTarnelAndroid;
    public Image? PalleteImageTarnelAndroid;
    public Image? PickerColorInside;
    public Button? confirmColorPalleteTarnelAndroid;
    public Button? backPalleteTarnelAndroid;
    public Button? openPalitraTarnelAndroid;
    public Button? btnLayerTarnelAndroid;
    public RectTransformEvents? btnRawViewTarnelAndroid;
    public RollingModelTarnelAndroid? rollingModelTarnelAndroid;
    public ModelStage? modelStage;
    public TitleAutoSwipePickModelsTarnelAndroid? titleAutoSwipePickModels;
    public IconCameraScreenTarnelAndroid? iconCameraScreenTarnelAndroid;
    public CanvasScaler? canvasScaler;
    public Transform[] needToFixScaleTarnelAndroid = [];
    public Template[] modelTemplates = [];

    public Button? exportPng;

    /// <summary>The layer button's colour while the overlay layer is active, and while the body layer is.</summary>
    public Color layerOverlayColour = Color.White, layerBodyColour = new(1, 1, 1, 0.2f);

    /// <summary>The both-layers button's colour while it is held, and otherwise.</summary>
    public Color rawViewHeldColour = new(1, 1, 1, 0.2f), rawViewIdleColour = Color.White;

    /// <summary>The last colours painted with, newest first; each is a swatch that makes its colour current.</summary>
    public Button[] recentColours = [];
    public readonly List<Color> RecentColours = [];

    /// <summary>The skin laid flat beside the model: every stroke shows there at once, and it can be painted on too.</summary>
    public RawImage? flatSkin;
    public InputField? hexField;
    public Toggle? mirrorToggle;

    /// <summary>
    /// How far templates 3 to 5 are moved to the left, in model units (a player is 32 tall). The design's 50
    /// units belong to a scene of another scale; the slim body needs no shift here.
    /// </summary>
    public float slimTemplateShift;

    // ---- editing state ----
    public Texture2D? _texDrawTarnelAndroid;
    public GameObject? _current3dModelTarnelAndroid;
    public Quaternion _current3dModelStartRotationTarnelAndroid = Quaternion.Identity;
    public MeshRenderer? _innerLayerRenderer;
    public MeshRenderer? _outerLayerRenderer;
    public Material _shownMaterial = new("SkinShown") { Mode = MaterialMode.Cutout, DoubleSided = true };
    /// <summary>The layer not being painted shows faintly, so the painted one can be placed on the body.</summary>
    public Material _hiddenMaterial = new("SkinHidden") { Mode = MaterialMode.Transparent, Color = new Color(1, 1, 1, 0.3f) };
    public bool _outerLayer;
    public int _currentMakerBtnActiveTarnelAndroid;
    public int _currentCountDrawPixelsTarnelAndroid;
    public bool wasTouchStartOnSkinTarv;
    public bool _needToSaveTarnelAndroid;
    public bool _isSaveTarnelAndroid = true;
    public float _sizeScaleTarnelAndroid = 1f;
    public Texture2D? _texTarnelAndroid;

    /// <summary>Raised whenever the drawing texture changed (painting, fill, undo): previews refresh from it.</summary>
    public event Action? DrawTextureChanged;

    /// <summary>The last skin image handed in from outside the studio.</summary>
    public Texture2D? LastHandedSkin { get; private set; }

    public Color CurrentColor
    {
        get => currentImageColorTarnelAndroid?.Color ?? _fallbackColor;
        set
        {
            _fallbackColor = value;
            if (currentImageColorTarnelAndroid != null) currentImageColorTarnelAndroid.Color = value;
            MarkSwatchOf(value);
        }
    }

    /// <summary>The group key of the swatches' sprite swap.</summary>
    public const string SwatchGroup = "swatches";

    /// <summary>The swatch of a colour shows chosen; a colour from elsewhere (the pad, the picker) leaves none chosen.</summary>
    private void MarkSwatchOf(Color colour)
    {
        var want = colour.ToColor32();
        var chosen = colorPickTarnelAndroid.FirstOrDefault(b => b.GetComponent<Image>()?.Color.ToColor32() == want)?.GetComponent<ToggleButtonSpriteSwap>();
        foreach (var swatch in colorPickTarnelAndroid)
            swatch.GetComponent<ToggleButtonSpriteSwap>()?.OnSomeSpriteSwapButtonClicked(chosen, SwatchGroup);
    }

    private Color _fallbackColor = Color.Black;
    private bool _setUp;

    public PanelSkinMakerControllerTarnelAndroid() => History = new UndoHistory(CurrentState, RestoreState);

    protected override void Awake() => SetUp();

    /// <summary>Once, before first use: the layout scale, the wiring, swatch 0 and size 0, panels hidden, undo and redo off.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        ComputeLayoutScale();
        btnLayerTarnelAndroid?.OnClick.AddListener(LayerButtonCLicked);
        if (btnRawViewTarnelAndroid != null)
        {
            btnRawViewTarnelAndroid.OnPointerDown += RawViewButtonPointerDown;
            btnRawViewTarnelAndroid.OnPointerUp += RawViewButtonPointerUp;
        }
        for (int i = 0; i < btnCountDrawPixelsTarnelAndroid.Length; i++)
        {
            int n = i;
            btnCountDrawPixelsTarnelAndroid[i].OnClick.AddListener(() =>
            {
                foreach (var b in btnCountDrawPixelsTarnelAndroid) b.GetComponent<EffectSelectDeselectCountDrawPixelsTarnelAndroid>()?.DeSelectThisBtnTarnelAndroid();
                btnCountDrawPixelsTarnelAndroid[n].GetComponent<EffectSelectDeselectCountDrawPixelsTarnelAndroid>()?.SelectThisBtnTarnelAndroid();
                _currentCountDrawPixelsTarnelAndroid = n;
            });
        }
        if (btnCountDrawPixelsTarnelAndroid.Length > 0) btnCountDrawPixelsTarnelAndroid[0].Press();
        for (int i = 0; i < btnSkinMakerTarnelAndroid.Length; i++)
        {
            int n = i;
            btnSkinMakerTarnelAndroid[i].OnClick.AddListener(() => SelectTool(n));
        }
        for (int i = 0; i < colorPickTarnelAndroid.Length; i++)
        {
            int n = i;
            colorPickTarnelAndroid[i].OnClick.AddListener(() => SetActiveBtnColorAndPickColorTarnelAndroid(n));
        }
        if (colorPickTarnelAndroid.Length > 0) SetActiveBtnColorAndPickColorTarnelAndroid(0);
        openPalitraTarnelAndroid?.OnClick.AddListener(() =>
        {
            // The pad opens on the colour in use, so "Use" without a touch keeps it; its marker sits on the
            // pad's nearest colour and the hex field shows the colour's code.
            if (PickerColorInside != null) PickerColorInside.Color = CurrentColor;
            goPalleteTarnelAndroid?.SetActive(true);
            PlacePadMarkerNear(CurrentColor);
            ShowHex(CurrentColor);
        });
        confirmColorPalleteTarnelAndroid?.OnClick.AddListener(() =>
        {
            goPalleteTarnelAndroid?.SetActive(false);
            if (PickerColorInside != null) CurrentColor = PickerColorInside.Color;
        });
        backPalleteTarnelAndroid?.OnClick.AddListener(() => goPalleteTarnelAndroid?.SetActive(false));
        btnStartDrawYourSkinTarnelAndroid?.OnClick.AddListener(() =>
        {
            SetMatch(0.2f);
            InitNewCurrent3DModelTarnelAndroid(null, false);
        });
        btnBackpanelPickModelForYourSkinTarnelAndroid?.OnClick.AddListener(CloseModelPicker);
        exportPng?.OnClick.AddListener(() => ExportPng());
        for (int i = 0; i < recentColours.Length; i++)
        {
            int n = i;
            recentColours[i].OnClick.AddListener(() => { if (n < RecentColours.Count) CurrentColor = RecentColours[n]; });
        }
        ShowRecentColours();
        hexField?.OnValueChanged.AddListener(SetColourFromHex);
        _texTarnelAndroid = PalleteImageTarnelAndroid?.Texture ?? PalleteImageTarnelAndroid?.Sprite?.Texture;
        History.WireButtons();
        SetUpList();
        goPalleteTarnelAndroid?.SetActive(false);
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
        History.SetButtons(false, false);
    }

    private void CloseModelPicker()
    {
        SetMatch(0.2f);
        panelPickModelForYourSkinTarnelAndroid?.SetActive(false);
    }

    // Leaving the studio (the home button) closes an open model picker, so the match it set goes with it and
    // the studio opens on its list next time.
    protected override void OnDisable()
    {
        if (panelPickModelForYourSkinTarnelAndroid is { ActiveSelf: true }) CloseModelPicker();
    }

    private void SetMatch(float match)
    {
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = match;
    }

    private void SelectTool(int i)
    {
        SetActiveBtnMakerColorTarnelAndroid(i);
        _currentMakerBtnActiveTarnelAndroid = i;
        if (panelPickPixelsCountToDrawTarnelAndroid != null)
        {
            Runtime.Tweens.Kill(panelPickPixelsCountToDrawTarnelAndroid.Transform);
            panelPickPixelsCountToDrawTarnelAndroid.SetActive(((SkinTool)i).UsesBrush());
        }
    }

    /// <summary>The tool now in use (the button index of <see cref="_currentMakerBtnActiveTarnelAndroid"/>).</summary>
    public SkinTool CurrentTool => (SkinTool)_currentMakerBtnActiveTarnelAndroid;

    /// <summary>
    /// The layout scale from the safe area (see the studio's design); fixed objects and the icon camera follow it. The
    /// rule is made for phone screens: a window wider than a phone's shape counts as a phone-shaped one as wide, since
    /// the rule shrinks the model as the shape nears a square, to nothing at all in a square window (the icon camera
    /// with it, onto the model).
    /// </summary>
    private void ComputeLayoutScale()
    {
        var safe = Runtime.Platform.Screen.SafeArea;
        var (w, h) = PhoneShaped(safe.Width, safe.Height);
        if (w <= 0 || h <= 0) return;
        var (s, fixedScale) = LayoutScaleFor(w, h);
        _sizeScaleTarnelAndroid = s;
        if (iconCameraScreenTarnelAndroid?.cameraTarnelAndroid is { } cam) cam.Transform.LocalPosition *= s;
        foreach (var t in needToFixScaleTarnelAndroid) t.LocalScale *= fixedScale;
    }

    /// <summary>The area a window's safe area counts as for the layout scale: itself, or as tall as a phone as wide is when shorter.</summary>
    public static (float W, float H) PhoneShaped(float w, float h)
    {
        var phone = Theme.ReferenceResolution;
        return (w, h * phone.X < w * phone.Y ? w * phone.Y / phone.X : h);
    }

    /// <summary>The layout scale for a safe area, as <see cref="ComputeLayoutScale"/> finds it (and the fixed objects' factor).</summary>
    public static (float Scale, float FixedScale) LayoutScaleFor(float w, float h)
    {
        float hs = h / 2535f;
        float s = 1 - h / w;
        s = w < 1284 ? MathF.Abs(s) : MathF.Max(0.6f, hs - (w / 1284f - 1));
        return (s, s < hs ? hs : s);
    }

    /// <summary>Opens the editor on the model picker's current template: a new skin, a saved one, or an imported image.</summary>
    public void InitNewCurrent3DModelTarnelAndroid(Texture2D? texture, bool importedTexture)
    {
        SetUp();
        _openedFrame = Runtime.Clock.FrameCount;
        _outerLayer = false;
        if (_current3dModelTarnelAndroid != null) GameObject.DestroyImmediate(_current3dModelTarnelAndroid);
        if (texture == null || importedTexture) StartNewSkinRecord();
        ClearUndo();
        History.SetButtons(false, false);
        if (inputFieldNameTarnelAndroid?.TextComponent is { } nameText) nameText.Color = Color.White;
        panelPickModelForYourSkinTarnelAndroid?.SetActive(false);
        panelDrawYourSkinTarnelAndroid?.SetActive(true);
        if (btnCountDrawPixelsTarnelAndroid.Length > 0) btnCountDrawPixelsTarnelAndroid[0].Press();
        if (btnSkinMakerTarnelAndroid.Length > (int)SkinTool.Pencil) btnSkinMakerTarnelAndroid[(int)SkinTool.Pencil].Press();
        else SelectTool((int)SkinTool.Pencil);

        int page = Math.Clamp(titleAutoSwipePickModels?._currentActivePointTitleTarnelAndroid ?? 0, 0, Math.Max(0, modelTemplates.Length - 1));
        var template = modelTemplates.Length > 0 ? modelTemplates[page] : PlayerModelTemplates.Create()[page];
        var model = modelStage != null ? modelStage.AddFromTemplate(template) : template.Instantiate(rollingModelTarnelAndroid?.GameObject);
        model.Transform.LocalScale *= _sizeScaleTarnelAndroid;
        _current3dModelStartRotationTarnelAndroid = model.Transform.LocalRotation;
        if (page is 3 or 4 or 5) model.Transform.LocalPosition -= new Vector3(slimTemplateShift, 0, 0);
        _current3dModelTarnelAndroid = model;

        var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
        _texDrawTarnelAndroid = new Texture2D(SkinSize, SkinSize) { Name = "drawing texture", FilterMode = FilterMode.Point };
        var source = texture ?? renderers.FirstOrDefault()?.SharedMaterial?.MainTexture;
        if (renderers.FirstOrDefault()?.SharedMaterial?.MainTexture != null && source is { Width: SkinSize, Height: SkinSize, IsCompressed: false })
            _texDrawTarnelAndroid.SetPixels32(source.GetPixels32());
        _texDrawTarnelAndroid.Apply();
        foreach (var r in renderers)
        {
            var m = new Material(r.SharedMaterial ?? _shownMaterial) { MainTexture = _texDrawTarnelAndroid };
            r.Material = m;
        }
        if (flatSkin != null) flatSkin.Texture = _texDrawTarnelAndroid;
        _innerLayerRenderer = renderers.ElementAtOrDefault(0);
        _outerLayerRenderer = renderers.ElementAtOrDefault(1);
        rollingModelTarnelAndroid?.Initialize3DModelTarnelAndroid(model, page);
        _isSaveTarnelAndroid = true;
        LayerButtonCLicked();
        DrawTextureChanged?.Invoke();
    }

    /// <summary>Opens the editor on an image from outside the studio, as a new unnamed skin.</summary>
    public void StartEditFromRandomizer(Texture2D texture)
    {
        LastHandedSkin = texture;
        var skin = SkinTextures.ToModernLayout(texture);
        if (skin.Width != SkinSize || skin.Height != SkinSize)
        {
            Runtime.Platform.Toasts.Show($"Only 64 x 64 skins can be edited; this one is {skin.Width} x {skin.Height}.");
            Runtime.Log.Warning($"A {skin.Width} x {skin.Height} picture was not opened in the skin editor.");
            return;
        }
        InitNewCurrent3DModelTarnelAndroid(skin, true);
    }

    /// <summary>Larger files are not read: a skin picture is a few kilobytes.</summary>
    public const long MaxDroppedFileBytes = SkinTextures.MaxFileBytes;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A PNG dropped onto the window opens as a new skin (a 64 x 32 one in the 64 x 64 layout); anything else
    /// is refused with a toast and the skin being edited stays as it is. Only a regular file of a skin's size
    /// limit is read, and a picture whose header gives another size is refused before it is decoded.
    /// </summary>
    public void OpenDroppedFile(string path)
    {
        string name = Path.GetFileName(path);
        var bytes = BoundedFile.TryRead(path, MaxDroppedFileBytes, out var unread);
        if (bytes == null) Runtime.Log.Warning($"The dropped file {name} was not read: {unread}.");
        if (bytes == null || !bytes.AsSpan().StartsWith(PngSignature))
        {
            Runtime.Platform.Toasts.Show("Only PNG skins can be opened here.");
            Runtime.Log.Warning($"The dropped file {name} is not a PNG picture; it was not opened.");
            return;
        }
        if (EncodedPictureHeader.TryRead(bytes, out int width, out int height, out _) && !SkinTextures.IsSkinSize(width, height))
        {
            RefuseDroppedSize(name, width, height);
            return;
        }
        var skin = SkinTextures.Decode(bytes, name);
        if (skin == null)
        {
            Runtime.Platform.Toasts.Show("This PNG could not be read.");
            Runtime.Log.Warning($"The dropped file {name} could not be decoded.");
            return;
        }
        if (skin.Width != SkinSize || skin.Height != SkinSize)
        {
            RefuseDroppedSize(name, skin.Width, skin.Height);
            return;
        }
        Runtime.Log.Info($"Opened the dropped skin {name}.");
        InitNewCurrent3DModelTarnelAndroid(skin, true);
    }

    private void RefuseDroppedSize(string name, int width, int height)
    {
        Runtime.Platform.Toasts.Show($"Only 64 x 64 and 64 x 32 skins can be opened; this one is {width} x {height}.");
        Runtime.Log.Warning($"The dropped {width} x {height} picture {name} was not opened in the skin editor.");
    }

    /// <summary>A colour typed as hex ("#RGB", "#RRGGBB", "#RRGGBBAA") becomes the pad's chosen colour and the current one.</summary>
    public void SetColourFromHex(string text)
    {
        var t = (text ?? "").Trim();
        if (!t.StartsWith('#')) t = "#" + t;
        if (t.Length is not (4 or 7 or 9) || !Color.TryParseHex(t, out var colour)) return;
        CurrentColor = colour;
        if (PickerColorInside != null) PickerColorInside.Color = colour;
    }

    /// <summary>Writes the skin as a PNG into the user's pictures, under "BlockShelf skins".</summary>
    public string? ExportPng()
    {
        if (_texDrawTarnelAndroid == null) return null;
        var name = inputFieldNameTarnelAndroid?.Text is { Length: > 0 } typed && _canSaveCorrectNameTarnelAndroid ? typed : "skin";
        var path = Runtime.Platform.Gallery.Save(_texDrawTarnelAndroid.EncodeToPng(), "BlockShelf skins", name + "_" + DateTime.Now.ToString("yyyyMMdd_HHmmss") + ".png");
        Runtime.Platform.Toasts.Show(path != null ? "Skin saved to your pictures" : "The skin could not be saved to your pictures");
        return path;
    }

    // ---- layers ----

    public void LayerButtonCLicked()
    {
        _outerLayer = !_outerLayer;
        if (btnLayerTarnelAndroid?.GetComponent<Image>() is { } image) image.Color = _outerLayer ? layerOverlayColour : layerBodyColour;
        ApplyLayers();
    }

    private void ApplyLayers()
    {
        var active = _outerLayer ? _outerLayerRenderer : _innerLayerRenderer;
        var other = _outerLayer ? _innerLayerRenderer : _outerLayerRenderer;
        SetLayer(active, _shownMaterial, true);
        SetLayer(other, _hiddenMaterial, false);
    }

    private void SetLayer(MeshRenderer? renderer, Material material, bool collider)
    {
        if (renderer == null) return;
        renderer.Material = new Material(material) { MainTexture = _texDrawTarnelAndroid };
        if (renderer.GetComponent<MeshCollider>() is { } c) c.Enabled = collider;
    }

    public void RawViewButtonPointerDown(PointerEventData e)
    {
        if (btnRawViewTarnelAndroid?.GetComponent<Image>() is { } image) image.Color = rawViewHeldColour;
        SetLayer(_innerLayerRenderer, _shownMaterial, false);
        SetLayer(_outerLayerRenderer, _shownMaterial, false);
    }

    public void RawViewButtonPointerUp(PointerEventData e)
    {
        if (btnRawViewTarnelAndroid?.GetComponent<Image>() is { } image) image.Color = rawViewIdleColour;
        ApplyLayers();
    }

    // ---- colours and tools ----

    public void SetActiveBtnMakerColorTarnelAndroid(int i)
    {
        for (int k = 0; k < btnSkinMakerTarnelAndroid.Length; k++)
        {
            var look = btnSkinMakerTarnelAndroid[k].GetComponent<BtnsEffectSelectDeselectMakerTarnelAndroid>();
            if (k == i) look?.SelectThisBtnTarnelAndroid(); else look?.DeSelectThisBtnTarnelAndroid();
        }
    }

    public void SetActiveBtnColorAndPickColorTarnelAndroid(int i)
    {
        if (i < 0 || i >= colorPickTarnelAndroid.Length) return;
        if (colorPickTarnelAndroid[i].GetComponent<Image>() is { } image) CurrentColor = image.Color;
    }

    // ---- painting ----

    /// <summary>The brush square of the current size around a pixel; coordinates wrap round the edges.</summary>
    public void DrawPixelsBrushAndEraserTarnelAndroid(Vector2 pixelUV, Color currentColor)
    {
        if (_texDrawTarnelAndroid == null) return;
        _isSaveTarnelAndroid = false;
        int px = (int)pixelUV.X, py = (int)pixelUV.Y;
        int n = _currentCountDrawPixelsTarnelAndroid;
        int from = -(n / 2), to = n - n / 2;
        var c = currentColor.ToColor32();
        bool mirror = mirrorToggle?.IsOn == true;
        for (int dy = from; dy <= to; dy++)
            for (int dx = from; dx <= to; dx++)
            {
                int x = Wrap(px + dx), y = Wrap(py + dy);
                _texDrawTarnelAndroid.SetPixel(x, y, c);
                if (mirror && SkinMirror.Mirror(x, SkinSize - 1 - y, Shape) is var (mx, my)) _texDrawTarnelAndroid.SetPixel(mx, SkinSize - 1 - my, c);
            }
        _texDrawTarnelAndroid.Apply();
        DrawTextureChanged?.Invoke();
    }

    private PlayerModelShape Shape => _current3dModelTarnelAndroid?.GetComponent<PlayerModel>()?.Shape ?? PlayerModelShape.Classic;

    private static int Wrap(int v) => ((v % SkinSize) + SkinSize) % SkinSize;

    /// <summary>The current brush's dx and dy range for a size number (0–4).</summary>
    public static (int From, int To) BrushRange(int size) => (-(size / 2), size - size / 2);

    protected override void Update()
    {
        if (panelDrawYourSkinTarnelAndroid is { ActiveInHierarchy: false }) return;
        // The frame a file was dropped in opens it and paints nothing.
        if (Runtime.Clock.FrameCount == _droppedFrame) return;
        InputStep();
    }

    private int _droppedFrame = -1;

    /// <summary>A file dropped on the open editor is opened in it (the first of several).</summary>
    public bool OnFilesDropped(IReadOnlyList<string> paths, Vector2 at)
    {
        if (panelDrawYourSkinTarnelAndroid is { ActiveInHierarchy: false } || paths.Count == 0) return false;
        _droppedFrame = Runtime.Clock.FrameCount;
        OpenDroppedFile(paths[0]);
        return true;
    }

    /// <summary>Ctrl+Z undoes; Ctrl+Y and Ctrl+Shift+Z redo, as the buttons do (a text field being edited keeps the keys).</summary>
    public bool OnShortcut(KeyChord chord)
    {
        if (panelDrawYourSkinTarnelAndroid is { ActiveInHierarchy: false } || !chord.Command) return false;
        if (chord.Key == Key.Z && !chord.Shift)
        {
            if (CanUndo) Undo();
            return true;
        }
        if (chord.Key == Key.Y || (chord.Key == Key.Z && chord.Shift))
        {
            if (CanRedo) Redo();
            return true;
        }
        return false;
    }

    /// <summary>The frame the editor last opened in: the pointer's events of that frame were meant for what was shown before.</summary>
    private int _openedFrame = -1;

    /// <summary>The per-frame input step: strokes on the model, one undo step per press.</summary>
    public void InputStep()
    {
        var input = Runtime.Input;
        // A click that opened the editor (a saved skin's cell, a quick click pressed and let go in one frame) is
        // no stroke, wherever it lands on the editor.
        if (Runtime.Clock.FrameCount == _openedFrame) return;
        bool released = false, pressed = false;
        Vector2 pressAt = input.PointerPosition;
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.PointerUp) released = true;
            else if (e.Kind == InputEventKind.PointerDown && !pressed) { pressed = true; pressAt = e.Position; }
        }
        if (released && !pressed) EndPress();
        if (!input.PointerHeld && !pressed) return;
        GetColorPadTarnelAndroid();
        if (pressed)
        {
            _strokeOnFlat = FlatPixel(pressAt) != null;
            // A press that begins on a control (a button over the model) is the control's, never a stroke.
            wasTouchStartOnSkinTarv = !_strokeOnFlat && !PressIsOnControl(pressAt) && Raycast(pressAt, out _);
        }
        var at = pressed ? pressAt : input.PointerPosition;
        if (_strokeOnFlat) PaintFlat(at);
        else if (wasTouchStartOnSkinTarv) PaintUnderPointer(at);
        // A press and release within one frame (a quick click) paints once and closes its stroke.
        if (released && pressed) EndPress();
    }

    private bool _strokeOnFlat;

    /// <summary>Keeps a colour painted with at the front of the recent ones (eight at most, no repeats).</summary>
    public void RememberColour(Color colour)
    {
        var c32 = colour.ToColor32();
        if (RecentColours.Count > 0 && RecentColours[0].ToColor32() == c32) return;
        RecentColours.RemoveAll(c => c.ToColor32() == c32);
        RecentColours.Insert(0, colour);
        if (RecentColours.Count > 8) RecentColours.RemoveAt(RecentColours.Count - 1);
        ShowRecentColours();
    }

    private void ShowRecentColours()
    {
        for (int i = 0; i < recentColours.Length; i++)
        {
            var b = recentColours[i];
            bool has = i < RecentColours.Count;
            if (b.GetComponent<Image>() is { } image) image.Color = has ? RecentColours[i] : Theme.Surface;
            b.Interactable = has;
        }
    }

    /// <summary>The skin pixel under a screen point on the flat view (x right, y up from the bottom row), if over it.</summary>
    public System.Numerics.Vector2? FlatPixel(System.Numerics.Vector2 screen)
    {
        if (flatSkin is not { IsActiveAndEnabled: true } flat) return null;
        var r = flat.RectTransform.ScreenRect;
        if (!r.Contains(screen) || r.Width <= 0 || r.Height <= 0) return null;
        return new System.Numerics.Vector2((screen.X - r.X) / r.Width * SkinSize, (screen.Y - r.Y) / r.Height * SkinSize);
    }

    private void PaintFlat(System.Numerics.Vector2 screen)
    {
        if (FlatPixel(screen) is not { } pixel || _texDrawTarnelAndroid == null) return;
        if (!_needToSaveTarnelAndroid) TakeSnapshot();
        _needToSaveTarnelAndroid = true;
        ApplyTool(pixel);
    }

    private void EndPress()
    {
        _strokeOnFlat = false;
        if (rollingModelTarnelAndroid != null) rollingModelTarnelAndroid.canRotateModelTarnelAndroid = true;
        wasTouchStartOnSkinTarv = false;
        if (!_needToSaveTarnelAndroid) return;
        _needToSaveTarnelAndroid = false;
        AddSaveStepTarnelAndroid();
    }

    private void PaintUnderPointer(Vector2 screen)
    {
        if (!Raycast(screen, out var hit) || _texDrawTarnelAndroid == null) return;
        if (goPalleteTarnelAndroid is { ActiveInHierarchy: true } && PalleteImageTarnelAndroid is { GameObject.ActiveInHierarchy: true }) return;
        if (!_needToSaveTarnelAndroid) TakeSnapshot();
        if (rollingModelTarnelAndroid != null) rollingModelTarnelAndroid.canRotateModelTarnelAndroid = false;
        float x = hit.TextureCoord.X * _texDrawTarnelAndroid.Width, y = hit.TextureCoord.Y * _texDrawTarnelAndroid.Height;
        _needToSaveTarnelAndroid = true;
        ApplyTool(new Vector2(x, y));
    }

    /// <summary>Paints with the current tool at a pixel position of the drawing texture.</summary>
    public void ApplyTool(Vector2 pixel)
    {
        if (_texDrawTarnelAndroid == null) return;
        switch (CurrentTool)
        {
            case SkinTool.Fill:
                _isSaveTarnelAndroid = false;
                _texDrawTarnelAndroid.Fill(CurrentColor.ToColor32());
                _texDrawTarnelAndroid.Apply();
                DrawTextureChanged?.Invoke();
                break;
            case SkinTool.Eraser:
                DrawPixelsBrushAndEraserTarnelAndroid(pixel, new Color(1, 1, 1, 0));
                break;
            case SkinTool.Picker:
                var picked = _texDrawTarnelAndroid.GetPixel(Wrap((int)pixel.X), Wrap((int)pixel.Y)).ToColor();
                CurrentColor = picked with { A = 1 };
                break;
            default:
                // The pencil, and any button past the four tools.
                DrawPixelsBrushAndEraserTarnelAndroid(pixel, CurrentColor);
                break;
        }
        if (CurrentTool.PaintsColour()) RememberColour(CurrentColor);
    }

    private bool PressIsOnControl(Vector2 screen)
    {
        var top = UiContext.For(Runtime).Renderer.Raycast(screen);
        if (top == null) return false;
        if (rollingModelTarnelAndroid != null && top == rollingModelTarnelAndroid.GameObject) return false;
        if (modelStage != null && top == modelStage.GameObject) return false;
        return true;
    }

    private bool Raycast(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        if (modelStage != null) return modelStage.Raycast(screen, out hit);
        return Camera.Main is { } cam && Scene3D.For(Runtime).Raycast(cam.ScreenPointToRay(screen), out hit);
    }

    /// <summary>The colour pad under the pointer, while it is shown.</summary>
    public void GetColorPadTarnelAndroid()
    {
        if (PalleteImageTarnelAndroid is not { GameObject.ActiveInHierarchy: true } pad || _texTarnelAndroid == null) return;
        var local = pad.RectTransform.ScreenToLocal(Runtime.Input.PointerPosition);
        var rect = pad.RectTransform.LocalRect;
        if (local.X < rect.X || local.Y < rect.Y || local.X >= rect.XMax || local.Y >= rect.YMax) return;
        if (pad.GameObject.GetChild(0) is { RectTransform: { } marker }) marker.AnchoredPosition = local - rect.Center + rect.Size * (marker.Pivot - new Vector2(0.5f));
        int px = Math.Max(0, (int)((local.X - rect.X) * _texTarnelAndroid.Width / rect.Width));
        int py = Math.Max(0, (int)((local.Y - rect.Y) * _texTarnelAndroid.Height / rect.Height));
        CurrentColor = _texTarnelAndroid.GetPixel(px, py);
        if (PickerColorInside != null) PickerColorInside.Color = CurrentColor;
        ShowHex(CurrentColor);
    }

    /// <summary>Moves the pad's marker onto the pad pixel closest to a colour.</summary>
    private void PlacePadMarkerNear(Color colour)
    {
        if (PalleteImageTarnelAndroid is not { } pad || _texTarnelAndroid is not { } picture) return;
        if (pad.GameObject.Children.Count == 0 || pad.GameObject.Children[0].RectTransform is not { } marker) return;
        var want = colour.ToColor32();
        var pixels = picture.GetPixels32();
        int best = 0, bestDistance = int.MaxValue;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            int dr = p.R - want.R, dg = p.G - want.G, db = p.B - want.B;
            int d = dr * dr + dg * dg + db * db;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        var rect = pad.RectTransform.LocalRect;
        var local = new Vector2(
            rect.X + (best % picture.Width + 0.5f) * rect.Width / picture.Width,
            rect.Y + (best / picture.Width + 0.5f) * rect.Height / picture.Height);
        marker.AnchoredPosition = local - rect.Center + rect.Size * (marker.Pivot - new Vector2(0.5f));
    }

    private void ShowHex(Color colour)
    {
        var c = colour.ToColor32();
        hexField?.SetTextWithoutNotify($"#{c.R:X2}{c.G:X2}{c.B:X2}");
    }
}
