/*
 * Holds the row range, name filter and selection mode of a catalog search, and hands them to
 * OnlineLevelsMenu.Init when one of the list buttons is pressed. The Change handlers take each
 * valid number at once and move the other end when the range no longer fits; the End handlers put
 * the last valid number back. Corrections are written with SetTextWithoutNotify so that they don't
 * set off the handlers again.
 */
using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>
/// The catalog search: a row range (1-based, inclusive, at most 1001 rows), a name search and the
/// list orders. In <see cref="LevelSelectionMode.SelectAndPlay"/> a chosen level is played; in
/// <see cref="LevelSelectionMode.OnlySelect"/> it is handed to the caller's callback.
/// </summary>
public sealed class SearchMenu : BaseMenu
{
    public enum LevelSelectionMode
    {
        OnlySelect = 0,
        SelectAndPlay = 1,
    }

    public const int MaxRangeSpan = 1000;
    /// <summary>
    /// Distance set between the two ends when one has to be moved, which gives 101 rows as both
    /// ends count.
    /// </summary>
    public const int RangeReset = 100;

    public BaseMenu? prevMenu;
    public OnlineLevelsMenu? onlineLevelsMenu;
    public LoginMenu? loginPanel;
    public InputField? fromCountInput;
    public InputField? toCountInput;
    public InputField? searchLevelInput;
    public int fromValue = 1;
    public int toValue = 100;
    public string searchValue = "";
    public LevelSelectionMode selectionMode = LevelSelectionMode.SelectAndPlay;
    public Action<string, string, int>? onLevelSelected;

    protected override void Start()
    {
        fromCountInput?.SetTextWithoutNotify(Text(fromValue));
        toCountInput?.SetTextWithoutNotify(Text(toValue));
    }

    /// <summary>
    /// Mode and callback stay set until the next call of this overload, so a plain Show brings the
    /// menu back with the same ones.
    /// </summary>
    public void Show(LevelSelectionMode mode, Action<string, string, int>? levelSelected)
    {
        selectionMode = mode;
        onLevelSelected = levelSelected;
        Log.Info("SEARCH MODE: " + mode);
        Show();
    }

    public void SetPrevMenu(BaseMenu? menu) => prevMenu = menu;

    /// <summary>An emptied box waits for the player to type (a desktop field is cleared before typing); the end of editing restores it.</summary>
    public void EndFromCount(string text)
    {
        if (!TryCount(text, out _)) fromCountInput?.SetTextWithoutNotify(Text(fromValue));
    }

    public void EndToCount(string text)
    {
        if (!TryCount(text, out _)) toCountInput?.SetTextWithoutNotify(Text(toValue));
    }

    public void ChangeFromCount(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!TryCount(text, out var value))
        {
            fromCountInput?.SetTextWithoutNotify(Text(fromValue));
            return;
        }
        fromValue = value;
        // With the range 1 to 100, typing 500 moves the end to 600; a span of exactly 1000, such
        // as 1 to 1001, is left alone.
        if (toValue < value || toValue - value > MaxRangeSpan)
        {
            toValue = value + RangeReset;
            toCountInput?.SetTextWithoutNotify(Text(toValue));
        }
    }

    public void ChangeToCount(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!TryCount(text, out var value))
        {
            toCountInput?.SetTextWithoutNotify(Text(toValue));
            return;
        }
        toValue = value;
        if (value < fromValue || value - fromValue > MaxRangeSpan)
        {
            // With the range 200 to 300, typing 50 would put the start at -50, so it is held at 1,
            // the first row.
            fromValue = Math.Max(1, value - RangeReset);
            fromCountInput?.SetTextWithoutNotify(Text(fromValue));
        }
    }

    public void ChangeSearchValue(string text)
    {
        var good = StringHelper.GetGoodName(text ?? "");
        // Only the box is cleaned here; searchValue changes on submit.
        if (good != text) searchLevelInput?.SetTextWithoutNotify(good);
    }

    public void SubmitSearchValue(string text) => searchValue = StringHelper.GetGoodName(text ?? "");

    public void TopButtonEvent() => Search(DatabaseController.SearchType.Top, fromValue, toValue, "");

    public void RecentButtonEvent() => Search(DatabaseController.SearchType.Recent, fromValue, toValue, "");

    public void SearchButtonEvent()
    {
        // A search pressed while the box still has the keyboard uses what is typed.
        if (searchLevelInput != null) SubmitSearchValue(searchLevelInput.Text);
        Search(DatabaseController.SearchType.Mask, fromValue, toValue, searchValue);
    }

    public void RandomButtonEvent()
    {
        HideImmediate();
        onlineLevelsMenu?.Init(selectionMode, DatabaseController.SearchType.Random, fromValue, toValue, "", onLevelSelected);
    }

    public void OwnButtonEvent()
    {
        // Own levels need a logged-in user, so without one the login panel opens and no search is
        // run.
        if (DatabaseController.Instance is not { } catalog || !catalog.InLogin())
        {
            Hide();
            Action? after = LevelManager.Instance is { } manager ? manager.UpdateUsername : null;
            loginPanel?.Open(this, this, after);
            return;
        }
        // SqlCatalog ignores the range and mask for Own, hence the zeros.
        Search(DatabaseController.SearchType.Own, 0, 0, "");
    }

    public void BackButtonEvent()
    {
        Hide();
        prevMenu?.Show();
    }

    private void Search(DatabaseController.SearchType type, int from, int to, string mask)
    {
        Hide();
        onlineLevelsMenu?.Init(selectionMode, type, from, to, mask, onLevelSelected);
    }

    /// <summary>
    /// Zero, negative, empty and too large numbers fail, as do spaces and separators; "+5" passes
    /// as 5. A failed call can still leave a negative number in value, so use it only after true.
    /// </summary>
    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value > 0;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
