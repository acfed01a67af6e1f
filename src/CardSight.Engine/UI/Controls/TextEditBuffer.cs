using System.Text;

namespace CardSight.Engine;

/// <summary>
/// The text of an input field and the edits typing makes to it, without a scene: a caret with an
/// optional selection (from <see cref="Anchor"/> to <see cref="Focus"/>), insertion filtered by the
/// content type and cut at the character limit, deletion by whole characters (a surrogate pair is
/// one), and the clipboard rules. Each edit says whether the text changed.
/// </summary>
public sealed class TextEditBuffer
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    private int anchor;
    private int focus;

    public string Text { get; private set; } = string.Empty;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Line breaks are text; otherwise they are dropped.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Where a selection starts; equal to <see cref="Focus"/> when nothing is selected.</summary>
    public int Anchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, Text.Length);
    }

    /// <summary>The caret: where a selection ends.</summary>
    public int Focus
    {
        get => focus;
        set => focus = Math.Clamp(value, 0, Text.Length);
    }

    public bool HasSelection => anchor != focus;

    public int SelectionStart => Math.Min(anchor, focus);

    public string SelectedText => Text.Substring(SelectionStart, Math.Abs(anchor - focus));

    /// <summary>What the label shows: a password as one star a character.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', Text.Length) : Text;

    /// <summary>Replaces the whole text (single-line text loses its line breaks, the limit cuts it); the caret stays where it fits.</summary>
    public bool SetText(string? value)
    {
        value ??= string.Empty;
        if (!MultiLine) value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (string.Equals(value, Text, StringComparison.Ordinal)) return false;
        Text = value;
        anchor = Math.Min(anchor, Text.Length);
        focus = Math.Min(focus, Text.Length);
        return true;
    }

    /// <summary>Puts the caret at an index, selecting nothing.</summary>
    public void PlaceCaret(int index) => anchor = focus = Math.Clamp(index, 0, Text.Length);

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection grows or shrinks with it.</summary>
    public void MoveTo(int index, bool extend)
    {
        focus = Math.Clamp(index, 0, Text.Length);
        if (!extend) anchor = focus;
    }

    /// <summary>Left arrow: one character back, or, with a selection and no extending, to its start.</summary>
    public void MoveLeft(bool extend) => MoveTo(HasSelection && !extend ? SelectionStart : PreviousIndex(focus), extend);

    /// <summary>Right arrow: one character on, or, with a selection and no extending, to its end.</summary>
    public void MoveRight(bool extend) => MoveTo(HasSelection && !extend ? Math.Max(anchor, focus) : NextIndex(focus), extend);

    public void SelectAll()
    {
        anchor = 0;
        focus = Text.Length;
    }

    /// <summary>Ends a selection where the caret is.</summary>
    public void CollapseSelection() => anchor = focus;

    /// <summary>Inserts at the caret as typing would: the selection is replaced, characters the content type refuses are dropped, and the limit cuts the rest.</summary>
    public bool Insert(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var before = Text;
        var sb = new StringBuilder(Text);
        var pos = focus;
        if (HasSelection)
        {
            pos = SelectionStart;
            sb.Remove(pos, Math.Abs(anchor - focus));
        }
        foreach (var c in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (!Accepts(c, sb, pos)) continue;
            sb.Insert(pos, c);
            pos++;
        }
        Text = sb.ToString();
        anchor = focus = pos;
        return !string.Equals(before, Text, StringComparison.Ordinal);
    }

    /// <summary>Removes the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (focus == 0) return false;
        var start = PreviousIndex(focus);
        Text = Text.Remove(start, focus - start);
        anchor = focus = start;
        return true;
    }

    /// <summary>Removes the selection, or the character after the caret.</summary>
    public bool DeleteForward()
    {
        if (HasSelection) return DeleteSelection();
        if (focus >= Text.Length) return false;
        Text = Text.Remove(focus, NextIndex(focus) - focus);
        anchor = focus;
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var s = SelectionStart;
        Text = Text.Remove(s, Math.Abs(anchor - focus));
        anchor = focus = s;
        return true;
    }

    /// <summary>What a copy puts on the clipboard: the selection, or null (nothing selected, or a password, which never leaves the field).</summary>
    public string? CopyText() => HasSelection && ContentType != InputContentType.Password ? SelectedText : null;

    /// <summary>Inserts clipboard text: carriage returns go, and line breaks too in a single-line field.</summary>
    public bool Paste(string? clipboard)
    {
        var clip = (clipboard ?? string.Empty).Replace("\r", string.Empty, StringComparison.Ordinal);
        if (!MultiLine) clip = clip.Replace("\n", string.Empty, StringComparison.Ordinal);
        return Insert(clip);
    }

    public int PreviousIndex(int i) => i <= 0 ? 0 : (i >= 2 && char.IsSurrogatePair(Text[i - 2], Text[i - 1]) ? i - 2 : i - 1);

    public int NextIndex(int i) => i >= Text.Length ? Text.Length : (i + 1 < Text.Length && char.IsSurrogatePair(Text[i], Text[i + 1]) ? i + 2 : i + 1);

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
}
