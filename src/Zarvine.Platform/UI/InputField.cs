namespace Zarvine.Platform;

/// <summary>A one-line text box: click to focus, type, Backspace deletes, Enter ends the edit.</summary>
public sealed class InputField : Component
{
    string current = "";

    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Text? placeholder;
    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    public Action<string>? onValueChanged;
    public Action<string>? onEndEdit;

    public bool isFocused { get; internal set; }

    /// <summary>Caret index in the text (characters before it).</summary>
    public int caretPosition { get; set; }

    public string text
    {
        get => current;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == current) return;
            current = v;
            caretPosition = Math.Clamp(caretPosition, 0, v.Length);
            ShowText();
            onValueChanged?.Invoke(v);
        }
    }

    public override void Start() => ShowText();

    internal void ShowText()
    {
        if (textComponent is not null) textComponent.text = current;
        if (placeholder is not null) placeholder.gameObject.SetActive(current.Length == 0);
    }

    public void ActivateInputField()
    {
        if (!interactable) return;
        isFocused = true;
        caretPosition = current.Length;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit?.Invoke(current);
    }

    /// <summary>
    /// Typed characters at the caret; control characters are dropped, backspace ('\b') deletes. A letter
    /// outside the basic plane (two UTF-16 units) goes in, comes out and is stepped over whole.
    /// </summary>
    internal void Type(string typed)
    {
        foreach (var r in typed.EnumerateRunes())
        {
            if (r.Value == '\b') Backspace();
            else if (r.Value is '\n' or '\r') DeactivateInputField();
            else if (!System.Text.Rune.IsControl(r) && (characterLimit <= 0 || current.Length + r.Utf16SequenceLength <= characterLimit))
            {
                int at = Math.Clamp(caretPosition, 0, current.Length);
                if (at > 0 && at < current.Length && char.IsSurrogatePair(current[at - 1], current[at])) at++;
                caretPosition = at + r.Utf16SequenceLength;
                text = current.Insert(at, r.ToString());
            }
        }
    }

    internal void Backspace()
    {
        int at = Math.Clamp(caretPosition, 0, current.Length);
        if (at == 0) return;
        int n = at >= 2 && char.IsSurrogatePair(current[at - 2], current[at - 1]) ? 2 : 1;
        caretPosition = at - n;
        text = current.Remove(at - n, n);
    }

    internal void MoveCaret(int by)
    {
        int at = Math.Clamp(caretPosition + by, 0, current.Length);
        // Never between the two halves of one letter.
        if (at > 0 && at < current.Length && char.IsSurrogatePair(current[at - 1], current[at])) at += by < 0 ? -1 : 1;
        caretPosition = at;
    }
}
