using System.Numerics;
using System.Text;

namespace CardSight.Engine;

/// <summary>
/// An editable text box. A press focuses it and places the caret; typed text, Backspace, Delete,
/// the arrows (Shift extends the selection), Home, End, Enter and Ctrl+A/C/X/V edit it while it is
/// the event system's selected object. Input is filtered by <see cref="ContentType"/> and cut at
/// <see cref="CharacterLimit"/>. <see cref="OnValueChanged"/> follows every change,
/// <see cref="OnEndEdit"/> the end of editing (Enter in a single-line field, or a press elsewhere).
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    private string text = string.Empty;
    private int anchor;
    private int focus;
    private float blinkStart;
    private InputFieldCaret? caret;
    private float scroll;
    private Key repeatKey;
    private float repeatAt;
    private Vector2 labelHome;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public InputLineType LineType { get; set; } = InputLineType.SingleLine;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public Color CaretColor { get; set; } = new(0.13f, 0.16f, 0.24f, 1f);

    public Color SelectionColor { get; set; } = new(0.55f, 0.74f, 1f, 0.55f);

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Seconds an editing key (Backspace, Delete, arrows) is held before it repeats.</summary>
    public float KeyRepeatDelay { get; set; } = 0.5f;

    /// <summary>Seconds between repeats of a held editing key.</summary>
    public float KeyRepeatInterval { get; set; } = 0.05f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public bool IsFocused { get; private set; }

    public bool MultiLine => LineType != InputLineType.SingleLine;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition
    {
        get => focus;
        set
        {
            anchor = focus = Math.Clamp(value, 0, text.Length);
            ResetBlink();
        }
    }

    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionFocusPosition
    {
        get => focus;
        set => focus = Math.Clamp(value, 0, text.Length);
    }

    public bool HasSelectedText => anchor != focus;

    public string SelectedText => text.Substring(Math.Min(anchor, focus), Math.Abs(anchor - focus));

    internal bool CaretVisible => CaretBlinkRate <= 0 || (((Time.UnscaledTime - blinkStart) * CaretBlinkRate) % 1f) < 0.5f;

    /// <summary>Focuses the field (it becomes the selected object); the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        var es = EventSystem.Current;
        if (es != null) es.SetSelected(SceneObject);
        else Focus();
    }

    /// <summary>Ends editing: <see cref="OnEndEdit"/> runs when the field was focused.</summary>
    public void DeactivateInputField()
    {
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelected == SceneObject) es.SetSelected(null);
        // A field being disabled no longer hears the deselection, so it ends its edit itself.
        Unfocus();
    }

    public void SelectAll()
    {
        anchor = 0;
        focus = text.Length;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateScroll();
    }

    /// <summary>How far a single-line label is shifted left to keep the caret in view (canvas units).</summary>
    public float HorizontalScroll => scroll;

    // A single-line text longer than the field slides left so that the caret stays inside; the
    // renderer clips the field's children to the field.
    private void UpdateScroll()
    {
        var label = TextComponent;
        if (label == null || label.IsDestroyed) return;
        var leftAligned = (int)label.Alignment % 3 == 0;
        var target = 0f;
        if (!MultiLine && leftAligned && label.Lines.Count > 0)
        {
            var r = label.RectTransform.Rect;
            var width = r.Width;
            var caretX = Locate(focus).Origin.X - r.XMin;
            var textWidth = label.Lines[0].Width;
            target = scroll;
            if (caretX - target > width - CaretWidth) target = caretX - width + CaretWidth;
            if (caretX - target < 0) target = caretX;
            target = Math.Clamp(target, 0f, MathF.Max(0f, textWidth - width + CaretWidth));
        }
        if (target == scroll) return;
        var rt = label.RectTransform;
        if (scroll == 0) labelHome = rt.AnchoredPosition;
        scroll = target;
        rt.AnchoredPosition = labelHome - new Vector2(scroll, 0);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Unfocus();
    }

    private void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        anchor = focus = text.Length;
        ResetBlink();
        EnsureCaret();
    }

    private void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        anchor = focus;
        OnEndEdit.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!IsFocused) ActivateInputField();
        var i = IndexAtScreen(eventData.Position);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        focus = i;
        if (!shift) anchor = i;
        ResetBlink();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsFocused) return;
        focus = IndexAtScreen(eventData.Position);
        ResetBlink();
    }

    /// <summary>Applies one frame of keyboard input (the event system calls this for the selected field).</summary>
    internal void ProcessKeyboard(InputFrame frame)
    {
        if (!IsFocused || !IsInteractable()) return;
        var ctrl = frame.IsHeld(Key.LeftControl) || frame.IsHeld(Key.RightControl);
        var shift = frame.IsHeld(Key.LeftShift) || frame.IsHeld(Key.RightShift);
        if (!ctrl && frame.Text.Length > 0)
        {
            var typed = frame.Text.ToString();
            if (MultiLine) Insert(typed);
            else
            {
                // A line break typed into a single-line field submits it.
                var nl = typed.IndexOfAny(['\n', '\r']);
                Insert(nl < 0 ? typed : typed[..nl]);
                if (nl >= 0) { DeactivateInputField(); return; }
            }
        }
        if (ctrl)
        {
            if (frame.WentDown(Key.A)) SelectAll();
            if (frame.WentDown(Key.C)) Copy();
            if (frame.WentDown(Key.X)) { Copy(); DeleteSelection(true); }
            if (frame.WentDown(Key.V)) Paste();
        }
        if (Pressed(frame, Key.Backspace)) Backspace();
        if (Pressed(frame, Key.Delete)) DeleteForward();
        if (Pressed(frame, Key.Left)) MoveTo(HasSelectedText && !shift ? Math.Min(anchor, focus) : PreviousIndex(focus), shift);
        if (Pressed(frame, Key.Right)) MoveTo(HasSelectedText && !shift ? Math.Max(anchor, focus) : NextIndex(focus), shift);
        if (frame.WentDown(Key.Home)) MoveTo(MultiLine ? LineEdge(focus, false) : 0, shift);
        if (frame.WentDown(Key.End)) MoveTo(MultiLine ? LineEdge(focus, true) : text.Length, shift);
        if (Pressed(frame, Key.Up)) MoveTo(MultiLine ? VerticalNeighbour(focus, -1) : 0, shift);
        if (Pressed(frame, Key.Down)) MoveTo(MultiLine ? VerticalNeighbour(focus, 1) : text.Length, shift);
        if (frame.WentDown(Key.Tab))
        {
            FocusNeighbour(shift ? -1 : 1);
            return;
        }
        if (frame.WentDown(Key.Enter))
        {
            if (MultiLine) Insert("\n");
            else DeactivateInputField();
        }
    }

    // The platform reports a held key once; editing keys repeat here, as a keyboard's own repeat would.
    private bool Pressed(InputFrame frame, Key key)
    {
        var now = Time.UnscaledTime;
        if (frame.WentDown(key))
        {
            repeatKey = key;
            repeatAt = now + KeyRepeatDelay;
            return true;
        }
        if (repeatKey != key) return false;
        if (!frame.IsHeld(key))
        {
            repeatKey = Key.None;
            return false;
        }
        if (now < repeatAt) return false;
        repeatAt = Math.Max(repeatAt + KeyRepeatInterval, now - KeyRepeatInterval);
        return true;
    }

    // Tab walks the interactable fields of the same canvas in drawing order, wrapping round.
    private void FocusNeighbour(int direction)
    {
        var canvas = RectTransform.RootCanvas;
        if (canvas == null) return;
        var fields = canvas.GetComponentsInChildren<InputField>();
        fields.RemoveAll(f => f != this && (!f.IsActiveAndEnabled || !f.IsInteractable()));
        var i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0) return;
        var next = fields[(i + direction + fields.Count) % fields.Count];
        next.ActivateInputField();
    }

    /// <summary>Inserts text at the caret as typing would: the selection is replaced, characters the content type refuses are dropped, and the limit cuts the rest.</summary>
    public void Insert(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var before = text;
        var sb = new StringBuilder(text);
        var pos = focus;
        if (HasSelectedText)
        {
            var s = Math.Min(anchor, focus);
            sb.Remove(s, Math.Abs(anchor - focus));
            pos = s;
        }
        foreach (var c in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (!Accepts(c, sb, pos)) continue;
            sb.Insert(pos, c);
            pos++;
        }
        text = sb.ToString();
        anchor = focus = pos;
        ResetBlink();
        if (!string.Equals(before, text, StringComparison.Ordinal)) Changed(true);
    }

    private bool Accepts(char c, StringBuilder current, int pos)
    {
        if (c == '\n') return MultiLine && ContentType is InputContentType.Standard or InputContentType.Password;
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case InputContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || EmailSpecials.Contains(c, StringComparison.Ordinal)) return true;
                if (c == '@') return current.ToString().IndexOf('@', StringComparison.Ordinal) < 0;
                if (c == '.') return (pos == 0 || current[pos - 1] != '.') && (pos >= current.Length || current[pos] != '.');
                return false;
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return !(pos == 0 && current.Length > 0 && current[0] == '-');
                return c == '-' && pos == 0 && (current.Length == 0 || current[0] != '-');
            default:
                return true;
        }
    }

    private void Paste()
    {
        var clip = Application.Clipboard ?? string.Empty;
        clip = clip.Replace("\r", string.Empty, StringComparison.Ordinal);
        if (!MultiLine) clip = clip.Replace("\n", string.Empty, StringComparison.Ordinal);
        Insert(clip);
    }

    private void Copy()
    {
        // A password never leaves the field.
        if (!HasSelectedText || ContentType == InputContentType.Password) return;
        Application.Clipboard = SelectedText;
    }

    private void Backspace()
    {
        if (HasSelectedText) { DeleteSelection(true); return; }
        if (focus == 0) return;
        var start = PreviousIndex(focus);
        text = text.Remove(start, focus - start);
        anchor = focus = start;
        Changed(true);
    }

    private void DeleteForward()
    {
        if (HasSelectedText) { DeleteSelection(true); return; }
        if (focus >= text.Length) return;
        var end = NextIndex(focus);
        text = text.Remove(focus, end - focus);
        anchor = focus;
        Changed(true);
    }

    private void DeleteSelection(bool notify)
    {
        if (!HasSelectedText) return;
        var s = Math.Min(anchor, focus);
        text = text.Remove(s, Math.Abs(anchor - focus));
        anchor = focus = s;
        Changed(notify);
    }

    private int PreviousIndex(int i) => i <= 0 ? 0 : (i >= 2 && char.IsSurrogatePair(text[i - 2], text[i - 1]) ? i - 2 : i - 1);

    private int NextIndex(int i) => i >= text.Length ? text.Length : (i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? i + 2 : i + 1);

    private void MoveTo(int index, bool extend)
    {
        focus = Math.Clamp(index, 0, text.Length);
        if (!extend) anchor = focus;
        ResetBlink();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (!MultiLine) value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (string.Equals(value, text, StringComparison.Ordinal)) return;
        text = value;
        anchor = Math.Min(anchor, text.Length);
        focus = Math.Min(focus, text.Length);
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        UpdateLabel();
        // Values a template sets while building its instance are the starting state, not a change.
        if (notify && Awoken) OnValueChanged.Invoke(text);
    }

    private void ResetBlink() => blinkStart = Time.UnscaledTime;

    private string DisplayText => ContentType == InputContentType.Password ? new string('*', text.Length) : text;

    private void UpdateLabel()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.Value = DisplayText;
            TextComponent.HorizontalOverflow = MultiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = text.Length == 0;
        EnsureCaret();
    }

    private void EnsureCaret()
    {
        if (caret != null && !caret.IsDestroyed) return;
        if (TextComponent == null || TextComponent.IsDestroyed || EngineHost.Current == null) return;
        var so = new SceneObject("Caret");
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(TextComponent.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        caret = so.AddComponent<InputFieldCaret>();
        caret.Field = this;
        caret.RaycastTarget = false;
    }

    // Caret geometry works on the label's laid-out lines, in the label's local space.
    internal (int Line, Vector2 Origin) Locate(int index)
    {
        var label = TextComponent!;
        var starts = label.LineStarts;
        var line = 0;
        for (var k = 0; k < starts.Count; k++)
            if (starts[k] <= index) line = k;
        var origin = label.LineOrigin(line);
        if (starts.Count == 0) return (0, origin);
        var display = label.Value;
        var lineLen = label.Lines[line].Line.Length;
        var upto = Math.Clamp(index - starts[line], 0, lineLen);
        var x = origin.X + Engine.Text.Measurer.MeasureWidth(display.AsSpan(starts[line], upto), label.FontSize);
        return (line, new Vector2(x, origin.Y));
    }

    private int IndexAtScreen(Vector2 screen)
    {
        if (TextComponent == null || !TextComponent.RectTransform.ScreenPointToLocal(screen, out var local)) return text.Length;
        var label = TextComponent;
        var starts = label.LineStarts;
        if (starts.Count == 0) return 0;
        var top = label.LineOrigin(0).Y;
        var advance = label.LineHeight * label.LineSpacing;
        var line = advance <= 0 ? 0 : Math.Clamp((int)MathF.Floor((top - local.Y) / advance), 0, starts.Count - 1);
        return IndexInLine(line, local.X);
    }

    private int IndexInLine(int line, float x)
    {
        var label = TextComponent!;
        var start = label.LineStarts[line];
        var len = label.Lines[line].Line.Length;
        var origin = label.LineOrigin(line);
        var best = start;
        var bestDistance = float.MaxValue;
        for (var j = 0; j <= len; j++)
        {
            var px = origin.X + Engine.Text.Measurer.MeasureWidth(label.Value.AsSpan(start, j), label.FontSize);
            var d = MathF.Abs(px - x);
            if (d < bestDistance) { bestDistance = d; best = start + j; }
        }
        return Math.Min(best, text.Length);
    }

    private int LineEdge(int index, bool end)
    {
        if (TextComponent == null) return end ? text.Length : 0;
        var (line, _) = Locate(index);
        var starts = TextComponent.LineStarts;
        if (starts.Count == 0) return 0;
        return end ? starts[line] + TextComponent.Lines[line].Line.Length : starts[line];
    }

    private int VerticalNeighbour(int index, int direction)
    {
        if (TextComponent == null) return direction < 0 ? 0 : text.Length;
        var (line, pos) = Locate(index);
        var target = line + direction;
        if (target < 0) return 0;
        if (target >= TextComponent.LineStarts.Count) return text.Length;
        return IndexInLine(target, pos.X);
    }
}
