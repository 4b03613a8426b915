using System.Text;

namespace Brindlemoor.Engine.UI;

public enum ContentType
{
    Standard,
    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text entry. A press on it focuses it (a press elsewhere ends the edit); while focused, typed
/// characters (<see cref="Input.InputString"/>) are added at the end and Backspace removes the last one.
/// Enter or a press elsewhere ends the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    private float _blink;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>Draw a caret after the text while focused.</summary>
    public bool ShowCaret { get; set; } = true;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            var v = Sanitize(value ?? "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Sanitize(value ?? "");
        Refresh();
    }

    /// <summary>Focuses the field (as a press on it would).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (EventSystem.CurrentSelected != GameObject) EventSystem.SetSelectedGameObject(GameObject);
        else Focus();
    }

    /// <summary>Ends the edit (raising <see cref="OnEndEdit"/> if it was focused).</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.CurrentSelected == GameObject) EventSystem.SetSelectedGameObject(null);
        else Unfocus();
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        Focus();
    }

    public void OnDeselect() => Unfocus();

    private void Focus()
    {
        if (_focused) return;
        _focused = true;
        _blink = 0;
        Refresh();
    }

    private void Unfocus()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (EventSystem.CurrentSelected == GameObject) EventSystem.SetSelectedGameObject(null);
        else Unfocus();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        _blink += Time.UnscaledDeltaTime;
        bool submit = Input.GetKeyDown(Key.Enter);
        var sb = new StringBuilder(_text);
        bool changed = false;
        if (Input.GetKeyDown(Key.Backspace) && sb.Length > 0) { sb.Length--; changed = true; }
        foreach (var ch in Input.InputString)
        {
            if (ch == '\b') { if (sb.Length > 0) { sb.Length--; changed = true; } continue; }
            if (ch == '\n' || ch == '\r') { submit = true; break; }
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) continue;
            if (!Accepts(ch, sb.Length, sb)) continue;
            sb.Append(ch);
            changed = true;
        }
        if (changed)
        {
            _text = sb.ToString();
            OnValueChanged.Invoke(_text);
        }
        Refresh();
        if (submit) DeactivateInputField();
    }

    private bool Accepts(char ch, int position, StringBuilder current) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && position == 0 && current.Length == 0,
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };

    private string Sanitize(string value)
    {
        var sb = new StringBuilder();
        foreach (var ch in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (char.IsControl(ch) || !Accepts(ch, sb.Length, sb)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            bool caret = _focused && ShowCaret && (_blink % 1f) < 0.5f;
            // the typed text is shown as it is, never read as markup
            TextComponent.SupportRichText = false;
            TextComponent.Value = caret ? _text + "|" : _text;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !_focused;
    }
}
