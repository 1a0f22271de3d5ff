namespace Zindral.Game.Online;

/// <summary>
/// Where the catalog's operations run for <see cref="DatabaseController"/>: over the catalog API of
/// the server (<see cref="HttpCatalogBackend"/>, the game's default) or directly on a database
/// (<see cref="SqlCatalog"/>, for the server itself, operator tools and tests). Each operation acts
/// as <paramref name="user"/> where it names one; the API acts as its session's user instead.
/// </summary>
public interface ICatalogAccess
{
    /// <summary>Creates a user; null when the name is taken.</summary>
    CatalogSession? RegistrationNewUser(string nameUser, string passwordUser);

    /// <summary>The user of this name and password; null when there is none.</summary>
    CatalogSession? Login(string nameUser, string passwordUser);

    bool UserExists(string nameUser);

    /// <summary>The user's name, or null when there is no such user.</summary>
    string? GetUserName(int user);

    void RenameUser(int user, string newName);

    bool ExistFile(int creator, string fileName);

    void UploadLevel(int creator, string fileName, string fileExtension);

    /// <summary>PATH of the creator's level of this name, or "".</summary>
    string GetLevelPath(int creator, string fileName);

    /// <summary>ID of the creator's level of this name, or 0.</summary>
    int GetLevelID(int creator, string fileName);

    List<OnlineLevelAttributes> GetLevelList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask);

    /// <summary>The user's stars for the level, or -1.</summary>
    int GetScoreLevel(int user, int levelID);

    void SetScoreLevel(int user, int levelID, int score);

    bool IsMineLevel(int user, int levelID);

    void DeleteLevel(int user, int levelID);

    /// <summary>Closes the current connection if one was ever opened.</summary>
    void CloseConnection();
}
