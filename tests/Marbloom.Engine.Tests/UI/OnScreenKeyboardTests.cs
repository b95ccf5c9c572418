/*
 * Drives the on-screen keyboard through its own methods and through taps, and checks the text and
 * status on the handle that Open returns. The keyboard belongs to the fixture's runtime and has
 * one current handle at a time, so tests open it first and then act on it. Tests with an input
 * field or a tap also involve the UI, where the point touched decides whether the panel, the Done
 * button or a widget behind responds.
 */
using System.Numerics;
using Marbloom.Engine.Input;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

public sealed class OnScreenKeyboardTests
{
    private readonly UIFixture _ui = new();

    private OnScreenKeyboard Keyboard => _ui.Runtime.Keyboard;

    /// <summary>
    /// Control characters are dropped, and so is the x for the number kind: "4" and "2x7" make
    /// "427", and one Backspace leaves "42". The emoji takes two UTF-16 units, yet one Backspace
    /// removes it whole. Backspace on empty text does nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKind.Default, "Zo", "ë!", 0, "Zoë!")]
    [InlineData(KeyboardKind.Default, "", "a\tb\u0007c", 0, "abc")]
    [InlineData(KeyboardKind.Default, "Hi", "\U0001F600", 1, "Hi")]
    [InlineData(KeyboardKind.Default, "Hi", "名前", 1, "Hi名")]
    [InlineData(KeyboardKind.Number, "4", "2x7", 1, "42")]
    [InlineData(KeyboardKind.Default, "a", "", 3, "")]
    public void Typed_text_is_appended_and_backspace_removes_whole_characters(KeyboardKind kind, string start, string typed, int backspaces, string expected)
    {
        var handle = Keyboard.Open(start, kind);

        Keyboard.Type(typed);
        for (var i = 0; i < backspaces; i++)
            Keyboard.Backspace();

        Assert.Equal(expected, handle.Text);
    }

    [Theory]
    [InlineData("submit", KeyboardStatus.Done)]
    [InlineData("cancel", KeyboardStatus.Canceled)]
    [InlineData("lose focus", KeyboardStatus.LostFocus)]
    [InlineData("close from code", KeyboardStatus.Canceled)]
    public void Each_way_of_ending_leaves_its_status_and_the_text_stops_changing(string how, KeyboardStatus expected)
    {
        var handle = Keyboard.Open("Ann");
        Assert.Equal((KeyboardStatus.Visible, true), (handle.Status, handle.Active));
        Assert.Same(handle, Keyboard.Current);

        Action end = how switch
        {
            "submit" => Keyboard.Submit,
            "cancel" => Keyboard.Cancel,
            "lose focus" => Keyboard.LoseFocus,
            _ => handle.Close,
        };
        end();
        // Input after the end must be ignored: the x may not reach the text, and this late Submit
        // may not turn a Canceled or LostFocus status into Done.
        Keyboard.Type("x");
        Keyboard.Submit();

        Assert.Equal((expected, false, "Ann"), (handle.Status, handle.Active, handle.Text));
        Assert.Null(Keyboard.Current);
    }

    [Fact]
    public void Text_cut_by_the_game_is_what_typing_continues_from()
    {
        var handle = Keyboard.Open("abcdef");

        handle.Text = handle.Text[..3];
        // Typing reads the handle's text afresh, so the Z follows "abc"; a private copy in the
        // keyboard would bring "def" back.
        Keyboard.Type("Z");

        Assert.Equal("abcZ", handle.Text);
    }

    [Fact]
    public void Opening_a_second_keyboard_takes_the_focus_from_the_first()
    {
        var first = Keyboard.Open("one");
        var second = Keyboard.Open("two", secure: true);
        // Goes to the second handle only, and the first keeps "one".
        Keyboard.Type("!");

        Assert.Equal(KeyboardStatus.LostFocus, first.Status);
        Assert.Equal((KeyboardStatus.Visible, "two!", true), (second.Status, second.Text, second.Secure));
        Assert.Equal("one", first.Text);
        Assert.Same(second, Keyboard.Current);
    }

    [Fact]
    public void A_tap_above_the_panel_takes_the_focus_away_and_does_not_reach_the_button_under_it()
    {
        var clicks = UIFixture.CountClicks(_ui.Button("Button", Vector2.Zero, new Vector2(100, 60)));
        var handle = Keyboard.Open("Ann");

        // The centre of the screen lies above the panel. This tap is spent on closing the
        // keyboard, so the same tap must be repeated before the button gets its click.
        _ui.Tap(Vector2.Zero);
        Assert.Equal(KeyboardStatus.LostFocus, handle.Status);
        Assert.Equal(0, clicks());

        _ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_tap_on_the_panel_keeps_the_keyboard_and_does_not_reach_a_button_beneath_it()
    {
        // The panel covers the bottom of the screen; this button sits there.
        var bottom = new Vector2(0, -480 + (OnScreenKeyboard.DEFAULT_OVERLAY_HEIGHT / 2f));
        var clicks = UIFixture.CountClicks(_ui.Button("Button", bottom, new Vector2(100, 60)));
        var handle = Keyboard.Open("Ann");

        _ui.Tap(bottom);

        Assert.Equal(KeyboardStatus.Visible, handle.Status);
        Assert.Equal(0, clicks());
    }

    [Theory]
    [InlineData("submit", "Zoë Abcdefgh", "Zoë Abcdefgh")]
    [InlineData("cancel", "Zoë Abcdefgh", "Ann")]
    [InlineData("lose focus", "Zoë Abcdefgh", "Ann")]
    public void An_input_field_follows_the_typing_within_its_limit_and_keeps_only_a_finished_edit(string how, string whileTyping, string after)
    {
        var label = _ui.Widget("Name", Vector2.Zero, new Vector2(300, 50)).AddComponent<TextLabel>();
        label.Text = "Ann";
        var field = label.SceneObject.AddComponent<TextInputField>();
        field.Label = label;
        // "Zoë Abcdefgh" is exactly 12 characters, so the last three of the typed text are cut
        // off.
        field.MaxLength = 12;

        field.Edit();
        Keyboard.Backspace();
        Keyboard.Backspace();
        Keyboard.Backspace();
        Keyboard.Type("Zoë Abcdefghijk");
        // The label is read only after a frame has run, both while typing and after the end,
        // because the field follows the keyboard from frame to frame.
        _ui.Runtime.Loop.Step();
        Assert.Equal(whileTyping, label.Text);

        Action end = how switch
        {
            "submit" => Keyboard.Submit,
            "cancel" => Keyboard.Cancel,
            _ => Keyboard.LoseFocus,
        };
        end();
        _ui.Runtime.Loop.Step();

        // Only Submit keeps the new text; the other endings put back the "Ann" that the label held
        // when editing began.
        Assert.Equal(after, label.Text);
    }

    // Steps: "a" selects all, "p:" pastes, "t:" types, "b" is Backspace.
    [Theory]
    [InlineData("Ann", 0, "a t:Zoë", "Zoë", 0)]
    [InlineData("Ann", 0, "a b t:x", "x", 0)]
    [InlineData("Ann", 0, "a p:Line\none<b>", "Lineone<b>", 0)]
    [InlineData("", 0, "a t:x", "x", 0)]
    [InlineData("Ann", 5, "p:elisabeth", "Annel", 1)]
    [InlineData("Ann", 5, "t:e\u0301e\u0301e\u0301", "Anne\u0301e\u0301", 1)]
    [InlineData("Ann", 5, "p:👍👍👍", "Ann👍👍", 1)]
    [InlineData("Anna!", 5, "t:x t:y b t:z", "Annaz", 2)]
    [InlineData("Anna!", 5, "a p:Bob", "Bob", 0)]
    [InlineData("Anna!", 5, "a p:RobertaJones", "Rober", 1)]
    public void Select_all_paste_and_the_limit_shape_the_text(string start, int maxLength, string steps, string expected, int refusals)
    {
        // The limit counts whole characters: "Ann" with two thumbs is 5, though it takes 7 UTF-16
        // units. A cut edit counts as one refusal however much is lost, so pasting "elisabeth"
        // after "Ann" drops seven letters and counts 1. In "t:x t:y b t:z" the full text refuses x
        // and y, then Backspace makes room for z. A selected text frees its whole length for what
        // replaces it.
        var handle = Keyboard.Open(start);
        handle.MaxLength = maxLength;

        // Steps are split at spaces, so a typed or pasted value cannot contain one.
        foreach (var step in steps.Split(' '))
        {
            var value = System.Text.RegularExpressions.Regex.Unescape(step.Length > 2 ? step[2..] : string.Empty);
            Action act = step[0] switch
            {
                'a' => Keyboard.SelectAll,
                'b' => Keyboard.Backspace,
                'p' => () => Keyboard.Paste(value),
                _ => () => Keyboard.Type(value),
            };
            act();
        }

        // Each row ends with an edit that replaces or extends the text, so no selection may be
        // left.
        Assert.Equal((System.Text.RegularExpressions.Regex.Unescape(expected), refusals, false), (handle.Text, handle.Refusals, handle.AllSelected));
        // A limit of 0 means none.
        Assert.True(maxLength == 0 || handle.Length <= maxLength);
    }

    [Fact]
    public void A_selection_lasts_until_the_next_edit_and_text_set_by_the_game_drops_it()
    {
        var handle = Keyboard.Open("Ann");
        Keyboard.SelectAll();
        // The tab is filtered out, so nothing is edited and the selection survives.
        Keyboard.Type("\t");
        Assert.True(handle.AllSelected);

        handle.Text = "Ann B";
        Assert.False(handle.AllSelected);
        // With the selection gone, the character is appended instead of replacing the text.
        Keyboard.Type("!");
        Assert.Equal("Ann B!", handle.Text);
    }

    [Fact]
    public void A_tap_on_the_done_button_finishes_the_edit_but_a_touch_that_slides_off_it_does_not()
    {
        var handle = Keyboard.Open("Ann");
        var done = Keyboard.DoneButton;
        // Turns the button's centre from screen pixels, with y down from the top left, into the
        // centred canvas point with y up that the fixture takes. This holds for a screen of 540 by
        // 960: (500, 700) would become (230, -220).
        var onDone = new Vector2(done.Center.X - 270, 480 - done.Center.Y);
        // This point must still lie on the panel, because a touch above it would take the focus
        // away and hide what is tested.
        var besideDone = new Vector2(onDone.X - OnScreenKeyboard.DONE_WIDTH, onDone.Y);

        _ui.Press(onDone);
        _ui.Release(besideDone);
        Assert.Equal(KeyboardStatus.Visible, handle.Status);

        // The reverse slide must not count either: the press and the release both have to be on
        // the button.
        _ui.Press(besideDone);
        _ui.Release(onDone);
        Assert.Equal(KeyboardStatus.Visible, handle.Status);

        _ui.Tap(onDone);
        Assert.Equal(KeyboardStatus.Done, handle.Status);
    }
}
