/*
 * Builds and runs a table page in which the player rebinds actions. Build lays out a button per
 * slot whose click calls Listen; Update then looks for a fresh press and hands it to Bind, which
 * asks ControlBindings to accept or refuse it. The waiting state is listeningAction with
 * listeningSlot, and a null action means nothing waits. Captions are never edited singly: a change
 * of state or binding is followed by Refresh, which rewrites them from both. Column KeySlots,
 * after the key columns, stands for the gamepad.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App.Controls;

/// <summary>
/// The settings' page of keys and buttons: one row per action of the player's input with its two
/// keys and its gamepad button. Choosing a slot waits for the next key (or gamepad button); Esc
/// stops waiting, Backspace or Delete empties the slot. A key or button that already serves
/// another action, or the menus, is refused with a message naming who has it.
/// </summary>
public sealed class ControlBindingsMenu : BaseMenu
{
    public const float RowHeight = 32f;
    public const float SlotWidth = 200f;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    /// <summary>
    /// Also fixes the indexes of padHeld, whose entry i is the held state of allButtons[i].
    /// </summary>
    private static readonly GamepadButton[] allButtons = Enum.GetValues<GamepadButton>();

    public BaseMenu? settingsMenu;
    public NotificationMessage? notification;
    /// <summary>
    /// Accepted changes go through this object straight to the preferences and the engine's inputs,
    /// so the page has no save step and leaving it undoes nothing.
    /// </summary>
    public ControlBindings bindings = ControlBindings.Game;

    /// <summary>The slot buttons' captions: [action, slot], slots 0 and 1 the keys, 2 the gamepad button.</summary>
    private Label?[,] captions = new Label?[0, 0];
    private string? listeningAction;
    /// <summary>
    /// From 0 to KeySlots; it has meaning only while listeningAction is set.
    /// </summary>
    private int listeningSlot;
    private int listenFromFrame;
    private int frame;
    /// <summary>
    /// Gamepad buttons that were down at the last UpdatePad. Input is read here as a held state, so
    /// a new press is found by comparing with this.
    /// </summary>
    private readonly bool[] padHeld = new bool[allButtons.Length];

    public bool IsListening => listeningAction != null;

    /// <summary>
    /// Creates the hidden page under root. The caller still has to set settingsMenu and
    /// notification if it wants the return to the settings and on-screen refusals.
    /// </summary>
    public static ControlBindingsMenu Build(RectTransform root)
    {
        var actions = ControlBindings.Actions;
        // The header counts as one more row: 13 actions give 110 + 14 * 32 + 112 = 670.
        var height = 110f + (actions.Count + 1) * RowHeight + 112f;
        var menu = MenuWidgets.HiddenPanel<ControlBindingsMenu>(root, "ControlBindingsMenu", new Vector2(1080f, height));
        var board = menu.RectTransform;
        MenuWidgets.Title(board, ControlsTexts.KeyBindings, top: 16f);
        UiFactory.CreateLabel(board, "Hint", ControlsTexts.BindingsHint, MenuWidgets.BodyFont - 6f)
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 30f));

        var table = UiFactory.CreateRect(board, "Table").Place(new Vector2(0.5f, 0f), new Vector2(0f, 108f),
            new Vector2(1000f, (actions.Count + 1) * RowHeight));
        Row(table, 0, ControlsTexts.Action, [ControlsTexts.Key, ControlsTexts.AltKey, ControlsTexts.Gamepad]);
        menu.captions = new Label?[actions.Count, ControlBindings.KeySlots + 1];
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            Row(table, a + 1, ControlsTexts.ActionPrefix + action.ToUpperInvariant(), null);
            for (var slot = 0; slot <= ControlBindings.KeySlots; slot++)
            {
                // The click handler runs long after the loop, and a for variable is shared by its
                // passes: without this copy every button would listen for slot 3.
                var (chosenAction, chosenSlot) = (action, slot);
                var button = UiFactory.CreateButton(table, $"{action}Slot{slot}", null, UiSkinNames.Button, MenuWidgets.BodyFont - 4f);
                button.RectTransform.Place(Vector2.Zero, new Vector2(SlotX(slot), (a + 1) * RowHeight + 2f), new Vector2(SlotWidth, RowHeight - 4f));
                button.OnClick.AddListener(() => menu.Listen(chosenAction, chosenSlot));
                var caption = UiFactory.CreateLabel(button.RectTransform, "Label", null, MenuWidgets.BodyFont - 6f);
                caption.RectTransform.Stretch(6f, 2f, 6f, 2f);
                menu.captions[a, slot] = caption;
            }
        }
        MenuWidgets.PlacedButton(board, "ResetButton", ControlsTexts.Reset, menu.ResetButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -20f), width: 260f);
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -20f), width: 260f, primary: true);
        return menu;
    }

    public override void Show()
    {
        // Captions are rewritten before the panel appears, so it never opens with names from an
        // earlier visit or a leftover waiting prompt.
        Refresh();
        base.Show();
    }

    public override void ShowImmediate()
    {
        Refresh();
        base.ShowImmediate();
    }

    public void ResetButtonEvent()
    {
        // Waiting ends first, or Refresh would leave the prompt on the slot instead of its
        // default.
        listeningAction = null;
        bindings.Reset();
        Refresh();
    }

    public void BackButtonEvent()
    {
        // No Refresh is needed here, as Show does one when the page opens again.
        listeningAction = null;
        Hide();
        settingsMenu?.Show();
    }

    /// <summary>Waits for the key or button of one slot (from the next frame, so the press that chose it is not taken).</summary>
    public void Listen(string action, int slot)
    {
        listeningAction = action;
        listeningSlot = slot;
        // Update counts before it compares: chosen at frame 41, the slot accepts input once the
        // count reads 42.
        listenFromFrame = frame + 1;
        Refresh();
    }

    /// <summary>Gives the waiting slot a key (key slots) or a button (the gamepad slot); false with a message when refused.</summary>
    public bool Bind(Key? key, GamepadButton? button)
    {
        // The action is kept in a local because listeningAction is cleared below, before the
        // result is reported.
        if (listeningAction is not { } action) return false;
        var isPadSlot = listeningSlot == ControlBindings.KeySlots;
        string? conflict;
        string name;
        bool done;
        if (isPadSlot && button is { } b)
        {
            name = b.ToString();
            done = bindings.TryBindButton(action, b, out conflict);
        }
        else if (!isPadSlot && key is { } k)
        {
            name = k.ToString();
            done = bindings.TryBindKey(action, listeningSlot, k, out conflict);
        }
        else
        {
            // The wrong kind of device, such as a key for the gamepad slot, changes nothing and
            // the slot goes on waiting.
            return false;
        }
        // A refusal ends the waiting too; the player has to choose the slot again.
        listeningAction = null;
        Refresh();
        if (!done) Refuse(name, conflict);
        return done;
    }

    /// <summary>While a slot waits, the back key (Esc, the pad's B or Back) is the key or button being chosen, not a way out.</summary>
    public override bool GoBack() => IsListening || base.GoBack();

    protected override void Update()
    {
        // Must run before the Esc branch below: GoBack has to see the slot still waiting, or the
        // same press would stop the waiting and also leave the page.
        base.Update(); // the back key
        frame++;
        if (!IsActive()) return;
        if (listeningAction == null)
        {
            UpdatePad();
            return;
        }
        if (frame < listenFromFrame)
        {
            // Records the gamepad button that may have chosen the slot, so holding it down isn't
            // taken as the answer.
            UpdatePad();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            listeningAction = null;
            Refresh();
        }
        else if (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete))
        {
            // These two keys empty a slot, so they can't be bound from this page. Key.None skips
            // the conflict search and is accepted, hence the ignored result.
            if (listeningSlot == ControlBindings.KeySlots) bindings.ClearButton(listeningAction);
            else bindings.TryBindKey(listeningAction, listeningSlot, Key.None, out _);
            listeningAction = null;
            Refresh();
        }
        else if (PressedKey() is { } key)
        {
            Bind(key, null);
        }
        else if (PressedButton() is { } button)
        {
            Bind(null, button);
        }
        // Has to follow PressedButton, which would otherwise find each new press already marked as
        // held.
        UpdatePad();
    }

    private static Key? PressedKey()
    {
        // When several keys go down in one frame, the first in the enum's value order wins.
        foreach (var key in allKeys)
            if (key != Key.None && Input.GetKeyDown(key)) return key;
        return null;
    }

    private GamepadButton? PressedButton()
    {
        for (var i = 0; i < allButtons.Length; i++)
            if (!padHeld[i] && Input.Current.GamepadButtons.Contains(allButtons[i])) return allButtons[i];
        return null;
    }

    private void UpdatePad()
    {
        for (var i = 0; i < allButtons.Length; i++) padHeld[i] = Input.Current.GamepadButtons.Contains(allButtons[i]);
    }

    private void Refuse(string name, string? conflict)
    {
        // ReservedConflict is no action's name, so it can't be mistaken for one. Otherwise
        // conflict is an action, and its localized name is looked up as in the table's rows:
        // "Jump" gives the prefix plus "JUMP".
        var text = conflict == ControlBindings.ReservedConflict
            ? string.Format(Localization.Get(ControlsTexts.Reserved), name)
            : string.Format(Localization.Get(ControlsTexts.Taken), name, Localization.Get(ControlsTexts.ActionPrefix + conflict?.ToUpperInvariant()));
        if (notification != null) notification.ShowMessage(text, NotificationMessage.MessageType.Negative);
        else Log.Warning(text);
    }

    /// <summary>Writes every slot's caption from the bindings.</summary>
    private void Refresh()
    {
        var actions = ControlBindings.Actions;
        // The second bound lets this run before Build has filled captions, when the array is 0 by
        // 0.
        for (var a = 0; a < actions.Count && a < captions.GetLength(0); a++)
            for (var slot = 0; slot <= ControlBindings.KeySlots; slot++)
            {
                if (captions[a, slot] is not { } caption) continue;
                if (listeningAction == actions[a] && listeningSlot == slot)
                {
                    caption.Text = Localization.Get(slot == ControlBindings.KeySlots ? ControlsTexts.PressButton : ControlsTexts.PressKey);
                    SetFace(caption, UiSkinNames.ButtonPrimary);
                    continue;
                }
                // Set on every pass, since this slot may have been the waiting one until now.
                SetFace(caption, UiSkinNames.Button);
                string? bound = slot == ControlBindings.KeySlots
                    ? bindings.GetButton(actions[a])?.ToString()
                    : bindings.GetKey(actions[a], slot) is var k && k != Key.None ? k.ToString() : null;
                caption.Text = bound ?? Localization.Get(ControlsTexts.Unbound);
            }
    }

    /// <summary>The slot waiting for a key shows the primary face.</summary>
    private static void SetFace(Label caption, string skin)
    {
        // The caption is a child of its slot's button, and the picture to change sits on that
        // parent.
        if (caption.Transform.Parent?.SceneObject.GetComponent<Image>() is { } face) face.SkinName = skin;
    }

    /// <summary>
    /// Left edges are 330, 542 and 754; the last column ends at 954, within the table's width of
    /// 1000.
    /// </summary>
    private static float SlotX(int slot) => 330f + slot * (SlotWidth + 12f);

    /// <summary>One row's caption and, for the header, the captions of the slot columns.</summary>
    private static void Row(RectTransform table, int row, string key, string[]? headers)
    {
        // The text key serves as the label's object name as well. Non-null headers mark the header
        // row, which alone is bold.
        var label = UiFactory.CreateLabel(table, key, key, MenuWidgets.BodyFont - 4f, TextAnchor.MiddleLeft);
        label.Bold = headers != null;
        label.RectTransform.Place(Vector2.Zero, new Vector2(20f, row * RowHeight), new Vector2(330f, RowHeight));
        if (headers == null) return;
        for (var i = 0; i < headers.Length; i++)
        {
            var h = UiFactory.CreateLabel(table, headers[i], headers[i], MenuWidgets.BodyFont - 4f);
            h.Bold = true;
            h.RectTransform.Place(Vector2.Zero, new Vector2(SlotX(i), row * RowHeight), new Vector2(SlotWidth, RowHeight));
        }
    }
}
