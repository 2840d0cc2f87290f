using System.Numerics;
using System.Text;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Editable text. Setting the text strips what the field may not hold and notifies only on a real change;
/// every change notifies, programmatic ones included. Enter ends editing of a single-line field (submit, then
/// end edit); Escape restores the text from before editing and ends editing; leaving the field ends editing.
/// Caret, selection by mouse and shift-keys, home and end, word jumps, select all, copy, cut and paste.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IKeyboardFocus, ISubmitHandler
{
    private string _text = "";
    private string _original = "";
    private int _caret, _anchor;
    private double _blinkStart;
    private Label? _textComponent;
    private InputCaret? _caretGraphic;
    private ContentType _contentType;
    private LineType _lineType;
    private int _characterLimit;
    private bool _selectingByDrag;

    public InputField() => PressScale = 1f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text (mark-up is shown as typed).</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                value.RichText = false;
                value.RaycastTarget = false;
                EnsureCaret();
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    public ContentType ContentType { get => _contentType; set { _contentType = value; SetText(_text, true); } }
    public LineType LineType { get => _lineType; set { _lineType = value; SetText(_text, true); UpdateLabel(); } }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get => _characterLimit; set { _characterLimit = Math.Max(0, value); SetText(_text, true); } }

    /// <summary>Blink cycles per second.</summary>
    public float CaretBlinkRate { get; set; } = Theme.CaretBlink;

    public bool IsFocused { get; private set; }

    public bool MultiLine => _lineType == LineType.MultiLine;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); } }
    public int SelectionAnchor => _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    internal bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0) return true;
            double t = (Runtime.Clock.Time - _blinkStart) * CaretBlinkRate;
            return t - Math.Floor(t) < 0.5;
        }
    }

    // ---- text rules ----

    private void SetText(string? value, bool notify)
    {
        var clean = Strip(value ?? "");
        if (clean == _text) { UpdateLabel(); return; }
        _text = clean;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>What the field can hold of a text: no line breaks on one line, digits with one leading minus for integers, the limit.</summary>
    private string Strip(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (Accepts(sb, sb.Length, c)) sb.Append(c);
        }
        var s = sb.ToString();
        if (_characterLimit > 0 && s.Length > _characterLimit) s = s[.._characterLimit];
        return s;
    }

    private bool Accepts(StringBuilder current, int position, char c)
    {
        if (c == '\r') return false;
        if (c == '\n') return MultiLine && _contentType == ContentType.Standard;
        if (char.IsControl(c) && c != '\t') return false;
        if (_contentType == ContentType.IntegerNumber)
        {
            if (c == '-') return position == 0 && (current.Length == 0 || current[0] != '-');
            if (c is < '0' or > '9') return false;
            if (position == 0 && current.Length > 0 && current[0] == '-') return false;
        }
        return true;
    }

    private void Insert(string input)
    {
        var sb = new StringBuilder(_text.Length + input.Length);
        sb.Append(_text, 0, SelectionStart);
        int pos = SelectionStart;
        var tail = _text[SelectionEnd..];
        foreach (char c in input)
        {
            if (_characterLimit > 0 && sb.Length + tail.Length >= _characterLimit) break;
            var probe = new StringBuilder().Append(sb).Append(tail);
            if (!Accepts(probe, pos, c)) continue;
            // A minus may only lead when nothing follows that forbids it.
            sb.Append(c);
            pos++;
        }
        sb.Append(tail);
        var next = Strip(sb.ToString());
        _caret = _anchor = Math.Min(pos, next.Length);
        ChangeTo(next);
    }

    private void ChangeTo(string next)
    {
        ResetBlink();
        if (next == _text) { UpdateLabel(); return; }
        _text = next;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private void DeleteSelection()
    {
        if (_caret == _anchor) return;
        int s = SelectionStart;
        var next = _text.Remove(s, SelectionEnd - s);
        _caret = _anchor = s;
        ChangeTo(next);
    }

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!IsFocused)
        {
            EventSystem.Current.SetFocus(this);
            IsFocused = true;
            _original = _text;
            _anchor = 0;
            _caret = _text.Length;
        }
        ResetBlink();
    }

    /// <summary>Enter or Space on the focused field starts editing it.</summary>
    bool ISubmitHandler.OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        ActivateInputField();
        return true;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        if (ReferenceEquals(UiContext.For(Runtime).EventSystem.Focused, this)) UiContext.For(Runtime).EventSystem.SetFocus(null);
        else EndEdit();
    }

    void IKeyboardFocus.OnFocusLost() => EndEdit();

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    private void ResetBlink()
    {
        if (GameObject != null && !IsDestroyed) _blinkStart = Runtime.Clock.Time;
        UpdateScroll();
    }

    // ---- pointer ----

    /// <summary>In a field being edited a press moves the caret (shift extends, a double press selects a word).</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !IsFocused) return;
        int at = IndexAt(eventData.Position);
        bool shift = (Runtime.Input.Modifiers & KeyModifiers.Shift) != 0;
        if (eventData.ClickCount >= 2) SelectWordAt(at);
        else
        {
            _caret = at;
            if (!shift) _anchor = at;
        }
        ResetBlink();
    }

    /// <summary>
    /// A tap starts editing with the caret where it landed. Editing starts on the tap rather than the press, so
    /// that a drag which begins on the field scrolls what the field sits in.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || IsFocused) return;
        EventSystem.Current.SetFocus(this);
        IsFocused = true;
        _original = _text;
        _caret = _anchor = IndexAt(eventData.Position);
        ResetBlink();
    }

    // A drag selects text only in a field being edited; otherwise it goes on to what is behind the field
    // (a scroll view the field sits in keeps scrolling).
    private GameObject? _forwardDrag;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _selectingByDrag = IsFocused;
        _forwardDrag = null;
        if (_selectingByDrag || GameObject.Parent == null) return;
        _forwardDrag = EventSystem.FindHandler<IDragHandler>(GameObject.Parent);
        Forward<IBeginDragHandler>(h => h.OnBeginDrag(eventData));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_forwardDrag != null) { Forward<IDragHandler>(h => h.OnDrag(eventData)); return; }
        if (!_selectingByDrag || !IsFocused) return;
        _caret = IndexAt(eventData.Position);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_forwardDrag != null) Forward<IEndDragHandler>(h => h.OnEndDrag(eventData));
        _forwardDrag = null;
        _selectingByDrag = false;
    }

    private void Forward<T>(Action<T> call) where T : class
    {
        if (_forwardDrag is not { IsDestroyed: false } target) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) call(h);
    }

    private void SelectWordAt(int at)
    {
        int s = at, e = at;
        while (s > 0 && !char.IsWhiteSpace(_text[s - 1])) s--;
        while (e < _text.Length && !char.IsWhiteSpace(_text[e])) e++;
        _anchor = s;
        _caret = e;
    }

    // ---- keyboard ----

    public void OnText(string text)
    {
        if (!IsFocused || string.IsNullOrEmpty(text)) return;
        Insert(text);
    }

    public bool OnKey(Key key, KeyModifiers mods)
    {
        if (!IsFocused) return false;
        bool shift = (mods & KeyModifiers.Shift) != 0;
        bool command = (mods & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
        switch (key)
        {
            case Key.Left:
                if (_caret != _anchor && !shift) _caret = _anchor = SelectionStart;
                else Move(command ? WordLeft(_caret) : Math.Max(0, _caret - 1), shift);
                return true;
            case Key.Right:
                if (_caret != _anchor && !shift) _caret = _anchor = SelectionEnd;
                else Move(command ? WordRight(_caret) : Math.Min(_text.Length, _caret + 1), shift);
                return true;
            case Key.Home:
                Move(command || !MultiLine ? 0 : LineStart(_caret), shift);
                return true;
            case Key.End:
                Move(command || !MultiLine ? _text.Length : LineEnd(_caret), shift);
                return true;
            case Key.Up:
                Move(MultiLine ? VerticalMove(-1) : 0, shift);
                return true;
            case Key.Down:
                Move(MultiLine ? VerticalMove(1) : _text.Length, shift);
                return true;
            case Key.Backspace:
                if (_caret != _anchor) DeleteSelection();
                else if (_caret > 0)
                {
                    int from = command ? WordLeft(_caret) : PreviousCharStart(_caret);
                    var next = _text.Remove(from, _caret - from);
                    _caret = _anchor = from;
                    ChangeTo(next);
                }
                return true;
            case Key.Delete:
                if (_caret != _anchor) DeleteSelection();
                else if (_caret < _text.Length)
                {
                    int to = command ? WordRight(_caret) : NextCharEnd(_caret);
                    ChangeTo(_text.Remove(_caret, to - _caret));
                }
                return true;
            case Key.A when command:
                _anchor = 0;
                _caret = _text.Length;
                ResetBlink();
                return true;
            case Key.C when command:
                if (_caret != _anchor) Runtime.Platform.Clipboard.Text = SelectedText;
                return true;
            case Key.X when command:
                if (_caret != _anchor)
                {
                    Runtime.Platform.Clipboard.Text = SelectedText;
                    DeleteSelection();
                }
                return true;
            case Key.V when command:
                var paste = Runtime.Platform.Clipboard.Text ?? "";
                if (!MultiLine) paste = paste.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
                Insert(paste);
                return true;
            case Key.Enter:
                if (MultiLine && !command) { Insert("\n"); return true; }
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                return true;
            case Key.Escape:
                if (_text != _original) ChangeTo(Strip(_original));
                DeactivateInputField();
                return true;
            default:
                return command && key is Key.Z or Key.Y;
        }
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    private int PreviousCharStart(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;
    private int NextCharEnd(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private int WordLeft(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordRight(int i)
    {
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    private int LineStart(int i)
    {
        int nl = i > 0 ? _text.LastIndexOf('\n', i - 1) : -1;
        return nl + 1;
    }

    private int LineEnd(int i)
    {
        int nl = _text.IndexOf('\n', i);
        return nl < 0 ? _text.Length : nl;
    }

    private int VerticalMove(int direction)
    {
        var layout = _textComponent?.CurrentLayout();
        if (layout == null || layout.Lines.Count == 0) return direction < 0 ? 0 : _text.Length;
        var (x, line) = CaretPlace(layout, _caret);
        int target = line + direction;
        if (target < 0) return 0;
        if (target >= layout.Lines.Count) return _text.Length;
        return IndexInLine(layout, target, x);
    }

    // ---- positions in the laid-out text ----

    /// <summary>Caret x (layout units from the label's left edge) and line index for a text index.</summary>
    internal static (float X, int Line) CaretPlace(TextLayout layout, int index)
    {
        var glyphs = layout.Glyphs;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            bool last = li == layout.Lines.Count - 1;
            int end = line.FirstGlyph + line.GlyphCount;
            for (int g = line.FirstGlyph; g < end; g++)
                if (glyphs[g].CharIndex >= index) return (glyphs[g].X, li);
            if (last || layout.Lines[li + 1].FirstChar > index)
                return (line.GlyphCount > 0 ? glyphs[end - 1].X + glyphs[end - 1].Advance : line.X, li);
        }
        return (0, 0);
    }

    private static int IndexInLine(TextLayout layout, int li, float x)
    {
        var line = layout.Lines[li];
        var glyphs = layout.Glyphs;
        int end = line.FirstGlyph + line.GlyphCount;
        for (int g = line.FirstGlyph; g < end; g++)
            if (x < glyphs[g].X + glyphs[g].Advance / 2) return glyphs[g].CharIndex;
        return line.GlyphCount > 0 ? Math.Min(glyphs[end - 1].CharIndex + 1, line.EndChar) : line.FirstChar;
    }

    private int IndexAt(Vector2 screen)
    {
        if (_textComponent == null) return _text.Length;
        var layout = _textComponent.CurrentLayout();
        if (layout == null || layout.Lines.Count == 0 || _text.Length == 0) return _text.Length;
        var rt = _textComponent.RectTransform;
        var local = rt.ScreenToLocal(screen);
        var r = rt.LocalRect;
        float x = local.X - r.XMin;
        float yDown = r.YMax - local.Y;
        int best = 0;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            float bottom = layout.Lines[li].Baseline + (layout.LineHeight - layout.Ascent);
            best = li;
            if (yDown <= bottom) break;
        }
        return Math.Min(IndexInLine(layout, best, x), _text.Length);
    }

    // ---- showing ----

    private void UpdateLabel()
    {
        if (_textComponent != null)
        {
            _textComponent.Text = _text;
            _textComponent.Wrap = MultiLine;
            if (!MultiLine) _textComponent.Overflow = TextOverflow.Overflow;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        UpdateScroll();
    }

    /// <summary>Keeps the caret of a one-line field in view by sliding the text sideways.</summary>
    private void UpdateScroll()
    {
        if (_textComponent == null || MultiLine || _textComponent.GameObject.IsDestroyed) return;
        var rt = _textComponent.RectTransform;
        var area = rt.ParentRect;
        if (area == null) return;
        var layout = _textComponent.CurrentLayout();
        if (layout == null) return;
        float width = area.Size.X;
        if (width <= 0) return;
        var (x, _) = CaretPlace(layout, _caret);
        float scroll = -rt.OffsetMin.X;
        if (x - scroll > width - 4) scroll = x - width + 4;
        if (x - scroll < 0) scroll = x;
        if (layout.TextWidth - scroll < width) scroll = MathF.Max(0, layout.TextWidth - width + 4);
        if (!IsFocused) scroll = 0;
        if (MathF.Abs(scroll + rt.OffsetMin.X) > 0.01f)
        {
            rt.OffsetMin = new Vector2(-scroll, rt.OffsetMin.Y);
            rt.OffsetMax = new Vector2(-scroll, rt.OffsetMax.Y);
        }
    }

    private void EnsureCaret()
    {
        if (_textComponent == null || _caretGraphic != null) return;
        var go = new GameObject("Caret", _textComponent.GameObject);
        go.RectTransform!.Stretch();
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.Field = this;
        _caretGraphic.RaycastTarget = false;
        _caretGraphic.Color = Theme.Accent;
    }

    private protected override bool UpdatesWhileHidden => true;

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused && (!GameObject.ActiveInHierarchy || !IsInteractable())) DeactivateInputField();
    }

    /// <summary>The field's width can change under it (layout, a resized window): keep the caret in view.</summary>
    protected internal override void LateUpdate()
    {
        if (IsFocused) UpdateScroll();
    }
}
