using System.Globalization;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// The game's client of the level catalog: users, published levels and ratings. By default every
/// operation runs on the catalog server through its API (<see cref="HttpCatalogBackend"/>), which
/// acts as this device's session; operator tools and tests may point it straight at a database
/// (<see cref="SqlCatalog"/>). Every operation blocks until the catalog has answered and catches
/// nothing: errors reach the caller.
/// </summary>
public sealed class DatabaseController : Component
{
    /// <summary>The order of a level list.</summary>
    public enum SearchType
    {
        Recent = 0,
        Top = 1,
        Own = 2,
        Random = 3,
        Mask = 4,
        Old = 5,
    }

    public const string NotLoggedInName = "You not logged in";

    private OnlineSettings settings = new();
    private ICatalogAccess? access;

    /// <summary>The live controller of the current scene.</summary>
    public static DatabaseController? Instance { get; private set; }

    /// <summary>USERS.ID of the user logged in on this device; 0 when nobody is.</summary>
    public int userID { get; private set; }

    public string databaseServer => settings.DatabaseServer;
    public string databaseName => settings.DatabaseName;
    public string databaseUser => settings.DatabaseUser;
    public string databaseUserPassword => settings.DatabaseUserPassword;

    /// <summary>The session token of this device's user, kept in the preferences beside "USERID" ("" when none).</summary>
    public string SessionToken { get; private set; } = "";

    /// <summary>Called after a new id was drawn and before it is inserted (lets tests stage a race; direct catalogs only).</summary>
    internal Action<string>? IdDrawn
    {
        get => (Access as SqlCatalog)?.IdDrawn;
        set => Direct.IdDrawn = value;
    }

    private ICatalogAccess Access => access ??= Open(settings = OnlineSettings.Of(this));

    /// <summary>The database a direct catalog runs on (tests and tools read it).</summary>
    internal SqlCatalog Direct => Access as SqlCatalog ?? throw new InvalidOperationException("the catalog is reached through its server, not a database");

    /// <summary>Points the controller at a catalog; without a call it uses the online settings of its scene.</summary>
    public void Configure(OnlineSettings catalogSettings)
    {
        settings = catalogSettings;
        access = Open(catalogSettings);
    }

    private ICatalogAccess Open(OnlineSettings catalogSettings) =>
        catalogSettings.UsesDirectCatalog
            ? new SqlCatalog(catalogSettings)
            : new HttpCatalogBackend(catalogSettings.CatalogApiUrl, () => SessionToken);

    protected override void Awake()
    {
        Instance = this;
        SessionToken = Prefs.GetString(PrefsKeys.SessionToken, "");
        SetUserID(Prefs.GetInt(PrefsKeys.UserId, 0));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- users ----

    public void SetUserID(int inUserID)
    {
        userID = inUserID;
        Prefs.SetInt(PrefsKeys.UserId, inUserID);
    }

    private void SetSession(CatalogSession? session)
    {
        SessionToken = session?.Token ?? "";
        Prefs.SetString(PrefsKeys.SessionToken, SessionToken);
        SetUserID(session?.UserId ?? 0);
    }

    public bool InLogin() => userID != 0;

    /// <summary>True when the logged-in user published the level at this catalog path (it starts with the creator's id: "12_Castle.txt").</summary>
    public bool IsOwnLevel(string levelPath) =>
        InLogin() && levelPath.StartsWith(userID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_", StringComparison.Ordinal);

    /// <summary>Creates a user and logs it in; false (nothing changed) when the name is taken.</summary>
    public bool RegistrationNewUser(string nameUser, string passwordUser)
    {
        var session = Access.RegistrationNewUser(nameUser, passwordUser);
        if (session == null) return false;
        SetSession(session);
        return true;
    }

    /// <summary>Logs in; a wrong name or password logs the device out (user id 0) and returns false.</summary>
    public bool Login(string nameUser, string passwordUser)
    {
        SetSession(Access.Login(nameUser, passwordUser));
        return InLogin();
    }

    public bool UserExists(string nameUser) => Access.UserExists(nameUser);

    /// <summary>Name of the logged-in user, or "You not logged in" when there is no such user.</summary>
    public string GetUserName() => Access.GetUserName(userID) ?? NotLoggedInName;

    /// <summary>Renames the logged-in user; the caller checks that the name is free.</summary>
    public void RenameUser(string newName) => Access.RenameUser(userID, newName);

    // ---- levels ----

    /// <summary>
    /// True when the creator has a level named <paramref name="_fileName"/>. The creator is the
    /// logged-in user when <paramref name="_userID"/> is empty, else its decimal id (it may come from
    /// a link); text that is not a decimal 32-bit integer matches nothing.
    /// </summary>
    public bool ExistFile(string _fileName, string _userID) =>
        TryCreatorId(_userID, out var creator) && Access.ExistFile(creator, _fileName);

    /// <summary>Records a level the logged-in user published; a name published before keeps its row.</summary>
    public void UploadLevel(string fileName, string fileExtension) => Access.UploadLevel(userID, fileName, fileExtension);

    /// <summary>PATH of the logged-in user's level of this name, or "".</summary>
    public string GetLevelPath(string fileName) => Access.GetLevelPath(userID, fileName);

    /// <summary>ID of the creator's level of this name (creator as in <see cref="ExistFile"/>), or 0.</summary>
    public int GetLevelID(string userID, string fileName) =>
        TryCreatorId(userID, out var creator) ? Access.GetLevelID(creator, fileName) : 0;

    /// <summary>
    /// One page of the catalog: rows <paramref name="levelFrom"/> to <paramref name="levelTo"/>
    /// (0-based, inclusive) in the given order. Own lists every level of the logged-in user and Random
    /// draws one row; both ignore the range. Levels whose creator has no user row are in no list.
    /// </summary>
    public List<OnlineLevelAttributes> GetLevelList(int levelFrom, int levelTo, SearchType searchType, string levelNameMask) =>
        Access.GetLevelList(userID, levelFrom, levelTo, searchType, levelNameMask);

    /// <summary>The logged-in user's stars for the level, or -1 when not rated.</summary>
    public int GetScoreLevel(int levelID) => Access.GetScoreLevel(userID, levelID);

    /// <summary>Stores the logged-in user's rating; a later one replaces it.</summary>
    public void SetScoreLevel(int levelID, int score) => Access.SetScoreLevel(userID, levelID, score);

    public bool IsMineLevel(int levelID) => Access.IsMineLevel(userID, levelID);

    /// <summary>Removes a level and its ratings from the catalog; an id not in the catalog changes nothing.</summary>
    public void DeleteLevel(int levelID) => Access.DeleteLevel(userID, levelID);

    /// <summary>Closes the current connection if one was ever opened.</summary>
    public void CloseConnection() => access?.CloseConnection();

    // ---- statement runners of a direct catalog ----

    internal int SQLExecuteReturnInt(string sql, params SqlArg[] args) => Direct.SQLExecuteReturnInt(sql, args);

    internal string? SQLExecuteReturnString(string sql, params SqlArg[] args) => Direct.SQLExecuteReturnString(sql, args);

    internal void SQLExecuteNonReturn(string sql, params SqlArg[] args) => Direct.SQLExecuteNonReturn(sql, args);

    internal int GetMaxPK(string tableName) => Direct.GetMaxPK(tableName);

    private bool TryCreatorId(string? text, out int creator)
    {
        if (string.IsNullOrEmpty(text))
        {
            creator = userID;
            return true;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out creator);
    }
}
