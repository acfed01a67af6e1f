using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// An editable text box. A press focuses it and places the caret; typed text, Backspace, Delete,
/// the arrows (Shift extends the selection), Home, End, Enter and Ctrl+A/C/X/V edit it while it is
/// the event system's selected object. Input is filtered by <see cref="ContentType"/> and cut at
/// <see cref="CharacterLimit"/>. <see cref="OnValueChanged"/> follows every change,
/// <see cref="OnEndEdit"/> the end of editing (Enter in a single-line field, or a press elsewhere).
/// The edits themselves are a <see cref="TextEditBuffer"/>'s; the field maps keys to them, repeats
/// held keys, keeps focus and places the caret on the label.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler
{
    private readonly TextEditBuffer edit = new();
    private InputLineType lineType = InputLineType.SingleLine;
    private float blinkStart;
    private InputFieldCaret? caret;
    private float scroll;
    private Key repeatKey;
    private float repeatAt;
    private Vector2 labelHome;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType
    {
        get => edit.ContentType;
        set => edit.ContentType = value;
    }

    public InputLineType LineType
    {
        get => lineType;
        set
        {
            lineType = value;
            edit.MultiLine = value != InputLineType.SingleLine;
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => edit.CharacterLimit;
        set => edit.CharacterLimit = value;
    }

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
        get => edit.Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition
    {
        get => edit.Focus;
        set
        {
            edit.PlaceCaret(value);
            ResetBlink();
        }
    }

    public int SelectionAnchorPosition
    {
        get => edit.Anchor;
        set => edit.Anchor = value;
    }

    public int SelectionFocusPosition
    {
        get => edit.Focus;
        set => edit.Focus = value;
    }

    public bool HasSelectedText => edit.HasSelection;

    public string SelectedText => edit.SelectedText;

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

    public void SelectAll() => edit.SelectAll();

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
            var caretX = Locate(edit.Focus).Origin.X - r.XMin;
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
        edit.PlaceCaret(edit.Text.Length);
        ResetBlink();
        EnsureCaret();
    }

    private void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        edit.CollapseSelection();
        OnEndEdit.Invoke(edit.Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!IsFocused) ActivateInputField();
        var i = IndexAtScreen(eventData.Position);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        edit.MoveTo(i, shift);
        ResetBlink();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsFocused) return;
        edit.MoveTo(IndexAtScreen(eventData.Position), extend: true);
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
            if (frame.WentDown(Key.X)) { Copy(); Edited(edit.DeleteSelection()); }
            if (frame.WentDown(Key.V)) Paste();
        }
        if (Pressed(frame, Key.Backspace)) Edited(edit.Backspace());
        if (Pressed(frame, Key.Delete)) Edited(edit.DeleteForward());
        if (Pressed(frame, Key.Left)) Moved(() => edit.MoveLeft(shift));
        if (Pressed(frame, Key.Right)) Moved(() => edit.MoveRight(shift));
        if (frame.WentDown(Key.Home)) MoveTo(MultiLine ? LineEdge(edit.Focus, false) : 0, shift);
        if (frame.WentDown(Key.End)) MoveTo(MultiLine ? LineEdge(edit.Focus, true) : edit.Text.Length, shift);
        if (Pressed(frame, Key.Up)) MoveTo(MultiLine ? VerticalNeighbour(edit.Focus, -1) : 0, shift);
        if (Pressed(frame, Key.Down)) MoveTo(MultiLine ? VerticalNeighbour(edit.Focus, 1) : edit.Text.Length, shift);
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
        var changed = edit.Insert(value);
        ResetBlink();
        if (changed) Changed(true);
    }

    private void Paste()
    {
        var changed = edit.Paste(Application.Clipboard);
        ResetBlink();
        if (changed) Changed(true);
    }

    private void Copy()
    {
        if (edit.CopyText() is { } copied) Application.Clipboard = copied;
    }

    // Deleting keeps the caret's blink phase; typing and moving restart it.
    private void Edited(bool changed)
    {
        if (changed) Changed(true);
    }

    private void Moved(Action move)
    {
        move();
        ResetBlink();
    }

    private void MoveTo(int index, bool extend)
    {
        edit.MoveTo(index, extend);
        ResetBlink();
    }

    private void SetText(string? value, bool notify)
    {
        if (edit.SetText(value)) Changed(notify);
    }

    private void Changed(bool notify)
    {
        UpdateLabel();
        // Values a template sets while building its instance are the starting state, not a change.
        if (notify && Awoken) OnValueChanged.Invoke(edit.Text);
    }

    private void ResetBlink() => blinkStart = Time.UnscaledTime;

    private void UpdateLabel()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.Value = edit.DisplayText;
            TextComponent.HorizontalOverflow = MultiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = edit.Text.Length == 0;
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
        if (TextComponent == null || !TextComponent.RectTransform.ScreenPointToLocal(screen, out var local)) return edit.Text.Length;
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
        return Math.Min(best, edit.Text.Length);
    }

    private int LineEdge(int index, bool end)
    {
        if (TextComponent == null) return end ? edit.Text.Length : 0;
        var (line, _) = Locate(index);
        var starts = TextComponent.LineStarts;
        if (starts.Count == 0) return 0;
        return end ? starts[line] + TextComponent.Lines[line].Line.Length : starts[line];
    }

    private int VerticalNeighbour(int index, int direction)
    {
        if (TextComponent == null) return direction < 0 ? 0 : edit.Text.Length;
        var (line, pos) = Locate(index);
        var target = line + direction;
        if (target < 0) return 0;
        if (target >= TextComponent.LineStarts.Count) return edit.Text.Length;
        return IndexInLine(target, pos.X);
    }
}
