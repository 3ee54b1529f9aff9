/*
 * Keeps a string edited from the keyboard and mirrors it to an optional label. A click sets the
 * focus flag; Update then turns typed characters and Backspace into assignments to text, whose
 * setter filters, stores, updates the label and raises the change event, in that order. Enter ends
 * the edit.
 */
using Quarrant.Engine.Input;

namespace Quarrant.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>A text-entry field. A click focuses it; typed characters go in, Backspace erases, Enter ends the edit.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public UiEvent<string> onValueChanged { get; private set; } = new();
    public UiEvent<string> onEndEdit { get; private set; } = new();
    /// <summary>
    /// Zero or less means no limit; a new limit or content type takes effect at the next assignment
    /// to text.
    /// </summary>
    public int characterLimit { get; set; }
    public InputContentType contentType { get; set; } = InputContentType.Standard;
    public bool isFocused { get; set; }
    /// <summary>The label that shows the text, if any.</summary>
    public Label? TextComponent { get; set; }

    public string text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            // A letter typed into an integer field is filtered out again, so it ends here without
            // an event.
            if (v == _text) return;
            _text = v;
            if (TextComponent != null) TextComponent.text = v;
            onValueChanged.Invoke(v);
        }
    }

    private string Filter(string v)
    {
        // The index counts in the unfiltered string: "-5" keeps its sign, but "a-5" becomes "5".
        if (contentType == InputContentType.IntegerNumber)
            v = new string(v.Where((ch, i) => char.IsAsciiDigit(ch) || (ch == '-' && i == 0)).ToArray());
        else if (contentType == InputContentType.DecimalNumber)
            v = new string(v.Where((ch, i) => char.IsAsciiDigit(ch) || ch == '.' || (ch == '-' && i == 0)).ToArray());
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        return v;
    }

    internal override void Click()
    {
        if (IsInteractableInHierarchy) isFocused = true;
    }

    protected override void Update()
    {
        if (!isFocused || !IsInteractableInHierarchy) return;
        var typed = Input.TypedText;
        if (typed.Length > 0) text = _text + typed;
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        if (Input.GetKeyDown(Key.Enter))
        {
            // Cleared before the event, so a listener that sets the focus again keeps it.
            isFocused = false;
            onEndEdit.Invoke(_text);
        }
    }

    protected override void OnCloned(Engine.Component original)
    {
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
    }
}
