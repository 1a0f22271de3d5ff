using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;

namespace Zindral.Game.Online;

/// <summary>
/// The catalog's statements on a MySQL/MariaDB server or an embedded SQLite file: users, published
/// levels and ratings. The catalog API runs them for every player; operator tools and tests use
/// them directly. Every value travels as a typed parameter; passwords are stored as salted slow
/// hashes (<see cref="PasswordHash"/>). Errors reach the caller.
/// </summary>
public sealed class SqlCatalog : ICatalogAccess
{
    /// <summary>How often a new id is drawn again after another installation took the same one.</summary>
    private const int IdAttempts = 8;

    private const string ListColumns =
        "LEVELS.NAME, LEVELS.RATING, LEVELS.PATH, LEVELS.CNT_SCORE, USERS.NAME AS AUTHOR, LEVELS.ID, LEVELS.ID_CREATOR ";
    private const string Joined = "FROM LEVELS INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID ";
    // STARS is RATING x CNT_SCORE as a whole number of stars, kept by the database.
    private const string TopOrder = "ORDER BY LEVELS.STARS DESC, LEVELS.CNT_SCORE DESC, LEVELS.ID ASC ";
    private const string Window = "LIMIT @count OFFSET @offset";

    private readonly CatalogBackend backend;
    private DbConnection? conn;
    private bool connectOpen;

    public SqlCatalog(OnlineSettings settings) => backend = CatalogBackend.For(settings);

    /// <summary>Called after a new id was drawn and before it is inserted (lets tests stage a race).</summary>
    internal Action<string>? IdDrawn { get; set; }

    // ---- users ----

    public CatalogSession? RegistrationNewUser(string nameUser, string passwordUser)
    {
        if (SQLExecuteReturnInt("SELECT COUNT(*) FROM USERS WHERE NAME = @name", SqlArg.Text("@name", nameUser)) != 0)
            return null;

        var hash = PasswordHash.Hash(passwordUser);
        var id = InsertWithNewId("USERS",
            "INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (@id, @name, @password)",
            newId => [SqlArg.Int("@id", newId), SqlArg.Text("@name", nameUser), SqlArg.Text("@password", hash)],
            () => UserExists(nameUser));
        return id == 0 ? null : new CatalogSession(id, ""); // 0: another installation registered the name a moment ago
    }

    public CatalogSession? Login(string nameUser, string passwordUser)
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
        if (found == 0) return null;

        // A password kept as typed (an older catalog) is replaced by its hash once it has been verified.
        if (PasswordHash.NeedsRehash(stored))
            SQLExecuteNonReturn("UPDATE USERS SET PASSWORD = @password WHERE ID = @id",
                SqlArg.Text("@password", PasswordHash.Hash(passwordUser)), SqlArg.Int("@id", found));
        return new CatalogSession(found, "");
    }

    public bool UserExists(string nameUser) => UserIdOf(nameUser) != 0;

    /// <summary>The largest ID of a user of this name, or 0.</summary>
    public int UserIdOf(string nameUser) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM USERS WHERE NAME = @name", SqlArg.Text("@name", nameUser));

    public string? GetUserName(int user) =>
        SQLExecuteReturnString("SELECT MAX(NAME) FROM USERS WHERE ID = @id", SqlArg.Int("@id", user));

    public void RenameUser(int user, string newName) =>
        SQLExecuteNonReturn("UPDATE USERS SET NAME = @name WHERE ID = @id", SqlArg.Text("@name", newName), SqlArg.Int("@id", user));

    // ---- levels ----

    public bool ExistFile(int creator, string fileName) =>
        SQLExecuteReturnInt("SELECT COUNT(*) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", creator), SqlArg.Text("@name", fileName)) != 0;

    public void UploadLevel(int creator, string fileName, string fileExtension)
    {
        if (ExistFile(creator, fileName)) return;
        var path = creator.ToString(CultureInfo.InvariantCulture) + "_" + fileName + fileExtension;
        InsertWithNewId("LEVELS",
            "INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (@id, @name, @creator, @path)",
            newId => [SqlArg.Int("@id", newId), SqlArg.Text("@name", fileName), SqlArg.Int("@creator", creator), SqlArg.Text("@path", path)],
            () => ExistFile(creator, fileName));
    }

    public string GetLevelPath(int creator, string fileName)
    {
        if (!ExistFile(creator, fileName)) return "";
        return SQLExecuteReturnString("SELECT MAX(PATH) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", creator), SqlArg.Text("@name", fileName)) ?? "";
    }

    public int GetLevelID(int creator, string fileName)
    {
        if (!ExistFile(creator, fileName)) return 0;
        return SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM LEVELS WHERE ID_CREATOR = @creator AND NAME = @name",
            SqlArg.Int("@creator", creator), SqlArg.Text("@name", fileName));
    }

    /// <summary>
    /// One page of the catalog: rows <paramref name="levelFrom"/> to <paramref name="levelTo"/>
    /// (0-based, inclusive) in the given order. Own lists every level of <paramref name="user"/> and
    /// Random draws one row; both ignore the range. Levels whose creator has no user row are in no list.
    /// </summary>
    public List<OnlineLevelAttributes> GetLevelList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var list = new List<OnlineLevelAttributes>();
        if (searchType == DatabaseController.SearchType.Random) return RandomLevel();
        var (sql, args, windowed) = ListStatement(user, levelFrom, levelTo, searchType, levelNameMask);
        if (windowed)
        {
            if (levelFrom < 0) throw new ArgumentOutOfRangeException(nameof(levelFrom), levelFrom, "the first row of a page is 0 or more");
            if ((long)levelTo - levelFrom + 1 <= 0) return list; // an empty range is an empty page on every database
        }
        ReadList(sql, args, list);
        return list;
    }

    /// <summary>The database's plan of a list statement, one line per step (EXPLAIN), for the catalog's benchmark notes.</summary>
    public List<string> ExplainList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var (sql, args, _) = searchType == DatabaseController.SearchType.Random
            ? ("SELECT " + backend.JoinInOrder + ListColumns + Joined + "WHERE LEVELS.ID >= @from ORDER BY LEVELS.ID ASC LIMIT 1", new[] { SqlArg.Int("@from", 1) }, false)
            : ListStatement(user, levelFrom, levelTo, searchType, levelNameMask);
        var lines = new List<string>();
        foreach (var row in SQLExecuteRows(backend.Explain + sql, args))
            lines.Add(string.Join(" | ", Array.ConvertAll(row, v => v is DBNull ? "" : Convert.ToString(v, CultureInfo.InvariantCulture))));
        return lines;
    }

    private (string sql, SqlArg[] args, bool windowed) ListStatement(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var windowArgs = new[] { SqlArg.Long("@count", (long)levelTo - levelFrom + 1), SqlArg.Long("@offset", levelFrom) };
        return searchType switch
        {
            DatabaseController.SearchType.Recent => (Page("", "ORDER BY LEVELS.ID DESC "), windowArgs, true),
            DatabaseController.SearchType.Top => (Page("", TopOrder), windowArgs, true),
            DatabaseController.SearchType.Own => ("SELECT " + backend.JoinInOrder + ListColumns + Joined + "WHERE LEVELS.ID_CREATOR = @creator ORDER BY LEVELS.ID DESC",
                [SqlArg.Int("@creator", user)], false),
            DatabaseController.SearchType.Mask => (Page("WHERE " + backend.MaskedLevelName + " LIKE @pattern ESCAPE '!' ", TopOrder),
                [SqlArg.Text("@pattern", NameMask.LikePattern(levelNameMask)), .. windowArgs], true),
            DatabaseController.SearchType.Old => (Page("", "ORDER BY LEVELS.ID ASC "), windowArgs, true),
            _ => throw new ArgumentOutOfRangeException(nameof(searchType), searchType, "unknown level list order"),
        };
    }

    /// <summary>
    /// One level drawn at random: a random id between the smallest and the largest, then the first
    /// listed level from there (wrapping to the first one), each an index seek instead of a sort
    /// of every level.
    /// </summary>
    private List<OnlineLevelAttributes> RandomLevel()
    {
        var list = new List<OnlineLevelAttributes>();
        var highest = SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM LEVELS");
        if (highest == 0) return list;
        var lowest = SQLExecuteReturnInt("SELECT COALESCE(MIN(ID), 0) FROM LEVELS");
        var drawn = RandomNumberGenerator.GetInt32(lowest, highest + 1);
        var seek = "SELECT " + backend.JoinInOrder + ListColumns + Joined + "WHERE LEVELS.ID >= @from ORDER BY LEVELS.ID ASC LIMIT 1";
        ReadList(seek, [SqlArg.Int("@from", drawn)], list);
        if (list.Count == 0) ReadList(seek, [SqlArg.Int("@from", lowest)], list);
        return list;
    }

    /// <summary>
    /// A page of a level list: the page's ids are picked first from the narrow indexes (for the
    /// name mask too), then only the page's rows are read, in the same order. Deep pages and masks
    /// that match little then cost an index scan instead of a row read per level passed over.
    /// </summary>
    private string Page(string filter, string order)
    {
        var inOrder = backend.JoinInOrder;
        var ids = "SELECT " + inOrder + "LEVELS.ID AS PAGE_ID " + Joined + filter + order + Window;
        return "SELECT " + inOrder + ListColumns + "FROM (" + ids + ") AS PAGE " +
               "INNER JOIN LEVELS ON LEVELS.ID = PAGE.PAGE_ID INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID " + order;
    }

    private void ReadList(string sql, SqlArg[] args, List<OnlineLevelAttributes> list)
    {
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
    }

    /// <summary>The catalog row of a level (author "" when its creator has no user row), or null.</summary>
    public OnlineLevelAttributes? FindLevel(int levelID)
    {
        using var connection = OpenConnection();
        using var command = Command(connection,
            "SELECT LEVELS.NAME, LEVELS.RATING, LEVELS.PATH, LEVELS.CNT_SCORE, COALESCE(USERS.NAME, ''), LEVELS.ID, LEVELS.ID_CREATOR " +
            "FROM LEVELS LEFT JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID WHERE LEVELS.ID = @level",
            SqlArg.Int("@level", levelID));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new OnlineLevelAttributes(reader.GetString(0), reader.GetString(4),
            Convert.ToSingle(reader.GetValue(1), CultureInfo.InvariantCulture), reader.GetString(2),
            ToInt(reader.GetValue(3)), ToInt(reader.GetValue(5)), ToInt(reader.GetValue(6)));
    }

    public int GetScoreLevel(int user, int levelID) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(RATING), -1) FROM USER_LEVEL_RATING WHERE ID_USER = @user AND ID_LEVEL = @level",
            SqlArg.Int("@user", user), SqlArg.Int("@level", levelID));

    /// <summary>
    /// Stores the user's rating. The mean and the count are updated by the database over the row's
    /// current values, so concurrent raters stay consistent. The level's update and the user's
    /// rating row commit together: a failure leaves neither.
    /// </summary>
    public void SetScoreLevel(int user, int levelID, int score)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();
        var userArg = SqlArg.Int("@user", user);
        var level = SqlArg.Int("@level", levelID);
        var stars = SqlArg.Int("@score", score);
        int old;
        using (var read = Command(connection, "SELECT COALESCE(MAX(RATING), -1) FROM USER_LEVEL_RATING WHERE ID_USER = @user AND ID_LEVEL = @level",
                   transaction, userArg, level))
            old = ToInt(read.ExecuteScalar()!);

        if (old == -1)
        {
            // RATING is assigned before CNT_SCORE: MySQL assigns left to right with the new values.
            if (Execute(connection, transaction,
                    "UPDATE LEVELS SET RATING = (RATING * CNT_SCORE + @score) / (CNT_SCORE + 1), CNT_SCORE = CNT_SCORE + 1 WHERE ID = @level",
                    stars, level) == 1)
                Execute(connection, transaction, "INSERT INTO USER_LEVEL_RATING (ID_USER, ID_LEVEL, RATING) VALUES (@user, @level, @score)",
                    userArg, level, stars);
        }
        else if (Execute(connection, transaction,
                     "UPDATE LEVELS SET RATING = (RATING * CNT_SCORE + @score - @old) / CNT_SCORE WHERE ID = @level AND CNT_SCORE > 0",
                     stars, SqlArg.Int("@old", old), level) == 1)
        {
            Execute(connection, transaction, "UPDATE USER_LEVEL_RATING SET RATING = @score WHERE ID_USER = @user AND ID_LEVEL = @level",
                stars, userArg, level);
        }
        transaction.Commit();
    }

    public bool IsMineLevel(int user, int levelID) =>
        SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), -1) FROM LEVELS WHERE ID_CREATOR = @creator AND ID = @level",
            SqlArg.Int("@creator", user), SqlArg.Int("@level", levelID)) != -1;

    /// <summary>Removes a level and its ratings (its file is removed separately); both or neither. Whose it is, is the caller's check.</summary>
    public void DeleteLevel(int user, int levelID)
    {
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();
        var level = SqlArg.Int("@level", levelID);
        Execute(connection, transaction, "DELETE FROM LEVELS WHERE ID = @level", level);
        Execute(connection, transaction, "DELETE FROM USER_LEVEL_RATING WHERE ID_LEVEL = @level", level);
        transaction.Commit();
    }

    public void CloseConnection()
    {
        if (connectOpen) conn?.Close();
    }

    // ---- statement runners ----

    /// <summary>Runs one statement; its first value as text, parsed as a 32-bit integer.</summary>
    public int SQLExecuteReturnInt(string sql, params SqlArg[] args)
    {
        var text = SQLExecuteReturnString(sql, args) ?? throw new InvalidOperationException("the catalog statement returned no value");
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one statement; its first value as text, or null when there is none.</summary>
    public string? SQLExecuteReturnString(string sql, params SqlArg[] args)
    {
        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one statement that returns no rows; the number of rows it changed.</summary>
    public int SQLExecuteNonReturn(string sql, params SqlArg[] args)
    {
        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>Rows of one statement, each as its values, for the catalog's own tools.</summary>
    public List<object[]> SQLExecuteRows(string sql, params SqlArg[] args)
    {
        var rows = new List<object[]>();
        using var connection = OpenConnection();
        using var command = Command(connection, sql, args);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var values = new object[reader.FieldCount];
            reader.GetValues(values);
            rows.Add(values);
        }
        return rows;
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
            catch (DbException e) when (backend.IsDuplicateKey(e) && attempt < IdAttempts)
            {
                if (rowExists()) return 0;
            }
        }
    }

    /// <summary>True when the statement broke a primary or unique key.</summary>
    public bool IsDuplicateKey(DbException e) => backend.IsDuplicateKey(e);

    private DbConnection OpenConnection()
    {
        var connection = backend.Open();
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
