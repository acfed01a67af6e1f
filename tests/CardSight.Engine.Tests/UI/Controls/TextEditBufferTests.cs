/*
 * Tests TextEditBuffer directly, with no scene or input. For each row of Edits, Parse turns the
 * marked start into a buffer, Apply carries out the named edit and Show writes the outcome in the
 * same notation, so one string comparison covers text, caret and selection. The edit's return
 * value is checked separately against the row's last column. Two smaller tests cover copying and
 * the masking of passwords.
 */
namespace CardSight.Engine.Tests.UI.Controls;

/// <summary>
/// Edits of the text buffer behind an input field. A state is written as its text with "|" at the
/// caret and "^" at the other end of the selection, if there is one: "a^bc|" has "bc" selected.
/// </summary>
public sealed class TextEditBufferTests
{
    /// <summary>
    /// The marked text must contain a "|", since its index becomes the caret; "^" is optional.
    /// </summary>
    private static TextEditBuffer Parse(string marked, InputContentType type = InputContentType.Standard, bool multiLine = false, int limit = 0)
    {
        var focus = marked.IndexOf('|', StringComparison.Ordinal);
        var plain = marked.Replace("|", string.Empty, StringComparison.Ordinal);
        var anchorMark = plain.IndexOf('^', StringComparison.Ordinal);
        var text = plain.Replace("^", string.Empty, StringComparison.Ordinal);
        // The caret was found while "^" was still in the string, so a "^" before it counts one too
        // many: in "a^bc|" the 4 becomes 3. The anchor needs no such step, because "|" was removed
        // before it was looked up.
        if (anchorMark >= 0 && anchorMark < focus) focus--;
        // Type and line mode come before the text, because SetText filters by them.
        var buffer = new TextEditBuffer { ContentType = type, MultiLine = multiLine };
        buffer.SetText(text);
        // Set after the text, so a start longer than the limit is not cut; one row begins with
        // "abc" under a limit of 2.
        buffer.CharacterLimit = limit;
        buffer.PlaceCaret(focus);
        // Follows PlaceCaret, which leaves no selection when used alone; moving the anchor away
        // from the caret is what creates one.
        if (anchorMark >= 0) buffer.Anchor = anchorMark;
        return buffer;
    }

    private static string Show(TextEditBuffer b)
    {
        var s = b.Text;
        if (!b.HasSelection) return s.Insert(b.Focus, "|");
        // The later mark goes in first, so that the earlier index still fits. For "abc" with
        // anchor 1 and focus 3 this gives "abc|" and then "a^bc|".
        return b.Anchor > b.Focus ? s.Insert(b.Anchor, "^").Insert(b.Focus, "|") : s.Insert(b.Focus, "|").Insert(b.Anchor, "^");
    }

    private static bool Apply(TextEditBuffer b, string edit)
    {
        var colon = edit.IndexOf(':', StringComparison.Ordinal);
        // Splits at the first colon only, so an argument may contain colons itself; an edit
        // without one gets an empty argument.
        var (verb, arg) = colon < 0 ? (edit, "") : (edit[..colon], edit[(colon + 1)..]);
        switch (verb)
        {
            case "type": return b.Insert(arg);
            case "paste": return b.Paste(arg);
            case "set": return b.SetText(arg);
            case "backspace": return b.Backspace();
            case "delete": return b.DeleteForward();
            // Moving the caret and selecting never alter the text, so these cases report false
            // themselves.
            case "left": b.MoveLeft(extend: false); return false;
            case "shift+left": b.MoveLeft(extend: true); return false;
            case "right": b.MoveRight(extend: false); return false;
            case "shift+right": b.MoveRight(extend: true); return false;
            case "select all": b.SelectAll(); return false;
            // A misspelt edit in the table fails its row instead of passing as an edit that did
            // nothing.
            default: throw new ArgumentException(edit);
        }
    }

    /// <summary>
    /// Some rows pin down less obvious rules. A selection is removed before the limit is applied,
    /// so "wxyz" over a selected "abc" keeps three characters. A minus fits only at the start of an
    /// integer, and no digit may go in front of it. A dot is refused beside another dot on either
    /// side. An emoji takes two UTF-16 units, yet one step or one deletion covers both. Extending a
    /// selection back to its anchor leaves none, and setting the same text again reports no change.
    /// </summary>
    public static TheoryData<string, InputContentType, bool, int, string, string, bool> Edits => new()
    {
        // start, content type, multi-line, limit, edit, result, text changed
        { "ab|c", InputContentType.Standard, false, 0, "type:X", "abX|c", true },
        { "a^bc|d", InputContentType.Standard, false, 0, "type:X", "aX|d", true },
        { "a|bc^d", InputContentType.Standard, false, 0, "type:XY", "aXY|d", true },
        { "ab|", InputContentType.Standard, false, 4, "type:cdef", "abcd|", true },
        { "^abc|", InputContentType.Standard, false, 3, "type:wxyz", "wxy|", true },
        { "abc|", InputContentType.Standard, false, 3, "type:d", "abc|", false },
        { "|", InputContentType.Standard, false, 0, "type:a\tb\u0001", "ab|", true },
        { "ab|", InputContentType.Standard, false, 0, "type:x\ny", "abxy|", true },
        { "ab|", InputContentType.Standard, true, 0, "type:\n", "ab\n|", true },
        { "a|", InputContentType.EmailAddress, true, 0, "type:\n", "a|", false },
        { "a@b|", InputContentType.EmailAddress, false, 0, "type:@c", "a@bc|", true },
        { "a.|", InputContentType.EmailAddress, false, 0, "type:.b", "a.b|", true },
        { "a|.b", InputContentType.EmailAddress, false, 0, "type:.", "a|.b", false },
        { "|", InputContentType.EmailAddress, false, 0, "type:a b(c)", "abc|", true },
        { "12|", InputContentType.IntegerNumber, false, 0, "type:-3", "123|", true },
        { "|12", InputContentType.IntegerNumber, false, 0, "type:-", "-|12", true },
        { "|-12", InputContentType.IntegerNumber, false, 0, "type:5", "|-12", false },
        { "|-12", InputContentType.IntegerNumber, false, 0, "type:-", "|-12", false },
        { "a😀|", InputContentType.Standard, false, 0, "backspace", "a|", true },
        { "|😀b", InputContentType.Standard, false, 0, "delete", "|b", true },
        { "|ab", InputContentType.Standard, false, 0, "backspace", "|ab", false },
        { "ab|", InputContentType.Standard, false, 0, "delete", "ab|", false },
        { "a^bc|", InputContentType.Standard, false, 0, "backspace", "a|", true },
        { "a|bc^", InputContentType.Standard, false, 0, "delete", "a|", true },
        { "a^bc|d", InputContentType.Standard, false, 0, "left", "a|bcd", false },
        { "a|bc^d", InputContentType.Standard, false, 0, "right", "abc|d", false },
        { "ab|c", InputContentType.Standard, false, 0, "shift+left", "a|b^c", false },
        { "a^b|c", InputContentType.Standard, false, 0, "shift+left", "a|bc", false },
        { "😀|", InputContentType.Standard, false, 0, "left", "|😀", false },
        { "|😀", InputContentType.Standard, false, 0, "shift+right", "^😀|", false },
        { "a|b", InputContentType.Standard, false, 0, "select all", "^ab|", false },
        { "|", InputContentType.Standard, true, 0, "paste:a\r\nb", "a\nb|", true },
        { "|", InputContentType.Standard, false, 0, "paste:a\r\nb", "ab|", true },
        { "abc|", InputContentType.Standard, false, 0, "set:x\ny", "xy|", true },
        { "abc|", InputContentType.Standard, false, 2, "set:wxyz", "wx|", true },
        { "ab|", InputContentType.Standard, false, 0, "set:ab", "ab|", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_the_text_and_caret_as_typing_would(string start, InputContentType type, bool multiLine, int limit, string edit, string expected, bool changed)
    {
        var b = Parse(start, type, multiLine, limit);

        var reported = Apply(b, edit);

        Assert.Equal(expected, Show(b));
        // Tells apart an edit that changed the text from one that only moved the caret: "left" on
        // "a^bc|d" changes the state but reports false.
        Assert.Equal(changed, reported);
    }

    [Theory]
    [InlineData("a^bc|", InputContentType.Standard, "bc")]
    [InlineData("a|bc^", InputContentType.Standard, "bc")]
    [InlineData("ab|c", InputContentType.Standard, null)]
    [InlineData("^secret|", InputContentType.Password, null)]
    public void Copy_gives_the_selection_but_never_a_password(string start, InputContentType type, string? copied)
    {
        var b = Parse(start, type);
        // The direction of the selection makes no difference. Null stands for nothing to copy,
        // both without a selection and for a fully selected password.
        Assert.Equal(copied, b.CopyText());
    }

    [Fact]
    public void A_password_shows_one_star_a_character()
    {
        var b = Parse("pass|", InputContentType.Password);
        Assert.Equal("****", b.DisplayText);
        // Only the display is masked; the buffer keeps the real text for its owner to read.
        Assert.Equal("pass", b.Text);
    }
}
