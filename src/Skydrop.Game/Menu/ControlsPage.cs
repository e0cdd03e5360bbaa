/*
 * Shows the current key bindings as a table and rebinds one cell at a time. Build makes a row for
 * each entry of KeyBindings.Defaults and fills six parallel lists, in which one index stands for
 * the same action. A click on a cell calls Listen; Update then waits for the release, takes the
 * next fitting press and stores it through KeyBindings. Listening ends in StopListening, whether
 * by binding, Escape, reset, closing or disabling, and ShowAll redraws the cells from KeyBindings.
 */
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Menu;

/// <summary>
/// The Controls page of the settings: every action with its key, mouse button and pad button. Click a cell
/// (or ring it and press Enter) and press the key, mouse button or pad button to bind; Escape cancels,
/// Backspace clears a mouse or pad cell. Cells shared by two actions show red with a line naming both.
/// "RESET TO DEFAULTS" puts every binding back. Each change is stored at once (<see cref="KeyBindings"/>).
/// </summary>
public class ControlsPage : Behaviour
{
    public enum Column { Key, Mouse, Pad }

    public static readonly Color CellColor = new(1f, 1f, 1f, 0.1f), ListeningColor = new(1f, 0.82f, 0.25f, 0.45f), ConflictColor = new(0.92f, 0.3f, 0.29f, 0.55f);

    public readonly List<Text> keyCells = new(), mouseCells = new(), padCells = new();
    public readonly List<Image> keyFaces = new(), mouseFaces = new(), padFaces = new();
    public Text conflictLine = null!;
    public Text promptLine = null!;
    public Button back = null!;

    /// <summary>
    /// Index into KeyBindings.Defaults, or -1 when no press is awaited. The two fields below have
    /// meaning only while this is 0 or more.
    /// </summary>
    [NotCloned] int listenRow = -1;
    [NotCloned] Column listenColumn;
    [NotCloned] bool waitForRelease;

    /// <summary>Whether a press is being waited for.</summary>
    public bool Listening => listenRow >= 0;

    public void Open()
    {
        AudioPlayer.Play("ButtonClick");
        gameObject.SetActive(true);
    }

    public void Close()
    {
        // Runs before the page goes inactive; the second call from OnDisable then finds nothing to
        // stop.
        StopListening();
        AudioPlayer.Play("ButtonClick");
        gameObject.SetActive(false);
    }

    public override void OnEnable() => ShowAll();

    /// <summary>
    /// Covers a page disabled by other means than Close, which would otherwise leave the two menu
    /// Suspended flags set.
    /// </summary>
    public override void OnDisable() => StopListening();

    /// <summary>Waits for the next press to bind the action of <paramref name="row"/> in <paramref name="column"/>.</summary>
    public void Listen(int row, Column column)
    {
        AudioPlayer.Play("ButtonClick");
        // Calling this while another cell is listening simply moves on to the new one, since all
        // the listening state is overwritten.
        listenRow = row;
        listenColumn = column;
        waitForRelease = true;
        // These flags are static and reach beyond this page. They are held while listening so that
        // the press to bind does not also work the menu, and StopListening must release them.
        MenuKeyboardFocus.Suspended = true;
        MenuBackKey.Suspended = true;
        promptLine.text = column switch
        {
            Column.Key => "Press a key for " + KeyBindings.Label(KeyBindings.Defaults[row].action) + "  (Esc cancels)",
            Column.Mouse => "Press a mouse button for " + KeyBindings.Label(KeyBindings.Defaults[row].action) + "  (Backspace clears, Esc cancels)",
            _ => "Press a pad button for " + KeyBindings.Label(KeyBindings.Defaults[row].action) + "  (Backspace clears, Esc cancels)",
        };
        ShowAll();
    }

    void StopListening()
    {
        // Without this guard, closing an idle page would clear Suspended flags it never set.
        if (listenRow < 0) return;
        // Reset before ShowAll, which would otherwise still paint the cell as listening.
        listenRow = -1;
        if (Runtime.Current != null)
        {
            MenuKeyboardFocus.Suspended = false;
            MenuBackKey.Suspended = false;
        }
        if (promptLine != null) promptLine.text = "Click a cell, then press what you want for it.";
        ShowAll();
    }

    public void ResetToDefaults()
    {
        AudioPlayer.Play("ButtonClick");
        // Listening ends first so that a later press cannot overwrite a fresh default. ShowAll is
        // still needed afterwards, as StopListening returns early when idle and otherwise draws
        // the old bindings.
        StopListening();
        KeyBindings.ResetToDefaults();
        ShowAll();
    }

    public override void Update()
    {
        if (listenRow < 0) return;
        // the click or Enter that started listening must be let go first
        if (waitForRelease)
        {
            // && binds tighter than ||, so the column test applies to Space alone: a held Space
            // delays the mouse and pad columns but not the key column.
            if (Input.GetMouseButton(0) || Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.KeypadEnter) || Input.GetKey(KeyCode.Space) && listenColumn != Column.Key) return;
            waitForRelease = false;
            // Leaves this frame unused, so the first press that can bind comes in a later Update.
            return;
        }
        GameAction action = KeyBindings.Defaults[listenRow].action;
        // Tested before the columns, so Escape cancels in each of them and cannot be bound as a
        // key.
        if (Input.GetKeyDown(KeyCode.Escape)) { StopListening(); return; }
        switch (listenColumn)
        {
            case Column.Key:
                // If two keys go down in the same frame, the one listed first in Bindable wins.
                // Backspace does not clear in this column.
                foreach (KeyCode k in KeyBindings.Bindable)
                    if (k != KeyCode.Escape && Input.GetKeyDown(k)) { KeyBindings.SetKey(action, k); Bound(); return; }
                break;
            case Column.Mouse:
                if (Input.GetKeyDown(KeyCode.Backspace)) { KeyBindings.SetMouse(action, KeyBindings.None); Bound(); return; }
                // Looks at mouse buttons 0 to 2 only.
                for (int b = 0; b < 3; b++)
                    if (Input.GetMouseButtonDown(b)) { KeyBindings.SetMouse(action, b); Bound(); return; }
                break;
            case Column.Pad:
                if (Input.GetKeyDown(KeyCode.Backspace)) { KeyBindings.SetPad(action, KeyBindings.None); Bound(); return; }
                // Relies on the numeric values of GamepadButton: those from 0 up to DpadRight are
                // scanned, so a button with a higher value would not be noticed.
                for (int b = 0; b <= (int)GamepadButton.DpadRight; b++)
                    if (Input.GetGamepadButtonDown((GamepadButton)b)) { KeyBindings.SetPad(action, b); Bound(); return; }
                break;
        }
    }

    void Bound()
    {
        AudioPlayer.Play("ButtonClick");
        StopListening();
    }

    /// <summary>Writes every cell, marks shared ones and names the first conflict.</summary>
    public void ShowAll()
    {
        string conflict = "";
        // The second limit makes the loop do nothing while Build has not yet added any rows.
        for (int i = 0; i < KeyBindings.Defaults.Length && i < keyCells.Count; i++)
        {
            GameAction a = KeyBindings.Defaults[i].action;
            keyCells[i].text = KeyBindings.KeyName(KeyBindings.Key(a));
            mouseCells[i].text = KeyBindings.MouseName(KeyBindings.Mouse(a));
            padCells[i].text = KeyBindings.PadName(KeyBindings.Pad(a));
            bool keyShared = false, mouseShared = false, padShared = false;
            foreach (GameAction other in KeyBindings.Conflicts(a))
            {
                // Conflicts names the other actions but not the column, so each column is compared
                // here. Mouse and pad skip None, or two cleared cells would count as shared.
                if (KeyBindings.Key(other) == KeyBindings.Key(a)) keyShared = true;
                if (KeyBindings.Mouse(a) != KeyBindings.None && KeyBindings.Mouse(other) == KeyBindings.Mouse(a)) mouseShared = true;
                if (KeyBindings.Pad(a) != KeyBindings.None && KeyBindings.Pad(other) == KeyBindings.Pad(a)) padShared = true;
                // Keeps only the first pair in table order; the red cells show the rest.
                if (conflict.Length == 0) conflict = KeyBindings.Label(a) + " and " + KeyBindings.Label(other) + " share an input.";
            }
            // The listening colour wins over the conflict colour, so a shared cell turns from red
            // to yellow while it waits for a press.
            keyFaces[i].color = Listening && listenRow == i && listenColumn == Column.Key ? ListeningColor : keyShared ? ConflictColor : CellColor;
            mouseFaces[i].color = Listening && listenRow == i && listenColumn == Column.Mouse ? ListeningColor : mouseShared ? ConflictColor : CellColor;
            padFaces[i].color = Listening && listenRow == i && listenColumn == Column.Pad ? ListeningColor : padShared ? ConflictColor : CellColor;
        }
        if (conflictLine != null)
        {
            conflictLine.text = conflict;
            conflictLine.gameObject.SetActive(conflict.Length > 0);
        }
    }

    /// <summary>Builds the hidden page on the menu's canvas.</summary>
    public static ControlsPage Build(Canvas canvas)
    {
        // The page component sits on the dimming layer, so switching the page on or off takes the
        // whole card along.
        Image dim = MenuWidgets.DimLayer(canvas, "Controls Pannel");
        Image card = MenuWidgets.Card(dim, "Card", Vector2.zero, new Vector2(1560f, 1040f), null, new Color(0.08f, 0.11f, 0.19f, 1f));
        ControlsPage page = dim.gameObject.AddComponent<ControlsPage>();
        MenuWidgets.Bold(card, "Title", "CONTROLS", new Vector2(0f, -44f), new Vector2(900f, 70f), 56, Color.white, TextAnchor.MiddleCenter, UiAnchor.Top);
        page.back = MenuWidgets.Round(card, "Close", MenuIcon.Close, new Vector2(-26f, -26f), 84f, MenuWidgets.Red, UiAnchor.TopRight, page.Close);

        const float RowHeight = 38f, Top = 350f;
        // Column positions and widths by index: 0 is the action label, which is given its 480
        // width directly, and 1 to 3 are the key, mouse and pad cells.
        float[] x = { -470f, -60f, 250f, 560f };
        float[] w = { 0f, 260f, 300f, 300f };
        string[] heads = { "ACTION", "KEY", "MOUSE", "PAD" };
        for (int c = 0; c < 4; c++)
            Ui.Text(card, heads[c] + " Head", heads[c], new Vector2(x[c], Top + 40f), new Vector2(c == 0 ? 480f : w[c], 40f), 26, MenuWidgets.Gold, TextAnchor.MiddleCenter, true);

        for (int i = 0; i < KeyBindings.Defaults.Length; i++)
        {
            // The lambda in Cell runs on a later click and needs its own copy: the loop variable
            // is shared between passes and would by then equal Defaults.Length.
            int row = i;
            float y = Top - i * RowHeight;
            var d = KeyBindings.Defaults[i];
            Ui.Text(card, d.label + " Label", d.label, new Vector2(x[0], y), new Vector2(480f, 36f), 24, Color.white, TextAnchor.MiddleLeft, false);
            (Image face, Text text) Cell(string name, int c, Column column)
            {
                Button b = Ui.Button(card, d.action + " " + name, "", new Vector2(x[c], y), new Vector2(w[c], 34f), () => page.Listen(row, column), CellColor, null, 22);
                Image img = (Image)b.targetGraphic!;
                Ui.Round(img, 10f);
                Text t = Ui.Text(img, "Value", "", Vector2.zero, new Vector2(w[c] - 10f, 32f), 22, Color.white, TextAnchor.MiddleCenter, true);
                // Lets a click on the text reach the button beneath it.
                t.raycastTarget = false;
                return (img, t);
            }
            var (kf, kt) = Cell("Key", 1, Column.Key);
            var (mf, mt) = Cell("Mouse", 2, Column.Mouse);
            var (pf, pt) = Cell("Pad", 3, Column.Pad);
            page.keyFaces.Add(kf); page.keyCells.Add(kt);
            page.mouseFaces.Add(mf); page.mouseCells.Add(mt);
            page.padFaces.Add(pf); page.padCells.Add(pt);
        }
        // Follows the row count: ten rows give 350 - 380 = -30, with the conflict line at -36 and
        // the prompt at -70. The two buttons below stay at -462, so added rows use up the gap.
        float bottom = Top - KeyBindings.Defaults.Length * RowHeight;
        page.conflictLine = Ui.Text(card, "Conflict", "", new Vector2(0f, bottom - 6f), new Vector2(1400f, 36f), 26, new Color(1f, 0.55f, 0.5f), TextAnchor.MiddleCenter, true);
        page.promptLine = Ui.Text(card, "Prompt", "Click a cell, then press what you want for it.", new Vector2(0f, bottom - 40f), new Vector2(1400f, 34f), 24, MenuWidgets.SoftText, TextAnchor.MiddleCenter, false);
        MenuWidgets.Glossy(card, "Reset Button", "RESET TO DEFAULTS", new Vector2(-220f, -462f), new Vector2(480f, 84f), MenuWidgets.Slate, null, null, page.ResetToDefaults, 36);
        MenuWidgets.Glossy(card, "Done Button", "DONE", new Vector2(260f, -462f), new Vector2(320f, 84f), MenuWidgets.Green, null, null, page.Close, 40);
        dim.gameObject.SetActive(false);
        return page;
    }
}
