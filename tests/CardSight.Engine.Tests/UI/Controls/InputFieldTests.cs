/*
 * Drives an InputField with simulated taps and keys and checks its text, caret, selection,
 * notifications, scrolling and drawing. The constructor puts an 800×120 field with a label and a
 * placeholder in the middle of the canvas and records both events in lists. A test sets any
 * options, calls Focus, then uses Type and Press; these run frames after sending input, so the
 * field has handled it before the assertions. Canvas units are halved on screen, which the tests
 * with pixel positions rely on.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    /// <summary>
    /// Holds the text passed with each notification, in order; like the list of ended edits, it
    /// starts empty for each test because xUnit creates a new instance.
    /// </summary>
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    public InputFieldTests()
    {
        var box = UiScene.Add(ui.Root, "Field", Vector2.Zero, new Vector2(800, 120));
        UiScene.With<Image>(box);
        field = UiScene.With<InputField>(box);
        var text = UiScene.Add(box, "Text", Vector2.Zero, new Vector2(760, 100));
        label = UiScene.With<Text>(text);
        // At this size each character is 20 units wide, a figure the caret and scrolling tests
        // depend on.
        label.FontSize = 40;
        var ph = UiScene.Add(box, "Placeholder", Vector2.Zero, new Vector2(760, 100));
        placeholder = UiScene.With<Text>(ph);
        placeholder.Value = "you@example.com";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        // Attached after the label and placeholder are wired up, so nothing raised by the setup
        // lands in the lists.
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        ui.Frames();
    }

    public void Dispose() => ui.Dispose();

    private void Focus()
    {
        // The middle of the field on screen. The check that follows makes a failed focus show up
        // here rather than as missing text later.
        ui.Tap(270, 480);
        Assert.True(field.IsFocused);
    }

    private void Type(string s)
    {
        // The whole string arrives as one edit: typing "helo" raises one change, not four.
        ui.Input.Type(s);
        ui.Frames(2);
    }

    private void Press(Key key, Key? modifier = null)
    {
        // The modifier goes down before the key and up after it, all before a frame runs, so a
        // shortcut works only if the events are handled in the order they were sent.
        if (modifier is { } m) ui.Input.KeyDown(m);
        ui.Input.KeyPress(key);
        if (modifier is { } m2) ui.Input.KeyUp(m2);
        ui.Frames(4);
    }

    [Fact]
    public void Typing_backspace_delete_and_arrows_edit_at_the_caret_and_notify_each_change()
    {
        Focus();
        Type("helo");
        Assert.Equal("helo", field.Text);
        Assert.Equal("helo", label.Value);
        Assert.False(placeholder.Enabled);
        // Moves the caret to "hel|o", so the next letter gives "hell|o" with the caret at 4.
        Press(Key.Left);
        Type("l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Press(Key.Home);
        Press(Key.Delete);
        Press(Key.End);
        Press(Key.Backspace);
        Assert.Equal("ell", field.Text);
        Assert.Equal(["helo", "hello", "ello", "ell"], changes);
        // Three presses empty "ell" and the fourth finds nothing to delete. It must not notify, so
        // the four changes so far grow to seven, not eight.
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Assert.Equal(string.Empty, field.Text);
        Assert.True(placeholder.Enabled);
        Assert.Equal(7, changes.Count);
    }

    [Fact]
    public void Shift_extends_a_selection_that_typing_replaces_and_backspace_removes()
    {
        Focus();
        Type("card sight");
        // Shift stays down over five steps to the left, so the selection grows from the end back
        // over "sight".
        ui.Input.KeyDown(Key.LeftShift);
        ui.Input.KeyPress(Key.Left);
        ui.Input.KeyPress(Key.Left);
        ui.Input.KeyPress(Key.Left);
        ui.Input.KeyPress(Key.Left);
        ui.Input.KeyPress(Key.Left);
        ui.Input.KeyUp(Key.LeftShift);
        // Runs more frames than Press does, because a longer row of key events is waiting.
        ui.Frames(12);
        Assert.Equal("sight", field.SelectedText);
        Type("S");
        Assert.Equal("card S", field.Text);
        Press(Key.A, Key.LeftControl);
        Assert.Equal("card S", field.SelectedText);
        Press(Key.Backspace);
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void Paste_inserts_the_clipboard_filtered_by_content_type_and_cut_at_the_limit()
    {
        field.ContentType = InputContentType.EmailAddress;
        field.CharacterLimit = 12;
        Focus();
        Application.Clipboard = "my name@mail..example.com\n";
        Press(Key.V, Key.LeftControl);
        // The space is dropped, the second dot of ".." too, and the limit stops the rest.
        Assert.Equal("myname@mail.", field.Text);
        // The paste counts as one change, however many characters were dropped on the way.
        Assert.Single(changes);
        // The field already holds 12 characters, so another one has no effect.
        Type("x");
        Assert.Equal("myname@mail.", field.Text);
    }

    [Theory]
    [InlineData("a.b@c.de", "a.b@c.de")]
    [InlineData("a@b@c", "a@bc")]
    [InlineData("a..b", "a.b")]
    [InlineData("me you@x.io", "meyou@x.io")]
    [InlineData("ü+tag@x.io", "+tag@x.io")]
    public void Email_fields_accept_only_what_an_address_may_hold(string typed, string expected)
    {
        field.ContentType = InputContentType.EmailAddress;
        Focus();
        // Characters are judged one at a time and the bad ones skipped, not the whole input
        // refused: in "a@b@c" only the second @ is lost, and "ü" goes while "+" stays.
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_ends_a_single_line_edit_but_breaks_the_line_of_a_multi_line_field()
    {
        Focus();
        Type("one");
        Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["one"], ends);

        // The same field still holds "one". The tap falls to the right of the text, so the caret
        // goes to its end and Enter adds the line break there.
        field.LineType = InputLineType.MultiLineNewline;
        Focus();
        Press(Key.Enter);
        Type("two");
        Assert.True(field.IsFocused);
        Assert.Equal("one\ntwo", field.Text);
        Press(Key.Up);
        // Up keeps the column: from column 3 of "two" the caret goes to column 3 of "one", which
        // is position 3 in the text.
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_once_and_copy_puts_the_selection_on_the_clipboard()
    {
        Focus();
        Type("hello");
        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        Assert.Equal("hello", Application.Clipboard);
        // A point well outside the field, which covers x 70 to 470 and y 450 to 510 on screen.
        ui.Tap(10, 10);
        Assert.False(field.IsFocused);
        Assert.Equal(["hello"], ends);
        // With the focus gone, typed text must not reach the field.
        Type("ignored");
        Assert.Equal("hello", field.Text);
    }

    [Fact]
    public void A_press_places_the_caret_at_the_nearest_character_gap()
    {
        Focus();
        Type("abcdefgh");
        // The label starts at canvas x -380 (screen 80); each character is 20 units (10 px) wide.
        ui.Tap(80 + 31, 480);
        // 31 px at 10 px a character is 3.1 characters, and the nearest gap is 3.
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void A_focused_field_draws_its_caret_and_a_password_shows_stars()
    {
        field.ContentType = InputContentType.Password;
        Focus();
        Type("secret");
        Assert.Equal("******", label.Value);
        var lists = new List<UIDrawList>();
        UIRenderer.Build(ui.Host, lists);
        var caret = lists[0].Commands.Where(c => c.Source is { } s && s.SceneObject.Name == "Caret").ToList();
        Assert.Single(caret);
        // The caret's width is given in canvas units, so it is drawn at half that number of
        // pixels.
        Assert.Equal(field.CaretWidth * 0.5f, caret[0].Rect.Width, 3);
    }

    [Fact]
    public void A_single_line_text_longer_than_the_field_slides_to_keep_the_caret_in_view_and_is_clipped()
    {
        Focus();
        // Taken while the field is empty and unscrolled, as the base for both position checks.
        var home = label.RectTransform.AnchoredPosition;
        // 50 characters of 20 units in a 760-unit label.
        Type(new string('x', 50));
        // The text is 1000 units wide, 240 more than the label; the caret's own width is added so
        // that it fits behind the last character.
        Assert.Equal(1000 - 760 + field.CaretWidth, field.HorizontalScroll, 3);
        Assert.Equal(home.X - field.HorizontalScroll, label.RectTransform.AnchoredPosition.X, 3);
        Press(Key.Home);
        Assert.Equal(0f, field.HorizontalScroll);
        Assert.Equal(home, label.RectTransform.AnchoredPosition);
        var lists = new List<UIDrawList>();
        UIRenderer.Build(ui.Host, lists);
        var clip = Assert.Single(lists[0].Commands, c => c.Kind == UIDrawKind.PushClip);
        // The clip is the label's 760×100 units, not the field's 800×120: 380×50 px centred on
        // (270, 480). It is read after Home has brought the label back to its starting place.
        Assert.Equal(new Rect(80, 455, 380, 50), clip.Rect);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        Focus();
        Type(new string('x', 40));
        // Sent without a release, so the key counts as held through the frames that follow.
        ui.Input.KeyDown(Key.Backspace);
        // Held for 0.4 s: one deletion, the repeat has not started.
        ui.Frames(13);
        Assert.Equal(39, field.Text.Length);
        // A full second: the repeat runs at 20 a second once it starts at 0.5 s.
        ui.Frames(18);
        ui.Input.KeyUp(Key.Backspace);
        ui.Frames(3);
        // Counts only what came after the first deletion: half a second at 20 a second is about
        // 10, with one either way for frame timing.
        Assert.InRange(39 - field.Text.Length, 9, 11);
    }

    [Fact]
    public void Hiding_a_focused_field_ends_its_edit_and_frees_the_keyboard()
    {
        Focus();
        Type("draft");
        field.SceneObject.SetActive(false);
        // No frame runs after the object is hidden, so the edit must end within SetActive itself.
        Assert.False(field.IsFocused);
        Assert.Equal(["draft"], ends);
        Assert.Null(EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field_and_shift_tab_back()
    {
        var second = UiScene.Add(ui.Root, "Second", new Vector2(0, -300), new Vector2(800, 120));
        var other = UiScene.With<InputField>(second);
        var otherLabel = UiScene.With<Text>(UiScene.Add(second, "Text", Vector2.Zero, new Vector2(760, 100)));
        other.TextComponent = otherLabel;
        Focus();
        Type("first");
        Press(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.True(other.IsFocused);
        Assert.Equal(["first"], ends);
        Type("second");
        Assert.Equal("second", other.Text);
        // Shift+Tab goes the other way, from the second field back to the first.
        Press(Key.Tab, Key.LeftShift);
        Assert.True(field.IsFocused);
    }
}
