/*
 * Turns menu clicks, answered questions and incoming links into catalog calls, file server
 * transfers and scene loads. Removal, download and publishing run in two steps: a public method
 * stores the level in the shared Temp fields and puts up a question or panel, and the matching
 * Confirm method reads those fields once the player agrees. Where a later step depends on a
 * service call, a false result from ServiceCall.Run ends the operation there. Playing and editing
 * pass the level on through GamePrefs before the scene changes. Start must translate the messages
 * before it greets, because the greeting shows them.
 */
using System.Collections;
using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Online;

/// <summary>
/// The menu scene's controller for levels and for the user: greets the user, shows and renames the
/// user name, starts a level for play or editing, removes, downloads and publishes levels after
/// asking, and opens levels from links. Every catalog and file server call it makes is caught:
/// a service that can't be reached shows "CHECK_CONNECTION" and leaves the menu as it was.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>A level file shorter than this is too simple to publish.</summary>
    public const long MinUploadBytes = 500;
    /// <summary>The greeting is shown only this soon after the app started (once per launch).</summary>
    public const float GreetingWindowSeconds = 3f;

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null while no manager is awake; callers
    /// outside the menu scene have to allow for that.
    /// </summary>
    public static LevelManager? Instance { get; private set; }

    /// <summary>
    /// The panels may be left unset: the code checks them before calling them and skips the step.
    /// confirmMenu and notification fall back to the Instance of their class in Ask and Notify.
    /// </summary>
    public BaseMenu? mainMenu;
    public LocalLevelsMenu? localLevelsMenu;
    public OnlineLevelsMenu? onlineLevelsMenu;
    public ConfirmMenu? confirmMenu;
    public UploadShareMenu? uploadMenu;
    public LoginMenu? loginMenu;
    public BaseMenu? updateMenu;
    public NotificationMessage? notification;
    public InputField? usernameInput;
    public Label? debugText;
    /// <summary>The levels directory's thumbnails, drawn from the game's content.</summary>
    public LevelThumbnails? thumbnails;

    // From the app settings of the manager's scene, when it wakes.
    public string gameSceneName = "";
    public string levelEditorSceneName = "";
    public string appURLAndroid = "";

    // The pending operation, shared by the confirmation boxes and their answers.
    public string levelPathTemp = "";
    /// <summary>
    /// Level name for ConfirmDownload and ConfirmUploadLevel; the removal question doesn't set it.
    /// </summary>
    public string levelNameTemp = "";
    public int levelIDTemp = -1;
    /// <summary>
    /// Picks the branch of ConfirmRemove, which answers both removal questions: true deletes a
    /// local file, false a published level.
    /// </summary>
    public bool prepareRemoveLocalLevel = true;

    /// <summary>
    /// Filled once by TranslateMessages in Start and empty before that. A language change made
    /// later doesn't reach them until a manager starts again.
    /// </summary>
    private string checkInternetString = "", loggedString = "", notLoggedString = "", usernameEmptyString = "",
        usernameExistsString = "", uploadedString = "", failedUploadString = "";

    /// <summary>
    /// Looked up at each use, not kept. Methods that find it null give up without a message.
    /// </summary>
    private static DatabaseController? Catalog => DatabaseController.Instance;

    protected override void Awake()
    {
        Instance = this;
        var app = AppSettings.Of(this);
        gameSceneName = app.GameSceneName;
        levelEditorSceneName = app.LevelEditorSceneName;
        appURLAndroid = app.AppStoreUrl;
    }

    protected override void OnDestroy()
    {
        // A newer manager may already have woken and taken the place; the old one must not clear
        // that reference.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        TranslateMessages();
        Greet();
        if (Prefs.GetInt(PrefsKeys.LoadFailed, 0) == 1)
        {
            // Cleared before the menu is shown, so one failed load brings it up once and not at
            // each return to the menu.
            Prefs.SetInt(PrefsKeys.LoadFailed, 0);
            updateMenu?.Show();
        }
        RestoreRoom();
    }

    protected override void Update()
    {
        // Links are taken only while the menu scene runs; one per frame keeps their routines apart.
        if (LinkInbox.TryTake(out var link)) OpenLink(link);
    }

    private void TranslateMessages()
    {
        checkInternetString = Localization.Get("CHECK_CONNECTION");
        loggedString = Localization.Get("LOGGED");
        notLoggedString = Localization.Get("NOT_LOGGED");
        usernameEmptyString = Localization.Get("USERNAME_EMPTY");
        usernameExistsString = Localization.Get("USERNAME_EXISTS");
        uploadedString = Localization.Get("UPLOADED");
        failedUploadString = Localization.Get("NOTUPLOADED");
    }

    private void Greet()
    {
        // Limits the messages only. After the first 3 seconds the user name is still fetched and
        // put into the input field.
        var early = Time.RealTime < GreetingWindowSeconds;
        if (!Device.IsNetworkReachable)
        {
            if (early) Notify(checkInternetString, NotificationMessage.MessageType.Negative);
            return;
        }
        var catalog = Catalog;
        if (catalog == null) return;
        var name = "";
        // A userID of 0 means nobody is signed in; the name then stays "" and SetUsername locks
        // the input field.
        if (catalog.userID != 0)
        {
            // Returning here skips SetUsername, so a failed read leaves the field as it was
            // instead of emptying and locking it.
            if (!ServiceCall.Run("reading the user name", catalog.GetUserName, notification, out var found)) return;
            name = found ?? "";
            if (early) Notify(loggedString + " " + name, NotificationMessage.MessageType.Positive);
        }
        else if (early)
        {
            Notify(notLoggedString, NotificationMessage.MessageType.Neutral);
        }
        SetUsername(name);
    }

    /// <summary>A room the app was in when it last went away is joined again (once: the saved name is cleared).</summary>
    private static void RestoreRoom()
    {
        var room = NetworkConnectionManager.ConsumeRestoredRoom();
        Log.Info("KVX RESTORE ROOM: " + room);
        if (room.Length == 0) return;
        if (NetworkMatchmakingManager.Instance is not { } matchmaking)
        {
            Log.Warning($"room {room} can't be rejoined: no room service is set up");
            return;
        }
        // The mode is set before the join starts, so it is already Multiplayer when the room takes
        // over.
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        matchmaking.ConnectAndJoinRoom(room);
    }

    // ---- user name ----

    public void SetUsername(string username)
    {
        if (usernameInput != null)
        {
            // An empty name stands for no signed-in user, so there is nothing to rename and the
            // field can't be edited.
            usernameInput.ReadOnly = username.Length == 0;
            usernameInput.SetTextWithoutNotify(username);
        }
        // A nickname the player chose stays; an empty one follows the user name.
        if (username.Length > 0 && MultiplayerPrefs.GetNickname().Length == 0) MultiplayerPrefs.SetNickname(username);
    }

    public void UpdateUsername()
    {
        // The name is read first and the login state checked afterwards; when nobody is signed in,
        // the name read is dropped and the field is emptied.
        if (Catalog is { } catalog && ServiceCall.Run("reading the user name", catalog.GetUserName, notification, out var name))
            SetUsername(catalog.InLogin() ? name : "");
    }

    public void ChangeUsername(string s)
    {
        var good = StringHelper.GetGoodName(s);
        // Writes back only when the filter changed something, and without notifying, so the
        // correction doesn't raise another change event.
        if (good != s) usernameInput?.SetTextWithoutNotify(good);
    }

    public void RenameUserSubmit(string inp)
    {
        if (!Device.IsNetworkReachable)
        {
            Notify(checkInternetString, NotificationMessage.MessageType.Negative);
            return;
        }
        if (Catalog is not { } catalog) return;
        var newName = StringHelper.GetGoodName(inp ?? "");
        // The whole sequence is one guarded call: if any catalog call in it fails, the steps after
        // it don't run.
        ServiceCall.Run("renaming the user", () =>
        {
            // Needed up front because both refusing branches put the current name back into the
            // field.
            var current = catalog.GetUserName();
            if (newName.Length == 0)
            {
                SetUsername(current);
                Notify(usernameEmptyString, NotificationMessage.MessageType.Negative);
            }
            else if (!catalog.UserExists(newName))
            {
                catalog.RenameUser(newName);
            }
            else
            {
                SetUsername(current);
                // One's own name exists too: a player called "anna" who submits "anna" again lands
                // here, and the comparison keeps that from being reported as taken.
                if (newName != current) Notify(usernameExistsString, NotificationMessage.MessageType.Negative);
            }
        }, notification);
    }

    // ---- play and edit ----

    public void PlayLevel(string levelName, bool isLocalGame, int levelID, string levelPath)
    {
        // Stored before LoadScene, so the parameters are in place when the next scene wakes. The
        // game mode isn't set here; PlayLevelFromLink, for one, sets it before calling.
        // isLocalGame only decides which list is hidden and whether the ID is logged.
        GamePrefs.SetLevelParams(new LevelParams(levelName, levelPath, levelID).toJSON());
        if (isLocalGame) localLevelsMenu?.HideImmediate();
        else
        {
            onlineLevelsMenu?.HideImmediate();
            Log.Info("PLAY ONLINE LEVEL ID: " + levelID.ToString(CultureInfo.InvariantCulture));
        }
        LoadScene(gameSceneName);
    }

    public void EditLevel(string levelName)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        // A new level is an empty name with an empty path and ID 0, which is what CreateNewLevel
        // leads to.
        GamePrefs.SetLevelParams(new LevelParams(levelName ?? "", "", 0).toJSON());
        localLevelsMenu?.HideImmediate();
        LoadScene(levelEditorSceneName);
    }

    public void CreateNewLevel() => EditLevel("");

    /// <summary>Moves a level file (and its cached thumbnail); false, logged, when it can't be moved.</summary>
    public bool RenameLevel(string newPath, string oldPath)
    {
        try
        {
            // File.Move doesn't overwrite: if newPath is taken it throws an IOException, the
            // method returns false and both files stay. The old thumbnail is forgotten only after
            // the move has succeeded.
            File.Move(oldPath, newPath);
            LevelThumbnails.Forget(oldPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"level {oldPath} can't be renamed to {newPath}: {e.Message}");
            return false;
        }
    }

    private void LoadScene(string sceneName)
    {
        if (SceneLoader.Instance is { } loader) loader.Load(sceneName, false);
        else SceneManager.LoadScene(sceneName);
    }

    // ---- removal ----

    public void RemoveLevel(string levelName, string levelPath)
    {
        // Kept in fields because ConfirmRemove takes no arguments and runs only after the player's
        // answer. A later question overwrites them.
        levelPathTemp = levelPath;
        prepareRemoveLocalLevel = true;
        Ask(Localization.Get("REMOVE LEVEL") + "\n" + levelName, ConfirmRemove, true);
    }

    public void RemoveOnlineLevel(int levelID, string levelPath, string levelName)
    {
        levelPathTemp = levelPath;
        levelIDTemp = levelID;
        prepareRemoveLocalLevel = false;
        Ask(Localization.Get("REMOVE LEVEL") + "\n" + levelName, ConfirmRemove, true);
    }

    private void ConfirmRemove()
    {
        if (prepareRemoveLocalLevel)
        {
            try
            {
                // Deleting a file that is already gone doesn't throw, so its thumbnail is still
                // forgotten. The list is refreshed below even when the deletion failed.
                File.Delete(levelPathTemp);
                LevelThumbnails.Forget(levelPathTemp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"level file {levelPathTemp} can't be removed: {e.Message}");
            }
            localLevelsMenu?.RefreshTableAfterRemoveItem();
            return;
        }
        // Copied so that the calls below work on this level whatever happens to the shared fields.
        var id = levelIDTemp;
        var path = levelPathTemp;
        if (Catalog is not { } catalog) return;
        // The catalog entry goes first. If that fails, the file stays and the entry still has its
        // level.
        if (!ServiceCall.Run("removing a published level", () => catalog.DeleteLevel(id), notification)) return;
        // The result is ignored on purpose of order: with the entry gone, the row must leave the
        // list whether or not the file could be deleted.
        if (WorkFTP.Instance is { } work) ServiceCall.Run("removing a level file from the file server", () => work.DeleteFileFromFTP(path), notification);
        if (onlineLevelsMenu != null)
        {
            onlineLevelsMenu.RemoveLevelFromList(id);
            onlineLevelsMenu.UpdateLevelsUI();
        }
    }

    // ---- download of one's own level ----

    public void DownloadOnlineLevel(int levelID, string levelPath, string levelName)
    {
        levelIDTemp = levelID;
        levelPathTemp = levelPath;
        levelNameTemp = levelName;
        // Only the wording depends on the local file; both questions lead to ConfirmDownload,
        // which writes to the same path.
        var question = File.Exists(IOHelper.GetLevelPath(levelName)) ? "REWRITE LEVEL" : "DOWNLOAD LEVEL";
        Ask(Localization.Get(question) + "\n" + levelName, ConfirmDownload, true);
    }

    private void ConfirmDownload()
    {
        if (WorkFTP.Instance is not { } work) return;
        var target = IOHelper.GetLevelPath(levelNameTemp);
        var path = levelPathTemp;
        if (!ServiceCall.Run("downloading an own level", () => work.DownloadFile(path, target), notification)) return;
        // The download may have replaced a level at this path, so its earlier picture may no
        // longer match.
        thumbnails?.Refresh(target);
        Notify(Localization.Get("LEVEL") + " " + levelNameTemp + " " + Localization.Get("DOWNLOADED"), NotificationMessage.MessageType.Positive);
    }

    // ---- publishing ----

    public static bool isLevelSizeEnoughToUpload(string name)
    {
        var file = new FileInfo(IOHelper.GetLevelPath(name));
        // 500 bytes pass and 499 don't. Exists is tested first because Length throws for a missing
        // file, which thus counts as too small.
        return file.Exists && file.Length >= MinUploadBytes;
    }

    public void ShowUploadMenu(string name)
    {
        if (!isLevelSizeEnoughToUpload(name))
        {
            // No action and no cancel button: the box only informs.
            Ask(Localization.Get("LEVEL_TOO_SIMPLE"), null, false);
            return;
        }
        if (!Device.IsNetworkReachable)
        {
            Notify(checkInternetString, NotificationMessage.MessageType.Negative);
            return;
        }
        if (Catalog is { } catalog && catalog.InLogin())
        {
            // Remembered for ConfirmUploadLevel, which runs when the player confirms in the panel.
            levelNameTemp = name;
            if (uploadMenu == null) return;
            if (!ServiceCall.Run("preparing the publish panel", () => uploadMenu.Initialize(name), notification)) return;
            uploadMenu.Show();
            Log.Info("UPLOAD: " + name);
            return;
        }
        // The level name isn't stored on this path, so after signing in the player has to start
        // publishing again.
        localLevelsMenu?.Hide();
        loginMenu?.Open(localLevelsMenu, localLevelsMenu, UpdateUsername);
    }

    public void ConfirmUploadLevel()
    {
        if (WorkFTP.Instance is not { } work || uploadMenu == null) return;
        uploadMenu.SetProgressSliderEnabled(true);
        // The upload runs as a routine; the copy keeps its progress reports tied to this level if
        // levelNameTemp changes meanwhile.
        var name = levelNameTemp;
        work.StartRoutine(work.Upload(name, state => OnUploadProgress(name, state)));
    }

    private void OnUploadProgress(string name, TransferState state)
    {
        switch (state.status)
        {
            case TransferState.Status.Working:
                uploadMenu?.SetUploadingProgress(state.progress);
                break;
            case TransferState.Status.Error:
                uploadMenu?.SetProgressSliderEnabled(false);
                Notify(failedUploadString, NotificationMessage.MessageType.Negative);
                break;
            case TransferState.Status.Completed:
                uploadMenu?.SetProgressSliderEnabled(false);
                // The level is recorded only once its file has been uploaded, so a failed transfer
                // leaves no new catalog entry. If recording fails, the success message is not
                // shown.
                if (Catalog is not { } catalog) return;
                if (!ServiceCall.Run("recording a published level", () => catalog.UploadLevel(name, ".txt"), notification)) return;
                if (uploadMenu != null) ServiceCall.Run("finishing the publish panel", uploadMenu.OnLevelUploaded, notification);
                Notify(uploadedString, NotificationMessage.MessageType.Positive);
                break;
        }
    }

    // ---- links ----

    /// <summary>Opens a whole link (zindral://level?q=... or a web host's .../level?q=...); anything else is logged and ignored.</summary>
    public void OpenLink(string link)
    {
        if (!LevelLink.TryParse(link, out var query, out var reason))
        {
            Log.Warning($"link \"{link}\" ignored: {reason}");
            return;
        }
        OnLinkActivated(query);
    }

    /// <summary>A link's query parameters (values as the link carries them).</summary>
    public void OnLinkActivated(IReadOnlyDictionary<string, string> query)
    {
        if (!query.TryGetValue(LevelLink.QueryName, out var value)) return;
        // "roomid:lobby-1" joins the room "lobby-1"; a value without the prefix, such as
        // "anna_Maze", is taken as a level.
        if (value.Contains(LevelLink.RoomPrefix, StringComparison.Ordinal))
            StartRoutine(JoinRoomFromLink(value.Replace(LevelLink.RoomPrefix, "", StringComparison.Ordinal)));
        else
            StartRoutine(PlayLevelFromLink(value));
    }

    private IEnumerator JoinRoomFromLink(string room)
    {
        yield return null;
        var name = LevelLink.Unescape(room);
        var text = "ROOM NAME FROM DEEP: " + name;
        Log.Info(text);
        if (debugText != null) debugText.Text = text;
        // Checked after unescaping and before the menu or mode is touched, so a bad name leaves
        // both as they were.
        if (!IsRoomName(name))
        {
            Log.Warning($"link names no room: \"{name}\"");
            Notify(Localization.Get("ROOM_LINK_INVALID"), NotificationMessage.MessageType.Negative);
            yield break;
        }
        if (NetworkMatchmakingManager.Instance is not { } matchmaking)
        {
            Notify(checkInternetString, NotificationMessage.MessageType.Negative);
            yield break;
        }
        // The invitation leads into the room from wherever the menu is; the waiting panel takes over.
        mainMenu?.Hide();
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        matchmaking.ConnectAndJoinRoom(name);
    }

    /// <summary>A room name a link may carry: 1 to 64 letters, digits, '-' or '_' (the service's names are of these).</summary>
    public static bool IsRoomName(string name)
    {
        // "lobby_1" passes; an empty name, one of 65 characters, or "my room" with its space does
        // not.
        if (name.Length is 0 or > 64) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    private IEnumerator PlayLevelFromLink(string value)
    {
        yield return null;
        var v = LevelLink.Unescape(value);
        Log.Info("LEVEL PATH FROM DEEP: " + v);
        if (debugText != null) debugText.Text = "LEVEL PATH FROM DEEP: " + v;
        // "anna_big_maze" gives the creator "anna" and the level "big_maze", so a level name may
        // contain "_" but a creator's name in a link can't.
        if (!LevelLink.TrySplitLevel(v, out var creator, out var levelName))
        {
            Log.Warning($"link value \"{v}\" names no level (no \"_\" between creator and name)");
            yield break;
        }
        if (Catalog is not { } catalog) yield break;
        // Mind the argument order: ExistFile takes the level name first, GetLevelID below takes
        // the creator first.
        if (!ServiceCall.Run("looking up a linked level", () => catalog.ExistFile(levelName, creator), notification, out var exists)) yield break;
        if (debugText != null) debugText.Text = "LEVEL PATH FROM DEEP: " + v + " exist? " + (exists ? "True" : "False");
        if (!exists)
        {
            Log.Warning($"linked level \"{v}\" is not in the catalog");
            yield break;
        }
        if (!ServiceCall.Run("looking up a linked level", () => catalog.GetLevelID(creator, levelName), notification, out var id)) yield break;
        // Hidden only after both lookups succeeded, so a dead link or a failed service leaves the
        // player in the menu.
        mainMenu?.Hide();
        GamePrefs.SetMode(GamePrefs.GameMode.Online);
        // The level goes by its full "creator_name" value, and its path is that value plus ".txt",
        // the extension given to the catalog when publishing.
        PlayLevel(v, false, id, v + ".txt");
    }

    public void ExitGame() => AppExit.Quit();

    // ---- helpers ----

    private void Ask(string text, Action? action, bool hasCancel)
    {
        // Without any dialog the question is only logged and the action doesn't run, so nothing is
        // removed or overwritten unasked.
        var confirm = confirmMenu ?? ConfirmMenu.Instance;
        if (confirm != null) confirm.Show(text, action, hasCancel);
        else Log.Warning($"no confirmation dialog for: {text}");
    }

    public void Notify(string text, NotificationMessage.MessageType type)
    {
        var target = notification ?? NotificationMessage.Instance;
        if (target != null) target.ShowMessage(text, type);
        else Log.Warning($"no notification panel for: {text}");
    }
}
