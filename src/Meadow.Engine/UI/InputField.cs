/*
 * Keeps an edited string and shows it through a text component and a placeholder. Selection, a
 * click or submit leads to ActivateInputField, which remembers the current text; OnUpdateSelected
 * then applies the frame's input. Text changes go through SetText, which enforces the limit,
 * refreshes the label and may notify. Ways of ending the edit meet in DeactivateInputField, where
 * the _editing flag keeps the end event to one per edit.
 */
using System.Text;

namespace Meadow.Engine.UI;

/// <summary>
/// An editable single-line text. Selecting it starts editing; while selected it takes the frame's typed text and
/// Backspace (each change raises <see cref="ValueChanged"/>), and editing ends once, raising <see cref="OnEndEdit"/>,
/// on Enter, on Escape (which first restores the text editing started with) or when it is deselected.
/// Main thread.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private string _text = string.Empty;
    private bool _editing;
    private string _original = string.Empty;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public UiEvent<string> ValueChanged { get; set; } = new();

    public UiEvent<string> OnEndEdit { get; set; } = new();

    public bool IsFocused => _editing;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void ActivateInputField()
    {
        // Returning while already editing protects _original: a second click would otherwise
        // replace the text Escape restores with half-typed text.
        if (_editing || !IsInteractable())
        {
            return;
        }

        _editing = true;
        _original = _text;
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/> once) when editing.</summary>
    public void DeactivateInputField()
    {
        if (!_editing)
        {
            return;
        }

        // Cleared before the event, so a listener that deselects or disables the field does not
        // raise it again.
        _editing = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(EventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(EventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEvent eventData) => ActivateInputField();

    public virtual void OnSubmit(EventData eventData)
    {
        // Submit while not editing starts editing; Enter while editing is handled with the typed keys.
        if (!_editing)
        {
            ActivateInputField();
        }
    }

    public virtual void OnUpdateSelected(EventData eventData)
    {
        if (!_editing || Player is null)
        {
            return;
        }

        InputState input = Player.Input;
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            // Characters are checked against the text built so far, including those accepted
            // earlier in this batch: typing "1.2.3" into an empty decimal field gives "1.23". The
            // batch raises at most one ValueChanged.
            var sb = new StringBuilder(_text);
            foreach (char c in typed)
            {
                if (Accepts(c, sb) && (CharacterLimit <= 0 || sb.Length < CharacterLimit))
                {
                    sb.Append(c);
                }
            }

            SetText(sb.ToString(), true);
        }

        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            // A character stored as a surrogate pair takes two chars; both go together, since
            // removing one would leave an invalid half.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            SetText(_text[..^cut], true);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            // Restoring comes first so that OnEndEdit receives the original text.
            SetText(_original, true);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            DeactivateInputField();
        }

        // Reached in each frame spent editing, even without a key press; the early return above
        // leaves the event unused.
        eventData.Use();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Serialized text can arrive without passing through SetText, so the label is brought into
        // line here.
        UpdateLabel();
    }

    protected override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
    }

    private bool Accepts(char c, StringBuilder current)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        // Text is only appended, so a minus passes only into an empty field. A lone "-" or "." is
        // accepted, so the result need not parse as a number. Values assigned through Text do not
        // pass this check.
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0)
                || ((c == '.' || c == ',') && current.ToString().IndexOfAny(['.', ',']) < 0),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        // Compared after the cut: with limit 3 and text "hel", assigning "hello" raises nothing.
        // The label is still refreshed, which covers components assigned since the last change.
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            UpdateLabel();
            return;
        }

        // Stored and shown before the event, so listeners that read Text see the new value.
        _text = value;
        UpdateLabel();
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }

    private void UpdateLabel()
    {
        if (TextComponent is { IsAlive: true } t)
        {
            t.Content = _text;
        }

        if (Placeholder is { IsAlive: true } p)
        {
            p.Enabled = _text.Length == 0;
        }
    }
}
