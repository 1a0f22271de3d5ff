using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Multiplayer;

/// <summary>Room creation: the level, 2 to 4 players (cycling), public or private.</summary>
public sealed class CreateRoomMenu : BaseMenu
{
    public BaseMenu? multiplayerMainMenu;
    public Label? playersCountText;
    public Label? currentLevelText;
    public Toggle? privateRoomToggle;
    /// <summary>The catalog's level search, where the room's level is chosen.</summary>
    public SearchMenu? searchLevelsMenu;
    public int currentPlayersCount = 2;
    public bool isRoomPrivate;
    public LevelParams? levelParams;

    /// <summary>
    /// Another way to pick the room's level, instead of the catalog's search (tools and tests):
    /// given this menu and the callback for the level picked.
    /// </summary>
    public static Action<BaseMenu, Action<LevelParams>>? LevelPicker { get; set; }

    public override void Show()
    {
        base.Show();
        levelParams = null;
        SetCurrentLevel("");
        SetPlayersCount(2);
        SetRoomPrivate(false);
    }

    /// <summary>Back from the level search: the level is kept with the count and privacy chosen before.</summary>
    public void Show(LevelParams picked)
    {
        base.Show();
        levelParams = picked;
        SetCurrentLevel(picked.levelName);
    }

    /// <summary>
    /// An empty name shows the localized "not selected" text; only the label changes here, not
    /// levelParams.
    /// </summary>
    public void SetCurrentLevel(string levelName)
    {
        if (currentLevelText == null) return;
        currentLevelText.Text = Localization.Get("LEVEL") + ": " + (levelName.Length == 0 ? Localization.Get("NOT_SELECTED") : levelName);
    }

    /// <summary>5 or more becomes 2, 1 or less becomes 4: the count cycles through 2, 3, 4.</summary>
    public static int CycledPlayersCount(int count) => count >= 5 ? 2 : count <= 1 ? 4 : count;

    public void SetPlayersCount(int count)
    {
        // The buttons step by one and the wrap happens here: 4 + 1 = 5 becomes 2, and 2 - 1 = 1
        // becomes 4.
        currentPlayersCount = CycledPlayersCount(count);
        if (playersCountText != null) playersCountText.Text = currentPlayersCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void IncreasePlayersCount() => SetPlayersCount(currentPlayersCount + 1);

    public void DecreasePlayersCount() => SetPlayersCount(currentPlayersCount - 1);

    public void SetRoomPrivate(bool isPrivate)
    {
        isRoomPrivate = isPrivate;
        // Set without notifying, so that a change made by code does not come back as a toggle
        // event.
        privateRoomToggle?.SetIsOnWithoutNotify(isPrivate);
    }

    /// <summary>
    /// Copies the toggle's state into the field; without a toggle the field keeps its value.
    /// </summary>
    public void PrivacyToggleEvent() => isRoomPrivate = privateRoomToggle?.IsOn ?? isRoomPrivate;

    public void SelectLevelButtonEvent()
    {
        void Picked(LevelParams picked)
        {
            Log.Info("SELECTED: " + picked.levelName);
            Show(picked);
        }
        if (LevelPicker is { } pick)
        {
            Hide();
            pick(this, Picked);
            return;
        }
        if (searchLevelsMenu == null)
        {
            Log.Warning("no level search is installed to pick a room's level");
            return;
        }
        Hide();
        searchLevelsMenu.SetPrevMenu(this);
        searchLevelsMenu.Show(SearchMenu.LevelSelectionMode.OnlySelect, (path, name, id) => Picked(new LevelParams(name, path, id)));
    }

    public void ConfirmButtonEvent()
    {
        // A room needs a level, so without one the player gets a notice and the menu stays as it
        // is.
        if (levelParams == null)
        {
            MultiplayerNotice.ShowKey("CHOOSE_LEVEL_WARNING", NotificationMessage.MessageType.Neutral);
            return;
        }
        Log.Info($"CREATE ROOM FOR {currentPlayersCount} PRIVATE: {isRoomPrivate}");
        // The nickname falls back to the stored one when there is no connection manager or it has
        // none. The cast to byte loses nothing for counts set through SetPlayersCount, which are 2
        // to 4.
        NetworkMatchmakingManager.Instance?.CreateRoom(levelParams.toJSON(), NetworkConnectionManager.Instance?.CurrentNickname ?? MultiplayerPrefs.GetNickname(),
            (byte)currentPlayersCount, isRoomPrivate);
    }

    public void BackButtonEvent()
    {
        multiplayerMainMenu?.Show();
        Hide();
    }
}
