using System.Text.Json;

namespace Zindral.Game.Online;

/// <summary>
/// The catalog API shared by the server and <see cref="HttpCatalogBackend"/>: its routes, the JSON
/// bodies (camelCase fields) and the list order names. Outside tools use these names: they are fixed.
/// </summary>
public static class CatalogApi
{
    public const string Users = "api/users";
    public const string UserMe = "api/users/me";
    public const string Sessions = "api/sessions";
    public const string CurrentSession = "api/sessions/current";
    public const string Levels = "api/levels";
    public const string LevelByName = "api/levels/by-name";

    /// <summary>Multipart parts of a publication.</summary>
    public const string NamePart = "name";
    public const string FilePart = "file";

    /// <summary>The extension every PATH the catalog writes ends in.</summary>
    public const string PathExtension = ".txt";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { IncludeFields = true };

    public sealed record Credentials(string? Name, string? Password);
    public sealed record Session(int UserId, string Token);
    public sealed record User(int UserId, string Name);
    public sealed record NewName(string? Name);
    public sealed record Publication(int IdLevel, string Path);
    public sealed record StarsGiven(int? Stars);
    public sealed record LevelRating(float Rating, int CntScore);
    public sealed record Error(string Message);

    /// <summary>The order's name in a list query: recent, top, own, random, mask or old.</summary>
    public static string OrderName(DatabaseController.SearchType order) => order switch
    {
        DatabaseController.SearchType.Recent => "recent",
        DatabaseController.SearchType.Top => "top",
        DatabaseController.SearchType.Own => "own",
        DatabaseController.SearchType.Random => "random",
        DatabaseController.SearchType.Mask => "mask",
        DatabaseController.SearchType.Old => "old",
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "unknown level list order"),
    };

    public static bool TryParseOrder(string? text, out DatabaseController.SearchType order)
    {
        foreach (var candidate in Enum.GetValues<DatabaseController.SearchType>())
        {
            if (!string.Equals(OrderName(candidate), text, StringComparison.OrdinalIgnoreCase)) continue;
            order = candidate;
            return true;
        }
        order = default;
        return false;
    }
}
