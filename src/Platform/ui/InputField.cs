/*
 * Keeps one string of text and edits it from the engine's typed characters and keys while the
 * field has focus. Focus is a single slot, UiRoot.FocusedField: Focus takes it, EndEdit clears it,
 * and Update does nothing for a field that is not in it. Edits by key and by code both go through
 * the Text setter, which filters, stores, redraws through Show and then raises the change event.
 * Awake has to run before the field can take focus, since it fetches the root and builds the
 * labels and caret.
 */
using System.Numerics;
using System.Text;

namespace Hearth.Platform;

public enum InputContent { Standard, Password, IntegerNumber }

/// <summary>
/// A one-line text entry. Pressing it gives it the keyboard: typed characters append, Backspace deletes,
/// Enter or Escape or a press elsewhere ends the edit (raising <see cref="OnEndEdit"/>). Passwords show one
/// mask character per letter. The placeholder shows while empty.
/// </summary>
public class InputField : Behaviour, IPointerDownHandler
{
    /// <summary>
    /// Seconds for one blink: the caret is on for the first 0.53 and off for the rest.
    /// </summary>
    private const float BlinkPeriod = 1.06f;
    private string _text = "";
    private string _placeholder = "";
    private Label? _textLabel;
    private Label? _placeholderLabel;
    private Image? _caret;
    private double _focusTime;
    private double _backspaceNext;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set
        {
            // Filtering comes before the comparison, so rejected input raises no event: with
            // MaxLength 3 and "abc" stored, setting "abcd" filters back to "abc" and returns.
            value = Filter(value ?? "");
            if (value == _text) return;
            _text = value;
            Show();
            OnValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            Show();
        }
    }

    /// <summary>
    /// Read when text is assigned or drawn; setting it does not refilter the text already stored.
    /// </summary>
    public InputContent ContentType { get; set; } = InputContent.Standard;

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int MaxLength { get; set; }

    public char MaskChar { get; set; } = '*';

    public bool Interactable { get; set; } = true;
    public bool ReadOnly { get; set; }

    public bool IsFocused => _attachedRoot?.FocusedField == this;

    /// <summary>What is drawn for the text (the mask for passwords).</summary>
    public string DisplayText => ContentType == InputContent.Password ? new string(MaskChar, _text.Length) : _text;

    public Label? TextLabel => _textLabel;
    public Label? PlaceholderLabel => _placeholderLabel;

    private UiRoot? _attachedRoot;

    /// <summary>Makes an input field with a background, text, placeholder and caret under the parent.</summary>
    public static InputField Create(SceneObject? parent, string name, float width, float height, float fontSize = 40f)
    {
        var bg = Image.Create(parent, name, Color.White, width, height);
        bg.CornerRadius = 16;
        bg.OutlineWidth = 3;
        bg.OutlineColor = Color.FromHex(0xBBBBBB);
        var f = bg.GameObject.AddBehaviour<InputField>();
        // Relies on AddBehaviour having run Awake, which creates both labels.
        foreach (var l in new[] { f._textLabel!, f._placeholderLabel! }) l.FontSize = fontSize;
        return f;
    }

    protected internal override void Awake()
    {
        var o = GameObject;
        if (o.Rect == null) _ = new RectTransform(o);
        _attachedRoot = Engine.Ui;
        _textLabel = MakeLabel("Text", Color.Black);
        _placeholderLabel = MakeLabel("Placeholder", Color.Black.WithAlpha(0.45f));
        // An existing child of that name is reused, here and in MakeLabel, so a prepared hierarchy
        // keeps its own objects.
        var caretObj = o.FindChild("Caret") ?? UiRoot.NewObject("Caret", o);
        _caret = caretObj.GetOrAddBehaviour<Image>();
        _caret.Color = Color.Black;
        _caret.RaycastTarget = false;
        caretObj.Rect!.Anchor(0, 0.5f);
        caretObj.SetActive(false);
        Show();
    }

    private Label MakeLabel(string name, Color color)
    {
        var o = GameObject.FindChild(name) ?? UiRoot.NewObject(name, GameObject);
        o.Rect!.Stretch(20, 0, 20, 0);
        var l = o.GetOrAddBehaviour<Label>();
        l.Color = color;
        l.Align = TextAlign.Left;
        return l;
    }

    protected internal override void Start()
    {
        // The pointer finds objects through their elements, so a field without one gets a
        // transparent image to receive presses.
        if (GameObject.GetBehaviour<UiElement>() == null) GameObject.AddBehaviour<Image>().Color = Color.Clear;
    }

    private string Filter(string s)
    {
        if (ContentType == InputContent.IntegerNumber)
        {
            var sb = new StringBuilder(s.Length);
            foreach (var ch in s)
            {
                // A minus counts only as the first character kept: "a-5-2" becomes "-52". The
                // result can still be empty or a lone "-", so callers must parse with care.
                if (char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0)) sb.Append(ch);
            }

            s = sb.ToString();
        }

        // Cut after filtering, so dropped characters do not use up the limit.
        return MaxLength > 0 && s.Length > MaxLength ? s[..MaxLength] : s;
    }

    private void Show()
    {
        // Text and Placeholder can be set before Awake, which calls Show at its end to catch up.
        if (_textLabel == null || _placeholderLabel == null) return;
        _textLabel.Text = DisplayText;
        _placeholderLabel.Text = _placeholder;
        // Hidden during an edit even when empty, so each focus change must call Show.
        _placeholderLabel.GameObject.SetActive(_text.Length == 0 && !IsFocused);
    }

    public void Focus()
    {
        if (!Interactable || ReadOnly || _attachedRoot == null || IsFocused) return;
        // The previous field must end while it still holds the slot; once replaced, its EndEdit
        // would return early and never report.
        _attachedRoot.FocusedField?.EndEdit();
        _attachedRoot.FocusedField = this;
        _focusTime = Engine.Time.UnscaledTime;
        Show();
    }

    /// <summary>Gives up the keyboard and reports the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        // Cleared before Show, which reads IsFocused, and before the event, so a handler may move
        // focus elsewhere.
        _attachedRoot!.FocusedField = null;
        _caret?.GameObject.SetActive(false);
        Show();
        OnEndEdit?.Invoke(_text);
    }

    public void OnPointerDown(PointerEvent e)
    {
        // Covers groups above the field; Focus checks the field's own switches.
        if (UiRoot.IsInteractableInHierarchy(GameObject)) Focus();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (input.PointerPressed && !IsSelfOrChild(Engine.Ui.Hovered))
        {
            EndEdit();
            return;
        }

        string typed = input.Typed;
        if (typed.Length > 0)
        {
            // Works on a copy so a frame's typing raises at most one change: "ab" with a typed
            // backspace and "c" becomes "ac".
            var sb = new StringBuilder(_text);
            foreach (var ch in typed)
            {
                if (ch == '\b')
                {
                    if (sb.Length > 0) sb.Length--;
                }
                else if (ch == '\n' || ch == '\r')
                {
                    // Stored first because EndEdit reports the stored text; characters after the
                    // line break are dropped.
                    Text = sb.ToString();
                    EndEdit();
                    return;
                }
                else if (!char.IsControl(ch))
                {
                    sb.Append(ch);
                }
            }

            Text = sb.ToString();
        }

        // Held Backspace repeats after a short pause, as a keyboard does.
        double now = Engine.Time.UnscaledTime;
        if (input.GetKeyDown(Key.Backspace))
        {
            if (_text.Length > 0) Text = _text[..^1];
            // Held from 1.0 s, it deletes at 1.0, 1.5, then about every 0.05 s, at most once a
            // frame.
            _backspaceNext = now + 0.5f;
        }
        else if (input.GetKey(Key.Backspace) && now >= _backspaceNext)
        {
            if (_text.Length > 0) Text = _text[..^1];
            _backspaceNext = now + 0.05f;
        }

        // Escape keeps what was typed, just as Enter does.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            EndEdit();
            return;
        }

        PlaceCaret();
    }

    private bool IsSelfOrChild(SceneObject? o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == GameObject) return true;
        }

        return false;
    }

    private void PlaceCaret()
    {
        if (_caret == null || _textLabel == null) return;
        bool on = (Engine.Time.UnscaledTime - _focusTime) % BlinkPeriod < BlinkPeriod / 2f;
        var caretObj = _caret.GameObject;
        caretObj.SetActive(on);
        if (!on) return;
        var lr = _textLabel.Rect!;
        // Starts at the label's inset of 20 and stops at its right edge: in a label 300 wide, text
        // measuring 120 gives 140, and 500 gives 320.
        float x = 20 + MathF.Min(_textLabel.Measure(DisplayText).X, MathF.Max(0, lr.Size.X));
        caretObj.Rect!.SizeDelta = new Vector2(4, _textLabel.FontSize * 1.2f);
        caretObj.Rect.AnchoredPosition = new Vector2(x, 0);
    }

    /// <summary>
    /// A disabled field must not keep the keyboard; this also raises OnEndEdit if it was focused.
    /// </summary>
    protected internal override void OnDisable() => EndEdit();
}
