/*
 * Edits one line of text through pointer clicks and keys polled each frame. UiSystem.FocusedField
 * names the field that takes the keys, and Focus, Unfocus and OnFrame go by it. Key edits pass
 * through Replace and whole assignments through SetText; both store the text, call Show to update
 * the label, placeholder and caret, and then raise Changed. Leaving the field goes through
 * Unfocus, which raises EditEnded, so Submit raises Submitted first and EditEnded after it.
 */
using System.Numerics;
using System.Text;

namespace RampCity.Engine;

/// <summary>
/// A field the player types into. Clicking it gives it the keyboard (a caret blinks); typed characters are
/// inserted at the caret or replace the selection, up to <see cref="CharacterLimit"/>. Backspace, Delete,
/// ←/→ (with Shift to select), Home/End and Ctrl+A edit; Enter submits and Escape leaves the field. A press
/// anywhere else leaves it too. <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class TextField : Selectable, IClickHandler
{
    string text = "";
    /// <summary>
    /// Char indices into text, from 0 to its length. The caret is the moving end of the selection
    /// and the anchor the fixed end; equal values mean nothing is selected.
    /// </summary>
    int caret, anchor;
    /// <summary>
    /// Seconds into the blink cycle. Setting it to 0 shows the caret at once, which is why edits
    /// and moves reset it.
    /// </summary>
    float blink;
    float repeatTimer;
    /// <summary>
    /// The last key pressed of those that repeat. One timer serves them all, so only this key
    /// repeats while several are held.
    /// </summary>
    Key repeatKey;
    Image? caretImage, selectionImage;
    /// <summary>
    /// Shared by all fields and cleared at the start of Type, which copies the result out before
    /// any listener can run and type elsewhere.
    /// </summary>
    static readonly StringBuilder edit = new();

    public Label? TextLabel { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public Color CaretColor { get; set; } = new(1f, 1f, 1f, 0.95f);
    public Color SelectionColor { get; set; } = new(0.35f, 0.6f, 1f, 0.45f);
    /// <summary>Caret blinks per second (0 keeps it on).</summary>
    public float CaretBlinkRate { get; set; } = 1.7f;

    public Listeners<string> Changed { get; private set; } = new();
    public Listeners<string> Submitted { get; private set; } = new();
    public Listeners<string> EditEnded { get; private set; } = new();

    public bool IsFocused => UiSystem.FocusedField == this;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int CaretPosition
    {
        get => caret;
        // Also drops the selection, since both ends move together.
        set { caret = anchor = Math.Clamp(value, 0, text.Length); blink = 0f; }
    }

    /// <summary>Selected range [start, end) (empty when nothing is selected).</summary>
    public (int Start, int End) Selection => (Math.Min(caret, anchor), Math.Max(caret, anchor));

    /// <summary>
    /// The end becomes the caret, so a start beyond the end selects backwards; Selection puts the
    /// two in order.
    /// </summary>
    public void Select(int start, int end)
    {
        anchor = Math.Clamp(start, 0, text.Length);
        caret = Math.Clamp(end, 0, text.Length);
    }

    public void SelectAll() => Select(0, text.Length);

    void SetText(string? value, bool notify)
    {
        // Cleaning comes before the cut, so dropped characters do not use up the limit.
        value = Clean(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Assigning the text already held raises no event, so a Changed listener that writes the
        // same text back does not loop.
        if (value == text) return;
        text = value;
        // Both ends must lie inside the new text before Show draws the caret from them.
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Show();
        if (notify) Changed.Invoke(text);
    }

    /// <summary>Control characters are dropped (line breaks included: the field holds one line).</summary>
    static string Clean(string s)
    {
        // The string is rebuilt only when it holds a control character; otherwise the same
        // instance is returned.
        foreach (char c in s)
            if (char.IsControl(c)) return string.Concat(s.Where(static ch => !char.IsControl(ch)));
        return s;
    }

    // ---------- focus ----------

    public void Focus()
    {
        if (!IsInteractable()) return;
        // The other field is left first, so its EditEnded listeners run before this field takes
        // the keyboard.
        if (UiSystem.FocusedField is { } other && other != this) other.Unfocus();
        UiSystem.FocusedField = this;
        blink = 0f;
        Show();
    }

    public void Unfocus()
    {
        if (UiSystem.FocusedField != this) return;
        // Cleared before the event, so listeners see the field as left and a nested Unfocus
        // returns at once.
        UiSystem.FocusedField = null;
        anchor = caret;
        Show();
        EditEnded.Invoke(text);
    }

    void IClickHandler.PointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable()) return;
        // Read before Focus changes it. The click that gives focus puts the caret at the end of
        // the text; a click in a field that already had it puts the caret at the letter under the
        // pointer.
        bool was = IsFocused;
        Focus();
        if (TextLabel.Alive() && TextLabel!.Rect.ScreenPointToLocal(pointer.Position, out var local))
            CaretPosition = was || text.Length == 0 ? TextLabel.IndexAt(local) : text.Length;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // A field that is switched off gives up the keyboard, which also raises EditEnded.
        if (IsFocused) Unfocus();
        Show();
    }

    // ---------- editing ----------

    /// <summary>Types text as the keyboard would (used by the frame hook and by tests).</summary>
    public void Type(string typed)
    {
        if (!IsFocused || string.IsNullOrEmpty(typed)) return;
        edit.Clear();
        foreach (char c in typed) if (!char.IsControl(c)) edit.Append(c);
        if (edit.Length == 0) return;
        var (s, e) = Selection;
        // The selection is about to be replaced, so its chars count as free. With a limit of 10, 9
        // chars and 3 of them selected, room is 10 - (9 - 3) = 4.
        int room = CharacterLimit > 0 ? CharacterLimit - (text.Length - (e - s)) : int.MaxValue;
        if (room <= 0) return;
        if (edit.Length > room) edit.Length = room;
        // Do not split a surrogate pair at the limit.
        if (edit.Length > 0 && char.IsHighSurrogate(edit[^1])) edit.Length--;
        string insert = edit.ToString();
        Replace(s, e, insert);
        caret = anchor = s + insert.Length;
    }

    /// <summary>
    /// Swaps the range [start, end) for new text. It neither moves the caret nor applies the limit:
    /// callers pass a valid range and set the caret themselves.
    /// </summary>
    void Replace(int start, int end, string with)
    {
        var next = string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));
        text = next;
        blink = 0f;
        Show();
        Changed.Invoke(text);
    }

    void Backspace()
    {
        var (s, e) = Selection;
        if (s != e) { Replace(s, e, ""); caret = anchor = s; return; }
        if (caret == 0) return;
        // A surrogate pair is two chars but one character, so both halves go together.
        int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        int at = caret - n;
        Replace(at, caret, "");
        caret = anchor = at;
    }

    void DeleteForward()
    {
        var (s, e) = Selection;
        if (s != e) { Replace(s, e, ""); caret = anchor = s; return; }
        if (caret >= text.Length) return;
        int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        // The caret stays where it is, as only text after it goes.
        Replace(caret, caret + n, "");
    }

    /// <summary>
    /// Extending leaves the anchor behind: from caret 3, Shift and Right give caret 4 and the
    /// selection 3 to 4.
    /// </summary>
    void Move(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        blink = 0f;
    }

    /// <summary>Enter: raises <see cref="Submitted"/> and leaves the field.</summary>
    public void Submit()
    {
        if (!IsFocused) return;
        Submitted.Invoke(text);
        Unfocus();
    }

    protected override void OnFrame()
    {
        // Still updates the caret, so that its image stays hidden while another field has the
        // keyboard.
        if (!IsFocused) { UpdateCaret(); return; }
        if (!IsInteractable()) { Unfocus(); return; }
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        // Ctrl holds back typed text, so Ctrl+A does not also replace the selection with a letter.
        if (ctrl && Input.GetKeyDown(Key.A)) SelectAll();
        else if (Input.TypedText.Length > 0 && !ctrl) Type(Input.TypedText);
        if (Repeats(Key.Backspace)) Backspace();
        if (Repeats(Key.Delete)) DeleteForward();
        if (Repeats(Key.Left)) Move(caret - 1, shift);
        if (Repeats(Key.Right)) Move(caret + 1, shift);
        if (Input.GetKeyDown(Key.Home)) Move(0, shift);
        if (Input.GetKeyDown(Key.End)) Move(text.Length, shift);
        // Returns because Unfocus has already redrawn the caret.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) { Submit(); return; }
        if (Input.GetKeyDown(Key.Escape)) { Unfocus(); return; }
        blink += Time.UnscaledDeltaTime;
        UpdateCaret();
    }

    /// <summary>True on the press and then, while held, every 0.05 s after the first 0.45 s.</summary>
    bool Repeats(Key k)
    {
        if (Input.GetKeyDown(k)) { repeatKey = k; repeatTimer = 0.45f; return true; }
        if (repeatKey != k || !Input.GetKey(k)) return false;
        repeatTimer -= Time.UnscaledDeltaTime;
        if (repeatTimer > 0f) return false;
        // Adds to the timer instead of setting it, so a late frame does not slow the rate: at
        // -0.01 the next wait is 0.04. A frame gives one repeat at most.
        repeatTimer += 0.05f;
        return true;
    }

    // ---------- showing ----------

    void Show()
    {
        if (TextLabel.Alive()) TextLabel!.Text = text;
        if (Placeholder.Alive()) Placeholder!.Enabled = text.Length == 0;
        UpdateCaret();
    }

    void UpdateCaret()
    {
        var label = TextLabel;
        if (!label.Alive()) return;
        bool focused = IsFocused && IsActiveAndEnabled;
        // The images are made when the field is first focused. Once they exist, the code below
        // runs without focus too, to hide them.
        if (!focused && caretImage == null) return;
        caretImage ??= MakeChild(label!, "Caret");
        selectionImage ??= MakeChild(label!, "Selection");
        // CaretAt gives positions in the label's own units; subtracting the centre turns them into
        // offsets from the middle, where the images are anchored.
        var center = label!.Rect.Rect.Center;
        var (s, e) = Selection;
        var pen = label.CaretAt(caret, out float lineHeight);
        float size = label.FittedSize;
        float h = size * (FontMetrics.AscentEm + FontMetrics.DescentEm);
        float bottom = pen.Y - size * FontMetrics.DescentEm;
        // Visible for the first 0.6 of each cycle. At 1.7 blinks per second a cycle lasts about
        // 0.59 s, so the caret shows for about 0.35 s. It is hidden through its alpha.
        bool on = focused && (CaretBlinkRate <= 0f || (blink * CaretBlinkRate) % 1f < 0.6f);
        caretImage.Color = CaretColor.WithAlpha(on ? CaretColor.A : 0f);
        // The width follows the font size but stays at 1.5 or more: size 20 would give 1.4 and is
        // raised, size 30 gives 2.1.
        caretImage.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(pen.X, bottom) - center, new Vector2(MathF.Max(1.5f, size * 0.07f), h), Vector2.Zero);
        if (focused && s != e)
        {
            var a = label.CaretAt(s, out _);
            var b = label.CaretAt(e, out _);
            // When the ends lie on different lines, the highlight runs from the start to the
            // label's right edge on the first line only.
            float right = MathF.Abs(b.Y - a.Y) < 0.5f ? b.X : label.Rect.Rect.XMax;
            selectionImage.Color = SelectionColor;
            selectionImage.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(a.X, a.Y - size * FontMetrics.DescentEm) - center, new Vector2(MathF.Max(0f, right - a.X), h), Vector2.Zero);
        }
        else selectionImage.Color = SelectionColor.WithAlpha(0f);
        _ = lineHeight;
    }

    static Image MakeChild(Label label, string name)
    {
        // Looks for a child of that name first, so repeated calls do not stack up images under the
        // label.
        var existing = label.Transform.Find(name);
        if (existing?.GameObject.GetComponent<Image>() is { } found) return found;
        var go = new GameObject(name, label.Transform);
        go.AddComponent<UiRect>();
        var img = go.AddComponent<Image>();
        // Keeps the images from catching the pointer in front of the field.
        img.RaycastTarget = false;
        img.Color = Color.Clear;
        return img;
    }

    internal override void AfterClone(Component source)
    {
        base.AfterClone(source);
        // A clone must not move its source's images; it finds or makes its own under its own
        // label.
        caretImage = selectionImage = null;
        blink = 0f;
    }
}
