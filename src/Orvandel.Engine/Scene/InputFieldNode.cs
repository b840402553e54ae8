/*
 * Keeps one line of text and a caret, an index in UTF-16 units. Typed and pasted text goes through
 * OnText, which filters and trims it before inserting it at the caret, while OnKey deletes and
 * moves the caret by whole text elements. Both kinds of edit end in SetText, which applies the
 * limit and raises onValueChanged only when the text differs.
 */
using Orvandel.Engine.Input;

namespace Orvandel.Engine.Scene;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>A one-line text entry with a caret; the host routes typed text and keys to the focused field.</summary>
public class InputFieldNode : ImageNode, IPointerClickHandler, IKeyboardFocus
{
    private string content = "";
    public string placeholder = "";
    /// <summary>
    /// Counted in UTF-16 units, so one emoji may use two or more; zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public float fontSize = 36f;
    public Color32 textColor = new(233, 236, 242);
    public Color32 placeholderColor = new(154, 163, 181);
    public bool interactable = true;
    public int caretPosition { get; private set; }
    public bool isFocused { get; private set; }
    public readonly GameEvent<string> onValueChanged = new();
    public readonly GameEvent<string> onEndEdit = new();
    /// <summary>Set by the input router so that a paste reads the system clipboard.</summary>
    public Func<string>? clipboardReader;

    public InputFieldNode(string name = "InputField") : base(name) { color = new Color32(27, 31, 42); }

    public string text
    {
        get => content;
        // The caret goes to the end after the event, so onValueChanged listeners still see the old
        // caret, clamped to the new length.
        set { SetText(value ?? "", true); caretPosition = content.Length; }
    }

    public void SetTextWithoutNotify(string value) { content = value ?? ""; caretPosition = content.Length; }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = TextElements.Cut(value, characterLimit);
        if (value == content) return;
        content = value;
        caretPosition = Math.Clamp(caretPosition, 0, content.Length);
        if (notify) onValueChanged.Invoke(content);
    }

    public void OnPointerClick(PointerEvent e) { }

    public void OnFocus(bool focused)
    {
        // Runs before isFocused changes, so listeners still see the field as focused; a repeated
        // loss of focus raises nothing.
        if (isFocused && !focused) onEndEdit.Invoke(content);
        isFocused = focused;
        if (focused) caretPosition = content.Length;
    }

    public void OnText(string typed)
    {
        if (!interactable) return;
        var filtered = Filter(typed);
        if (filtered.Length == 0) return;
        // With a limit of 5 and "abc" present, typing "wxyz" inserts "wx"; trimming the insertion
        // keeps the text after the caret whole.
        if (characterLimit > 0) filtered = TextElements.Cut(filtered, Math.Max(0, characterLimit - content.Length));
        if (filtered.Length == 0) return;
        var next = content.Insert(caretPosition, filtered);
        caretPosition += filtered.Length;
        SetText(next, true);
    }

    public void OnKey(Key key)
    {
        if (!interactable) return;
        switch (key)
        {
            case Key.Backspace when caretPosition > 0:
            {
                int from = TextElements.Previous(content, caretPosition);
                int count = caretPosition - from;
                // Set after count is taken from the old caret and before SetText, so listeners see
                // the caret in its final place.
                caretPosition = from;
                SetText(content.Remove(from, count), true);
                break;
            }
            case Key.Delete when caretPosition < content.Length:
                SetText(content.Remove(caretPosition, TextElements.Next(content, caretPosition) - caretPosition), true); break;
            case Key.Left: caretPosition = TextElements.Previous(content, caretPosition); break;
            case Key.Right: caretPosition = TextElements.Next(content, caretPosition); break;
            case Key.Home: caretPosition = 0; break;
            case Key.End: caretPosition = content.Length; break;
            // Pasted text meets the same filter and limit as typing.
            case Key.Paste when clipboardReader != null: OnText(clipboardReader()); break;
        }
    }

    private string Filter(string typed)
    {
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            // Drops line breaks and tabs, which a paste can carry.
            if (char.IsControl(c)) continue;
            // An integer's minus must lead: with the caret at 0 before "5", typing "-3-" keeps
            // "-3" and gives "-35".
            bool ok = contentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caretPosition == 0 && sb.Length == 0 && !content.StartsWith('-')),
                InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '.' || c == '-',
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }
}
