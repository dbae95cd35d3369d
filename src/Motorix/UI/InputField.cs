namespace Motorix.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType : byte
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits only, shown as dots (parental gate codes).</summary>
    Pin,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text entry. A press selects it; while selected it takes the frame's typed characters
/// (<see cref="InputState.TypedText"/>), Backspace and Enter (which ends the edit). Hosts without a
/// text input can call <see cref="AppendText"/> directly. Characters the content type refuses are dropped.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IHasSecretFields
{
    /// <summary>The dot a PIN shows per digit.</summary>
    public const char MaskCharacter = '\u2022';

    [Authored] private string _text = string.Empty;
    private string _shown = string.Empty;

    /// <summary>The child text that shows the content.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder;

    public InputContentType ContentType = InputContentType.Standard;

    /// <summary>Maximum length; 0 means unlimited.</summary>
    public int CharacterLimit;

    /// <summary>Raised with the new text on every change (not by <see cref="SetTextWithoutNotify"/>).</summary>
    public UiEvent<string> ValueChanged = new();

    /// <summary>Raised with the text when editing ends (Enter, or the selection moving away).</summary>
    public UiEvent<string> EndEdit = new();

    /// <summary>The content; setting it keeps only what the content type accepts.</summary>
    public string Text { get => _text; set => SetText(value, notify: true); }

    /// <summary>True while the field receives typing.</summary>
    public bool IsFocused => IsSelected && IsInteractable();

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Appends typed characters, dropping the ones the content type refuses; true when anything was added.</summary>
    public bool AppendText(string typed)
    {
        if (string.IsNullOrEmpty(typed) || !IsInteractable()) return false;
        var next = Filter(_text, typed);
        if (ReferenceEquals(next, _text)) return false;
        Commit(next, notify: true);
        return true;
    }

    /// <summary>Removes the last character.</summary>
    public void Backspace()
    {
        if (_text.Length == 0 || !IsInteractable()) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        Commit(_text[..^cut], notify: true);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Selection already moved on press; a click on a field that lost it (or a host that sends only clicks) takes it back.
        if (IsInteractable() && EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (input.TypedText.Length > 0) AppendText(input.TypedText);
        if (input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (input.GetKeyDown(KeyCode.Enter) && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
            es.SetSelectedGameObject(null);
    }

    internal override void OnDeselected()
    {
        base.OnDeselected();
        EndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        var next = Filter(string.Empty, value ?? string.Empty);
        if (next == _text) return;
        Commit(next, notify);
    }

    private void Commit(string next, bool notify)
    {
        _text = next;
        Refresh();
        if (notify) ValueChanged.Invoke(next);
    }

    /// <summary>The text after appending the accepted characters of <paramref name="typed"/> (the same instance when none were).</summary>
    private string Filter(string current, string typed)
    {
        System.Text.StringBuilder? sb = null;
        int length = current.Length;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (CharacterLimit > 0 && length >= CharacterLimit) break;
            if (!Accepts(ch, length)) continue;
            sb ??= new System.Text.StringBuilder(current);
            sb.Append(ch);
            length++;
        }
        return sb is null ? current : sb.ToString();
    }

    private bool Accepts(char ch, int position)
    {
        switch (ContentType)
        {
            case InputContentType.Pin:
                return ch is >= '0' and <= '9';
            case InputContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return true;
                return ch == '-' && position == 0;
            default:
                return !char.IsControl(ch);
        }
    }

    private void Refresh()
    {
        _shown = ContentType == InputContentType.Pin ? new string(MaskCharacter, _text.Length) : _text;
        if (TextComponent) TextComponent!.Content = _shown;
        if (Placeholder) Placeholder!.Enabled = _text.Length == 0;
    }

    /// <summary>What the field shows (dots for a PIN).</summary>
    public string DisplayedText => _shown;

    /// <summary>A PIN field's text is a secret: dumps show it hidden, as the screen does.</summary>
    public bool IsSecret(string member) => ContentType == InputContentType.Pin && member is "_text" or nameof(Text);
}
