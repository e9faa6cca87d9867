namespace Duskride.Runtime;

/// <summary>A one-line text entry with a caret at the end, backspace, paste and a maximum length.</summary>
public sealed class InputField : Widget
{
    public string text = "";
    public string placeholder = "";
    public int characterLimit;
    public bool interactable = true;
    public float fontSize = 26f;

    /// <summary>Pressed when Enter ends the edit, as a form's default button is; may be empty.</summary>
    public Button? submitButton;

    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    public override bool IsInteractive => interactable;

    internal override void Press(UiSystem ui, Vec2 pointer) => ui.Focus(this);

    internal override void Activate(UiSystem ui) => ui.Focus(this);

    /// <summary>Applies typed text: control characters are dropped and the limit is kept.</summary>
    internal void Type(RawInput raw, Engine engine)
    {
        var before = text;
        var t = text;
        for (var i = 0; i < raw.backspaces && t.Length > 0; i++)
            t = t[..^1];
        t += Clean(raw.typed) + Clean(raw.pasted ?? "");
        if (characterLimit > 0 && t.Length > characterLimit)
            t = t[..characterLimit];
        text = t;
        if (text != before)
            onValueChanged.Invoke(engine, this, text);
    }

    internal void EndEdit(Engine engine) => onEndEdit.Invoke(engine, this, text);

    private static string Clean(string s)
    {
        if (s.Length == 0)
            return s;
        var chars = s.Where(c => !char.IsControl(c)).ToArray();
        return new string(chars);
    }
}
