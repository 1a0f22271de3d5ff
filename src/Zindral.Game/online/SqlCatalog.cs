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
public sealed partial class SqlCatalog : ICatalogAccess
{
    /// <summary>How often a new id is drawn again after another installation took the same one.</summary>
    private const int IdAttempts = 8;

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

    /// <summary>A command of <paramref name="sql"/> with its typed parameters (also for tests that write a catalog of their own).</summary>
    internal static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction, params SqlArg[] args)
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
