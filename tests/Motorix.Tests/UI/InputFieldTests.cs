/*
 * Checks which characters an InputField accepts and when it holds the focus that lets typed text
 * reach it. The constructor builds an event system, a canvas and one field, then steps a frame so
 * each test starts from a settled scene. Some tests feed the field directly through AppendText,
 * which needs no focus. The others queue text or keys on the engine input and step the host, a
 * route that reaches the field only while it is the event system's selected object.
 */
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly InputField _field;

    public InputFieldTests()
    {
        UiFactory.CreateEventSystem();
        var canvas = UiFactory.CreateCanvas();
        _field = UiFactory.CreateInputField("Code", canvas.Transform, "Enter code");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A limit of 0 means no cap: the first row keeps seven characters and loses only the tab. Pin
    /// drops the letter and the minus and shows one bullet per digit, while Text keeps the digits
    /// themselves. With a limit of 3, "98765" is cut to its first three digits.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab 1-2\tc", "ab 1-2c", "ab 1-2c")]
    [InlineData(InputContentType.Pin, 0, "12a3-4", "1234", "\u2022\u2022\u2022\u2022")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3x", "-123", "-123")]
    [InlineData(InputContentType.IntegerNumber, 3, "98765", "987", "987")]
    public void Typed_text_keeps_only_what_the_content_type_accepts(InputContentType type, int limit, string typed, string expected, string shown)
    {
        _field.ContentType = type;
        _field.CharacterLimit = limit;
        _field.AppendText(typed);
        Assert.Equal(expected, _field.Text);
        Assert.Equal(shown, _field.TextComponent!.Content);
        Assert.False(_field.Placeholder!.Enabled);
    }

    [Fact]
    public void A_minus_is_accepted_only_at_the_start_of_a_number()
    {
        _field.ContentType = InputContentType.IntegerNumber;
        _field.AppendText("5");
        // The minus opens its own AppendText call but would land after the "5", so the rule looks
        // at the position in the field's text, not in the appended piece.
        _field.AppendText("-");
        Assert.Equal("5", _field.Text);
    }

    [Fact]
    public void The_selected_field_takes_the_frames_typed_text_backspace_and_enter()
    {
        var changes = new List<string>();
        var ended = new List<string>();
        _field.ValueChanged.AddListener(changes.Add);
        _field.EndEdit.AddListener(ended.Add);

        _host.Engine.Input.QueueText("hi");
        _host.Step();
        Assert.Equal("", _field.Text); // not selected: typing goes nowhere

        _host.Tap(_field);
        Assert.True(_field.IsFocused);
        Assert.Same(_field.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        // Three characters queued for one frame raise a single ValueChanged, so the log gets "hi!"
        // and then "hi" after Backspace, with no entry per letter.
        _host.Engine.Input.QueueText("hi!");
        _host.Step();
        _host.Key(KeyCode.Backspace);
        Assert.Equal("hi", _field.Text);
        Assert.Equal(new[] { "hi!", "hi" }, changes);

        _host.Key(KeyCode.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(new[] { "hi" }, ended);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void Pressing_elsewhere_deselects_and_setting_the_selection_from_code_focuses()
    {
        EventSystem.Current!.CurrentSelectedGameObject = _field.GameObject;
        Assert.True(_field.IsFocused);
        _host.Tap(5, 5);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void Switching_the_event_system_off_ends_the_edit_and_stops_typing()
    {
        var es = EventSystem.Current!;
        es.CurrentSelectedGameObject = _field.GameObject;
        var ended = 0;
        _field.EndEdit.AddListener(_ => ended++);
        // Disabling the event system ends the edit at once or by the next frame, raising EndEdit
        // exactly once, and the queued "x" finds no field to go to.
        es.Enabled = false;
        _host.Engine.Input.QueueText("x");
        _host.Step();
        Assert.Equal(("", 1), (_field.Text, ended));
    }

    [Fact]
    public void Setting_text_filters_it_and_empty_text_brings_the_placeholder_back()
    {
        _field.ContentType = InputContentType.Pin;
        // Assigning Text passes the same filter as typing, so the letters vanish from the middle
        // and the digits close up.
        _field.Text = "12ab34";
        Assert.Equal("1234", _field.Text);
        _field.SetTextWithoutNotify("");
        Assert.True(_field.Placeholder!.Enabled);
    }
}
