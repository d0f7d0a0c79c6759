/*
 * Keeps a string, decides which characters may enter it and shows it through a label and a
 * placeholder. Text arrives by two routes: SetText replaces it whole, while InsertText appends
 * typed characters and stores them through Commit. Both pass characters through Validate, then
 * refresh the label and raise the change event only if the string differs. The focus flag opens
 * and closes typing, and DeactivateInputField is the one place that raises the end event. Both
 * routes share one string builder, so its content must be copied out before listeners run.
 */
namespace Engine;

/// <summary>
/// A text entry field. Clicking it (or selecting it) starts editing; the host types into the focused field with
/// <see cref="InsertText"/> and <see cref="Backspace"/>; submitting or deselecting ends the edit and raises
/// <see cref="onEndEdit"/>. Every text change, typed or set, is filtered by the content type and cut to the
/// character limit, and raises <see cref="onValueChanged"/> when the text really changed.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement
{
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
        Custom = 9,
    }

    public enum LineType
    {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    public enum CharacterValidation
    {
        None = 0,
        Integer = 1,
        Decimal = 2,
        Alphanumeric = 3,
        Name = 4,
        EmailAddress = 5,
    }

    [Serializable]
    public class OnChangeEvent : UiEvent<string>
    {
    }

    [Serializable]
    public class SubmitEvent : UiEvent<string>
    {
    }

    /// <summary>Decides per typed character: the character to insert, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    [SerializeField] private Text? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private ContentType _contentType;
    [SerializeField] private LineType _lineType;
    [SerializeField] private CharacterValidation _characterValidation;
    [SerializeField] private int _characterLimit;
    [SerializeField] private bool _readOnly;
    [SerializeField] private char _asteriskChar = '*';
    [SerializeField] private string _text = "";
    [SerializeField] private OnChangeEvent _onValueChanged = new();
    [SerializeField] private SubmitEvent _onEndEdit = new();

    /// <summary>
    /// Set by ActivateInputField and cleared by DeactivateInputField and OnDisable; typing,
    /// Backspace and the end event depend on it.
    /// </summary>
    private bool _focused;
    /// <summary>
    /// Created on first use and reused by SetText and InsertText; each call to Builder wipes what
    /// it held.
    /// </summary>
    private System.Text.StringBuilder? _builder;

    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            // Refreshed at once, so a newly attached label shows the current text without waiting
            // for an edit.
            _textComponent = value;
            UpdateLabel();
        }
    }

    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>Setting a content type also sets the line type and validation it implies.</summary>
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // The first group leaves the line type alone, so a password or standard field may be
            // multi-line. Custom has no case and keeps both the line type and the validation
            // already set.
            switch (value)
            {
                case ContentType.Standard:
                case ContentType.Autocorrected:
                case ContentType.Password:
                    _characterValidation = CharacterValidation.None;
                    break;
                case ContentType.IntegerNumber:
                case ContentType.Pin:
                    _lineType = LineType.SingleLine;
                    _characterValidation = CharacterValidation.Integer;
                    break;
                case ContentType.DecimalNumber:
                    _lineType = LineType.SingleLine;
                    _characterValidation = CharacterValidation.Decimal;
                    break;
                case ContentType.Alphanumeric:
                    _lineType = LineType.SingleLine;
                    _characterValidation = CharacterValidation.Alphanumeric;
                    break;
                case ContentType.Name:
                    _lineType = LineType.SingleLine;
                    _characterValidation = CharacterValidation.Name;
                    break;
                case ContentType.EmailAddress:
                    _lineType = LineType.SingleLine;
                    _characterValidation = CharacterValidation.EmailAddress;
                    break;
            }
        }
    }

    public LineType lineType
    {
        get => _lineType;
        set => _lineType = value;
    }

    public CharacterValidation characterValidation
    {
        get => _characterValidation;
        set => _characterValidation = value;
    }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            // Negative limits become 0, which means unlimited. Text already over a new limit is
            // cut at once and listeners are told: with limit 3, "12345" becomes "123".
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text.Substring(0, _characterLimit), true);
        }
    }

    public bool readOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    public char asteriskChar
    {
        get => _asteriskChar;
        set => _asteriskChar = value;
    }

    /// <summary>
    /// True for both multi-line types; they differ only in what Enter does in InsertText.
    /// </summary>
    public bool multiLine => _lineType != LineType.SingleLine;

    public bool isFocused => _focused;

    /// <summary>
    /// While set, this replaces the built-in character validation completely; Validate does not
    /// consult both.
    /// </summary>
    public OnValidateInput? onValidateInput { get; set; }

    public OnChangeEvent onValueChanged
    {
        get => _onValueChanged;
        // Null is swapped for an empty event, so SendOnValueChanged can invoke it without a check.
        set => _onValueChanged = value ?? new OnChangeEvent();
    }

    public SubmitEvent onEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new SubmitEvent();
    }

    /// <summary>Never null. Setting it filters and limits the text like typing does.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>
    /// Filters and limits exactly as the text property does and still refreshes the label; only the
    /// change event is left out.
    /// </summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        // '\0' is the refusal signal of Validate, so it can't also be a character of the text.
        value = value.Replace("\0", "", StringComparison.Ordinal);
        if (!multiLine) value = value.Replace("\n", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal);
        // With no validation and no callback, Validate would return each character unchanged, so
        // the loop is skipped.
        if (_characterValidation != CharacterValidation.None || onValidateInput != null)
        {
            var b = Builder();
            for (var i = 0; i < value.Length; i++)
            {
                // Each character is judged against what was accepted so far, as if typed at the
                // end. With Integer validation "12-3" becomes "123", because the minus no longer
                // stands at position 0.
                var c = Validate(b.ToString(), b.Length, value[i]);
                if (c != '\0') b.Append(c);
            }
            value = b.ToString();
        }
        // Cut after filtering, so refused characters use up none of the limit: "1a2b34" with
        // Integer validation and limit 3 gives "123".
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value.Substring(0, _characterLimit);
        // Compared after filtering; input that comes down to the same text refreshes nothing and
        // raises nothing.
        if (_text == value) return;
        _text = value;
        UpdateLabel();
        if (sendCallback) SendOnValueChanged();
    }

    private System.Text.StringBuilder Builder()
    {
        _builder ??= new System.Text.StringBuilder();
        _builder.Clear();
        return _builder;
    }

    /// <summary>
    /// Returns the character to append, which may differ from the one given, or '\0' to refuse it.
    /// The callers pass the accepted text and its length as the position, so the tests on the
    /// previous character look at the end of that text.
    /// </summary>
    private char Validate(string current, int pos, char ch)
    {
        if (onValidateInput != null)
        {
            try
            {
                return onValidateInput(current, pos, ch);
            }
            catch (Exception e)
            {
                // A callback that throws refuses that one character; the rest of the input goes
                // on.
                Debug.LogException(e);
                return '\0';
            }
        }
        switch (_characterValidation)
        {
            case CharacterValidation.Integer:
                if (ch is >= '0' and <= '9') return ch;
                // A minus is taken only as the very first character.
                return ch == '-' && pos == 0 && !current.Contains('-', StringComparison.Ordinal) ? ch : '\0';
            case CharacterValidation.Decimal:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !current.Contains('-', StringComparison.Ordinal)) return ch;
                // A comma is stored as a point, and only one point is accepted: "-1,5.2" becomes
                // "-1.52".
                return (ch is '.' or ',') && !current.Contains('.', StringComparison.Ordinal) ? '.' : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    // Only the start of the text or a space begins a word, so a letter after an
                    // apostrophe is lowered: "o'NEIL smith" becomes "O'neil Smith".
                    var startOfWord = pos == 0 || current[pos - 1] == ' ';
                    return startOfWord ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                // Apostrophes and spaces need a letter before them, so neither can start the text,
                // and no two of them can follow each other.
                if (ch == '\'' && pos > 0 && current[pos - 1] != ' ' && current[pos - 1] != '\'') return ch;
                if (ch == ' ' && pos > 0 && current[pos - 1] != ' ' && current[pos - 1] != '\'') return ch;
                return '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return current.Contains('@', StringComparison.Ordinal) ? '\0' : ch;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(ch, StringComparison.Ordinal)) return ch;
                if (ch == '.') return pos > 0 && current[pos - 1] != '.' ? ch : '\0';
                return '\0';
            default:
                return ch;
        }
    }

    private void SendOnValueChanged()
    {
        UiProfiler.AddMarker("InputField.value", this);
        _onValueChanged.Invoke(_text);
    }

    /// <summary>What the label shows: the text, masked for passwords and PINs.</summary>
    public string displayedText
        => _contentType is ContentType.Password or ContentType.Pin && _text.Length > 0 ? new string(_asteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        // Label and placeholder may be unset or already destroyed while this field lives on, so
        // each is tested on its own.
        if (_textComponent is not null && !_textComponent._destroyed) _textComponent.text = displayedText;
        // The placeholder shows only while the text is empty.
        if (_placeholder is not null && !_placeholder._destroyed) _placeholder.enabled = _text.Length == 0;
    }

    // ---- editing -------------------------------------------------------------------------------------------

    public void ActivateInputField()
    {
        // An inactive or non-interactable field stays unfocused, and InsertText and Backspace then
        // ignore input.
        if (!IsActive() || !IsInteractable()) return;
        _focused = true;
    }

    /// <summary>Ends the edit; <see cref="onEndEdit"/> runs with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a listener that calls this again returns at once and the
        // event is not raised twice for one edit.
        _focused = false;
        UiProfiler.AddMarker("InputField.onEndEdit", this);
        _onEndEdit.Invoke(_text);
    }

    /// <summary>Types at the end of the text of the focused field, character by character.</summary>
    public void InsertText(string input)
    {
        // Read-only stops typing here and in Backspace; setting the text property from code still
        // works.
        if (!_focused || _readOnly || string.IsNullOrEmpty(input)) return;
        var b = Builder();
        // Typing starts from the current text, so Validate sees the whole string and not just the
        // new part.
        b.Append(_text);
        var changed = false;
        for (var i = 0; i < input.Length; i++)
        {
            var ch = input[i];
            if (ch == '\n' || ch == '\r')
            {
                if (_lineType != LineType.MultiLineNewline)
                {
                    // Enter on a single line (or a submitting multi-line field) ends the edit.
                    Commit(b, changed);
                    // Commit has run first, so listeners get the change event before the end
                    // event, and the end event carries the new text. Typing "ab\ncd" into a
                    // single-line field adds "ab", ends the edit and drops "cd".
                    DeactivateInputField();
                    return;
                }
                // A carriage return is stored as a line feed, so the text holds one kind of line
                // break from typing.
                ch = '\n';
            }
            if (ch == '\t' && !multiLine) continue;
            // Tested after Enter, so Enter typed into a full field still submits it.
            if (_characterLimit > 0 && b.Length >= _characterLimit) break;
            var accepted = Validate(b.ToString(), b.Length, ch);
            if (accepted == '\0') continue;
            b.Append(accepted);
            changed = true;
        }
        Commit(b, changed);
    }

    private void Commit(System.Text.StringBuilder b, bool changed)
    {
        if (!changed) return;
        // Copied out before any event runs, since a listener that sets the text would reuse the
        // shared builder.
        var value = b.ToString();
        if (value == _text) return;
        _text = value;
        UpdateLabel();
        SendOnValueChanged();
    }

    /// <summary>Removes the last character of the focused field.</summary>
    public void Backspace()
    {
        // Shortening needs neither Validate nor the limit; an empty text returns early, so no
        // event is raised.
        if (!_focused || _readOnly || _text.Length == 0) return;
        _text = _text.Substring(0, _text.Length - 1);
        UpdateLabel();
        SendOnValueChanged();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Other buttons leave the focus as it is.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Submit works as a switch: it ends a running edit and otherwise starts one.
        if (!IsActive() || !IsInteractable()) return;
        if (_focused) DeactivateInputField();
        else ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Does nothing if Enter or a submit already ended the edit, so the end event is not
        // repeated.
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the label and placeholder into line with the stored text, which may have been
        // filled in without going through SetText.
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Focus is dropped without raising the end event, unlike DeactivateInputField.
        _focused = false;
        base.OnDisable();
    }

    public virtual void Rebuild(CanvasUpdate executing)
    {
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }
}
