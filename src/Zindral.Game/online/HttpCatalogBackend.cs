/*
 * Each catalog operation builds a route, passes it to Send, and turns the answer into a plain
 * result. The operation first picks out the statuses that are ordinary outcomes for it, such as a
 * taken name or a missing level; Found, Read and Check then turn every other unsuccessful status
 * into an exception, so those tests have to come first. No session state is kept here: the token
 * is asked for again at each call, and only the HTTP client is shared between instances.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Zindral.Game.Online;

/// <summary>
/// The catalog as the game reaches it: every operation is one call of the catalog server's API,
/// made synchronously (the controller's operations block until answered). Changing calls carry the
/// device's session token; the server acts as that token's user, whatever user id the game holds.
/// A refused call or an unreachable server raises <see cref="CatalogApiException"/>; "not found"
/// answers map to the controller's own results (false, "", 0, -1).
/// </summary>
public sealed class HttpCatalogBackend : ICatalogAccess
{
    /// <summary>
    /// Must stay above the client: static initializers run in textual order, and a client built
    /// first would see a zero timeout, which HttpClient rejects.
    /// </summary>
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(15);
    // One client for the process: it pools connections to the catalog server.
    private static readonly HttpClient pooledClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = timeout,
    };

    private readonly Uri baseUrl;
    /// <summary>
    /// A delegate rather than a string, so a login or logout takes effect on the next call without
    /// building a new backend.
    /// </summary>
    private readonly Func<string> token;

    /// <param name="baseUrl">The catalog API's base URL, ending in "/".</param>
    /// <param name="token">The current session token ("" when nobody is logged in).</param>
    public HttpCatalogBackend(string baseUrl, Func<string> token)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"the catalog address is not an http(s) URL: '{baseUrl}'", nameof(baseUrl));
        this.baseUrl = url;
        this.token = token;
    }

    public CatalogSession? RegistrationNewUser(string nameUser, string passwordUser)
    {
        using var answer = Send(HttpMethod.Post, CatalogApi.Users, Body(new CatalogApi.Credentials(nameUser, passwordUser)), signed: false);
        // Tested before Read, which would throw on this status; null tells the caller that the
        // name is taken.
        if (answer.StatusCode == HttpStatusCode.Conflict) return null;
        var session = Read<CatalogApi.Session>(answer);
        return new CatalogSession(session.UserId, session.Token);
    }

    public CatalogSession? Login(string nameUser, string passwordUser)
    {
        using var answer = Send(HttpMethod.Post, CatalogApi.Sessions, Body(new CatalogApi.Credentials(nameUser, passwordUser)), signed: false);
        // Only here does 401 mean a wrong name or password; in the other operations it ends as an
        // exception.
        if (answer.StatusCode == HttpStatusCode.Unauthorized) return null;
        var session = Read<CatalogApi.Session>(answer);
        return new CatalogSession(session.UserId, session.Token);
    }

    public bool UserExists(string nameUser)
    {
        using var answer = Send(HttpMethod.Get, CatalogApi.Users + "?name=" + Uri.EscapeDataString(nameUser), signed: false);
        return Found(answer);
    }

    public string? GetUserName(int user)
    {
        // Id 0 stands for nobody, so the answer is known without a request.
        if (user == 0) return null;
        using var answer = Send(HttpMethod.Get, CatalogApi.Users + "/" + Decimal(user), signed: false);
        return Found(answer) ? Read<CatalogApi.User>(answer).Name : null;
    }

    /// <summary>
    /// The user argument is not sent: the route means "me", and the session token decides who is
    /// renamed.
    /// </summary>
    public void RenameUser(int user, string newName)
    {
        using var answer = Send(HttpMethod.Patch, CatalogApi.UserMe, Body(new CatalogApi.NewName(newName)));
        Check(answer);
    }

    public bool ExistFile(int creator, string fileName) => FindByName(creator, fileName) != null;

    public void UploadLevel(int creator, string fileName, string fileExtension)
    {
        // Only the name travels in the form; the creator follows from the session token.
        using var form = new MultipartFormDataContent { { new StringContent(fileName, Encoding.UTF8), CatalogApi.NamePart } };
        using var answer = Send(HttpMethod.Post, CatalogApi.Levels, form);
        Check(answer);
    }

    public string GetLevelPath(int creator, string fileName) => FindByName(creator, fileName)?.Path ?? "";

    public int GetLevelID(int creator, string fileName) => FindByName(creator, fileName)?.IdLevel ?? 0;

    public List<OnlineLevelAttributes> GetLevelList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        if (searchType == DatabaseController.SearchType.Own && token().Length == 0) return []; // nobody's own levels
        var query = new StringBuilder(CatalogApi.Levels)
            .Append("?from=").Append(Decimal(levelFrom))
            .Append("&to=").Append(Decimal(levelTo))
            .Append("&order=").Append(CatalogApi.OrderName(searchType));
        // Escaped so that the mask stays one parameter: "a&b" goes out as "a%26b" instead of
        // starting a new one.
        if (!string.IsNullOrEmpty(levelNameMask)) query.Append("&mask=").Append(Uri.EscapeDataString(levelNameMask));
        // Only the Own order depends on who asks, so the other orders are sent without the token.
        using var answer = Send(HttpMethod.Get, query.ToString(), signed: searchType == DatabaseController.SearchType.Own);
        return Read<List<OnlineLevelAttributes>>(answer);
    }

    /// <summary>
    /// Gives -1 in three cases: no token (no request is made), a 404, and a successful answer whose
    /// Stars is null.
    /// </summary>
    public int GetScoreLevel(int user, int levelID)
    {
        if (token().Length == 0) return -1;
        using var answer = Send(HttpMethod.Get, LevelRoute(levelID) + "/rating");
        if (answer.StatusCode == HttpStatusCode.NotFound) return -1;
        return Read<CatalogApi.StarsGiven>(answer).Stars ?? -1;
    }

    public void SetScoreLevel(int user, int levelID, int score)
    {
        using var answer = Send(HttpMethod.Put, LevelRoute(levelID) + "/rating", Body(new CatalogApi.StarsGiven(score)));
        if (answer.StatusCode == HttpStatusCode.NotFound) return; // a level that is gone takes no rating
        Check(answer);
    }

    /// <summary>
    /// Compares the level's creator with the id passed in, not with the token's user, so the
    /// request needs no signature.
    /// </summary>
    public bool IsMineLevel(int user, int levelID)
    {
        if (user == 0) return false;
        using var answer = Send(HttpMethod.Get, LevelRoute(levelID), signed: false);
        return Found(answer) && Read<OnlineLevelAttributes>(answer).creatorId == user;
    }

    public void DeleteLevel(int user, int levelID)
    {
        using var answer = Send(HttpMethod.Delete, LevelRoute(levelID));
        if (answer.StatusCode == HttpStatusCode.NotFound) return; // not in the catalog: nothing changes
        Check(answer);
    }

    public void CloseConnection() { } // every call is complete when it returns

    /// <summary>
    /// One request serves three lookups; a 404 becomes null, which they map to false, "" or 0.
    /// </summary>
    private CatalogApi.Publication? FindByName(int creator, string fileName)
    {
        using var answer = Send(HttpMethod.Get,
            CatalogApi.LevelByName + "?creator=" + Decimal(creator) + "&name=" + Uri.EscapeDataString(fileName), signed: false);
        return Found(answer) ? Read<CatalogApi.Publication>(answer) : null;
    }

    private static string LevelRoute(int levelID) => CatalogApi.Levels + "/" + Decimal(levelID);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static StringContent Body<T>(T value) =>
        new(JsonSerializer.Serialize(value, CatalogApi.Json), Encoding.UTF8, "application/json");

    /// <summary>
    /// A signed call with an empty token still goes out, just without the Authorization header.
    /// </summary>
    private HttpResponseMessage Send(HttpMethod method, string route, HttpContent? content = null, bool signed = true)
    {
        using var request = new HttpRequestMessage(method, new Uri(baseUrl, route)) { Content = content };
        if (signed && token() is { Length: > 0 } bearer) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        try
        {
            // The body is fully buffered before this returns, so a connection lost midway fails
            // inside this try, and the answer stays readable after the request is disposed.
            return pooledClient.Send(request, HttpCompletionOption.ResponseContentRead);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // Status 0 marks a call that got no complete answer; a timeout lands here too, as
            // TaskCanceledException.
            throw new CatalogApiException(0, $"the catalog server at {baseUrl} can't be reached: {e.Message}", e);
        }
    }

    /// <summary>
    /// Only 404 counts as absent. A 500 throws, so a failing server is not mistaken for a free name
    /// or a missing level.
    /// </summary>
    private static bool Found(HttpResponseMessage answer)
    {
        if (answer.StatusCode == HttpStatusCode.NotFound) return false;
        Check(answer);
        return true;
    }

    private static T Read<T>(HttpResponseMessage answer)
    {
        Check(answer);
        try
        {
            using var body = answer.Content.ReadAsStream();
            // A body of JSON "null" throws here and is caught just below, so the resulting
            // exception can carry a success status such as 200.
            return JsonSerializer.Deserialize<T>(body, CatalogApi.Json) ?? throw new JsonException("empty answer");
        }
        catch (JsonException e)
        {
            throw new CatalogApiException((int)answer.StatusCode, $"the catalog server sent an answer that is not understood: {e.Message}", e);
        }
    }

    /// <summary>
    /// The server's message is optional: a 403 with message "no" ends in "(403): no", and one whose
    /// body is not JSON ends in "(403)".
    /// </summary>
    private static void Check(HttpResponseMessage answer)
    {
        if (answer.IsSuccessStatusCode) return;
        var message = "";
        try
        {
            using var body = answer.Content.ReadAsStream();
            message = JsonSerializer.Deserialize<CatalogApi.Error>(body, CatalogApi.Json)?.Message ?? "";
        }
        catch (JsonException)
        {
            // no message in the body: the status says enough
        }
        throw new CatalogApiException((int)answer.StatusCode,
            $"the catalog server refused the call ({(int)answer.StatusCode}){(message.Length > 0 ? ": " + message : "")}");
    }
}
