using System.Data.Common;
using System.Globalization;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// The game's client of the level catalog: users, published levels and ratings, over a MySQL/MariaDB
/// server or, when none is configured, the embedded SQLite catalog. Every operation blocks until the
/// database has answered and catches nothing: errors reach the caller. Every value travels as a
/// typed parameter; passwords are stored as salted slow hashes (<see cref="PasswordHash"/>).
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

    /// <summary>How often a new id is drawn again after another installation took the same one.</summary>
    private const int IdAttempts = 8;

    private const string ListColumns =
        "LEVELS.NAME, LEVELS.RATING, LEVELS.PATH, LEVELS.CNT_SCORE, USERS.NAME AS AUTHOR, LEVELS.ID, LEVELS.ID_CREATOR ";
    private const string Joined = "FROM LEVELS INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID ";
    // STARS is RATING x CNT_SCORE as a whole number of stars, kept by the database.
    private const string TopOrder = "ORDER BY LEVELS.STARS DESC, LEVELS.CNT_SCORE DESC, LEVELS.ID ASC ";
    private const string Window = "LIMIT @count OFFSET @offset";

    private OnlineSettings settings = new();
    private CatalogBackend? backend;
    private DbConnection? conn;
    private bool connectOpen;

    /// <summary>The live controller of the current scene.</summary>
    public static DatabaseController? Instance { get; private set; }

    /// <summary>USERS.ID of the user logged in on this device; 0 when nobody is.</summary>
    public int userID { get; private set; }

    public string databaseServer => settings.DatabaseServer;
    public string databaseName => settings.DatabaseName;
    public string databaseUser => settings.DatabaseUser;
    public string databaseUserPassword => settings.DatabaseUserPassword;

    /// <summary>Called after a new id was drawn and before it is inserted (lets tests stage a race).</summary>
    internal Action<string>? IdDrawn { get; set; }

    private CatalogBackend Backend => backend ??= CatalogBackend.For(settings = OnlineSettings.Of(this));

    /// <summary>Points the controller at a catalog; without a call it uses the online settings of its scene.</summary>
    public void Configure(OnlineSettings catalogSettings)
    {
        settings = catalogSettings;
        backend = CatalogBackend.For(catalogSettings);
    }

    protected override void Awake()
    {
        Instance = this;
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

    public bool InLogin() => userID != 0;

    /// <summary>Creates a user and logs it in; false (nothing changed) when the name is taken.</summary>
    public bool RegistrationNewUser(string nameUser, string passwordUser)
    {
        if (SQLExecuteReturnInt("SELECT COUNT(*) FROM USERS WHERE NAME = @name", SqlArg.Text("@name", nameUser)) != 0)
            return false;

        var hash = PasswordHash.Hash(passwordUser);
        var id = InsertWithNewId("USERS",
            "INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (@id, @name, @password)",
            newId => [SqlArg.Int("@id", newId), SqlArg.Text("@name", nameUser), SqlArg.Text("@password", hash)],
            () => UserExists(nameUser));
        if (id == 0) return false; // another installation registered the name a moment ago
        SetUserID(id);
        return true;
    }

    /// <summary>Logs in; a wrong name or password logs the device out (user id 0) and returns false.</summary>
    public bool Login(string nameUser, string passwordUser)
    {
        var found = 0;
        var stored = "";
        using (var connection = OpenConnection())
        using (var command = Command(connection, "SELECT ID, PASSWORD FROM USERS WHERE NAME = @name ORDER BY ID DESC",
                   SqlArg.Text("@name", nameUser)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                stored = reader.GetString(1);
                if (!PasswordHash.Verify(passwordUser, stored)) continue;
                found = ToInt(reader.GetValue(0));
                break;
            }
        }

        // A password kept as typed (an older catalog) is replaced by its hash once it has been verified.
        if (found != 0 && PasswordHash.NeedsRehash(stored))
            SQLExecuteNonReturn("UPDATE USERS SET PASSWORD = @password WHERE ID = @id",
                SqlArg.Text("@password", PasswordHash.Hash(passwordUser)), SqlArg.Int("@id", found));

        SetUserID(found);
        return InLogin();
    }

    public bool UserExists(string nameUser) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM USERS WHERE NAME = @name", SqlArg.Text("@name", nameUser)) != 0;

    /// <summary>Name of the logged-in user, or "You not logged in" when there is no such user.</summary>
    public string GetUserName() =>
        SQLExecuteReturnString("SELECT MAX(NAME) FROM USERS WHERE ID = @id", SqlArg.Int("@id", userID)) ?? NotLoggedInName;

    /// <summary>Renames the logged-in user; the caller checks that the name is free.</summary>
    public void RenameUser(string newName) =>
        SQLExecuteNonReturn("UPDATE USERS SET NAME = @name WHERE ID = @id", SqlArg.Text("@name", newName), SqlArg.Int("@id", userID));

    // ---- levels ----

    /// <summary>
    /// True when the creator has a level named <paramref name="_fileName"/>. The creator is the
    /// logged-in user when <paramref name="_userID"/> is empty, else its decimal id (it may come from
    /// a link); text that is not a decimal 32-bit integer matches nothing.
    /// </summary>
    public bool ExistFile(string _fileName, string _userID)
    {
        if (!TryCreatorId(_userID, out var creator)) return false;
        return SQLExecuteReturnInt("SELECT COUNT(*) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", creator), SqlArg.Text("@name", _fileName)) != 0;
    }

    /// <summary>Records a level the logged-in user published; a name published before keeps its row.</summary>
    public void UploadLevel(string fileName, string fileExtension)
    {
        if (ExistFile(fileName, "")) return;
        var creator = userID;
        var path = creator.ToString(CultureInfo.InvariantCulture) + "_" + fileName + fileExtension;
        InsertWithNewId("LEVELS",
            "INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (@id, @name, @creator, @path)",
            newId => [SqlArg.Int("@id", newId), SqlArg.Text("@name", fileName), SqlArg.Int("@creator", creator), SqlArg.Text("@path", path)],
            () => ExistFile(fileName, ""));
    }

    /// <summary>PATH of the logged-in user's level of this name, or "".</summary>
    public string GetLevelPath(string fileName)
    {
        if (!ExistFile(fileName, "")) return "";
        return SQLExecuteReturnString("SELECT MAX(PATH) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", userID), SqlArg.Text("@name", fileName)) ?? "";
    }

    /// <summary>ID of the creator's level of this name (creator as in <see cref="ExistFile"/>), or 0.</summary>
    public int GetLevelID(string userID, string fileName)
    {
        if (!ExistFile(fileName, userID) || !TryCreatorId(userID, out var creator)) return 0;
        return SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", creator), SqlArg.Text("@name", fileName));
    }

    /// <summary>
    /// One page of the catalog: rows <paramref name="levelFrom"/> to <paramref name="levelTo"/>
    /// (0-based, inclusive) in the given order. Own lists every level of the logged-in user and Random
    /// draws one row; both ignore the range. Levels whose creator has no user row are in no list.
    /// </summary>
    public List<OnlineLevelAttributes> GetLevelList(int levelFrom, int levelTo, SearchType searchType, string levelNameMask)
    {
        var list = new List<OnlineLevelAttributes>();
        long offset = levelFrom;
        var count = (long)levelTo - levelFrom + 1;
        var windowArgs = new[] { SqlArg.Long("@count", count), SqlArg.Long("@offset", offset) };
        string sql;
        SqlArg[] args;
        var windowed = true;
        switch (searchType)
        {
            case SearchType.Recent:
                sql = Page("", "ORDER BY LEVELS.ID DESC ");
                args = windowArgs;
                break;
            case SearchType.Top:
                sql = Page("", TopOrder);
                args = windowArgs;
                break;
            case SearchType.Own:
                sql = "SELECT " + Backend.JoinInOrder + ListColumns + Joined + "WHERE LEVELS.ID_CREATOR = @creator ORDER BY LEVELS.ID DESC";
                args = [SqlArg.Int("@creator", userID)];
                windowed = false;
                break;
            case SearchType.Random:
                sql = Page("", "ORDER BY " + Backend.RandomOrder + " ", "LIMIT 1", keepOrder: false);
                args = [];
                windowed = false;
                break;
            case SearchType.Mask:
                sql = Page("WHERE " + Backend.MaskedLevelName + " LIKE @pattern ", TopOrder);
                args = [SqlArg.Text("@pattern", "%" + (levelNameMask ?? "").ToUpperInvariant() + "%"), .. windowArgs];
                break;
            case SearchType.Old:
                sql = Page("", "ORDER BY LEVELS.ID ASC ");
                args = windowArgs;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(searchType), searchType, "unknown level list order");
        }

        if (windowed)
        {
            if (offset < 0) throw new ArgumentOutOfRangeException(nameof(levelFrom), levelFrom, "the first row of a page is 0 or more");
            if (count <= 0) return list; // an empty range is an empty page on every database
        }

        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new OnlineLevelAttributes(
                reader.GetString(0),
                reader.GetString(4),
                Convert.ToSingle(reader.GetValue(1), CultureInfo.InvariantCulture),
                reader.GetString(2),
                ToInt(reader.GetValue(3)),
                ToInt(reader.GetValue(5)),
                ToInt(reader.GetValue(6))));
        }
        return list;
    }

    /// <summary>
    /// A page of a level list: the page's ids are picked first from the narrow indexes (for the
    /// name mask too), then only the page's rows are read, in the same order. Deep pages and masks
    /// that match little then cost an index scan instead of a row read per level passed over.
    /// </summary>
    private string Page(string filter, string order, string window = "LIMIT @count OFFSET @offset", bool keepOrder = true)
    {
        var inOrder = Backend.JoinInOrder;
        var ids = "SELECT " + inOrder + "LEVELS.ID AS PAGE_ID " + Joined + filter + order + window;
        return "SELECT " + inOrder + ListColumns + "FROM (" + ids + ") AS PAGE " +
               "INNER JOIN LEVELS ON LEVELS.ID = PAGE.PAGE_ID INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID " +
               (keepOrder ? order : "");
    }

    /// <summary>The logged-in user's stars for the level, or -1 when not rated.</summary>
    public int GetScoreLevel(int levelID) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(RATING), -1) FROM USER_LEVEL_RATING WHERE ID_USER = @user AND ID_LEVEL = @level",
            SqlArg.Int("@user", userID), SqlArg.Int("@level", levelID));

    /// <summary>
    /// Stores the logged-in user's rating. The mean and the count are updated by the database over
    /// the row's current values, so concurrent raters stay consistent. The level's update and the
    /// user's rating row commit together: a failure leaves neither.
    /// </summary>
    public void SetScoreLevel(int levelID, int score)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();
        var user = SqlArg.Int("@user", userID);
        var level = SqlArg.Int("@level", levelID);
        var stars = SqlArg.Int("@score", score);
        int old;
        using (var read = Command(connection, "SELECT COALESCE(MAX(RATING), -1) FROM USER_LEVEL_RATING WHERE ID_USER = @user AND ID_LEVEL = @level",
                   transaction, user, level))
            old = ToInt(read.ExecuteScalar()!);

        if (old == -1)
        {
            // RATING is assigned before CNT_SCORE: MySQL assigns left to right with the new values.
            if (Execute(connection, transaction,
                    "UPDATE LEVELS SET RATING = (RATING * CNT_SCORE + @score) / (CNT_SCORE + 1), CNT_SCORE = CNT_SCORE + 1 WHERE ID = @level",
                    stars, level) == 1)
                Execute(connection, transaction, "INSERT INTO USER_LEVEL_RATING (ID_USER, ID_LEVEL, RATING) VALUES (@user, @level, @score)",
                    user, level, stars);
        }
        else if (Execute(connection, transaction,
                     "UPDATE LEVELS SET RATING = (RATING * CNT_SCORE + @score - @old) / CNT_SCORE WHERE ID = @level AND CNT_SCORE > 0",
                     stars, SqlArg.Int("@old", old), level) == 1)
        {
            Execute(connection, transaction, "UPDATE USER_LEVEL_RATING SET RATING = @score WHERE ID_USER = @user AND ID_LEVEL = @level",
                stars, user, level);
        }
        transaction.Commit();
    }

    public bool IsMineLevel(int levelID) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), -1) FROM LEVELS WHERE ID_CREATOR = @creator AND ID = @level",
            SqlArg.Int("@creator", userID), SqlArg.Int("@level", levelID)) != -1;

    /// <summary>Removes a level and its ratings from the catalog (its file is removed separately); both or neither.</summary>
    public void DeleteLevel(int levelID)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();
        var level = SqlArg.Int("@level", levelID);
        Execute(connection, transaction, "DELETE FROM LEVELS WHERE ID = @level", level);
        Execute(connection, transaction, "DELETE FROM USER_LEVEL_RATING WHERE ID_LEVEL = @level", level);
        transaction.Commit();
    }

    /// <summary>Closes the current connection if one was ever opened.</summary>
    public void CloseConnection()
    {
        if (connectOpen) conn?.Close();
    }

    // ---- statement runners ----

    /// <summary>Runs one statement; its first value as text, parsed as a 32-bit integer.</summary>
    internal int SQLExecuteReturnInt(string sql, params SqlArg[] args)
    {
        var text = SQLExecuteReturnString(sql, args) ?? throw new InvalidOperationException("the catalog statement returned no value");
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one statement; its first value as text, or null when there is none.</summary>
    internal string? SQLExecuteReturnString(string sql, params SqlArg[] args)
    {
        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one statement that returns no rows.</summary>
    internal void SQLExecuteNonReturn(string sql, params SqlArg[] args)
    {
        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        command.ExecuteNonQuery();
    }

    /// <summary>The largest ID of USERS or LEVELS; 0 when the table is empty.</summary>
    internal int GetMaxPK(string tableName)
    {
        if (tableName is not ("USERS" or "LEVELS"))
            throw new ArgumentException($"no id column in table '{tableName}'", nameof(tableName));
        return SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM " + tableName);
    }

    /// <summary>
    /// Inserts a row under the largest id + 1. When another installation took that id first the key
    /// rejects the insert and a fresh id is drawn; when the row itself now exists
    /// (<paramref name="rowExists"/>), 0 is returned.
    /// </summary>
    private int InsertWithNewId(string table, string insertSql, Func<int, SqlArg[]> args, Func<bool> rowExists)
    {
        for (var attempt = 1; ; attempt++)
        {
            var id = checked(GetMaxPK(table) + 1);
            IdDrawn?.Invoke(table);
            try
            {
                SQLExecuteNonReturn(insertSql, args(id));
                return id;
            }
            catch (DbException e) when (Backend.IsDuplicateKey(e) && attempt < IdAttempts)
            {
                if (rowExists()) return 0;
            }
        }
    }

    private bool TryCreatorId(string? text, out int creator)
    {
        if (string.IsNullOrEmpty(text))
        {
            creator = userID;
            return true;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out creator);
    }

    private DbConnection OpenConnection()
    {
        var connection = Backend.Open();
        conn = connection;
        connectOpen = true;
        return connection;
    }

    private static int Execute(DbConnection connection, DbTransaction transaction, string sql, params SqlArg[] args)
    {
        using var command = Command(connection, sql, transaction, args);
        return command.ExecuteNonQuery();
    }

    private static DbCommand Command(DbConnection connection, string sql, params SqlArg[] args) =>
        Command(connection, sql, null, args);

    private static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction, params SqlArg[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var arg in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = arg.Name;
            parameter.DbType = arg.Type;
            parameter.Value = arg.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static int ToInt(object value) =>
        int.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
