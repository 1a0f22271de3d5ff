/*
 * Serves accounts, sessions, published levels and star ratings as HTTP routes over a
 * CatalogService and the level files below a root directory. Map binds each route to a handler,
 * which checks the caller and the input first, then calls the catalog, and answers with JSON or an
 * empty reply. Callers are known by a bearer token that Register or Login hands out and Logout
 * revokes. Publishing and deleting touch files as well as rows, so the order of their steps
 * matters.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zindral.Game.Online;
using Zindral.Server.FileServer;

namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog API's routes (JSON over HTTP), on the file server's Kestrel host or on a host of
/// their own (<see cref="CatalogHost"/>). Every changing call
/// takes "Authorization: Bearer TOKEN" and acts as that token's user whatever the body says. Failed
/// logins are limited per name and per address; no stored password is ever sent or logged.
/// </summary>
public sealed class CatalogEndpoints(CatalogService service, string root, LevelUploadHandler files)
{
    /// <summary>
    /// 16384 bytes, checked by ReadJson against the declared length and also set as the limit for
    /// the body as it is read.
    /// </summary>
    private const int MaximumJsonBytes = 16 * 1024;
    /// <summary>
    /// Counted in UTF-16 characters: GoodPassword accepts 1 to 1024 of them.
    /// </summary>
    private const int MaximumPasswordLength = 1024;
    private const int MaximumPageRows = 1000;
    private const int LowestStars = 1;
    private const int HighestStars = 5;

    private SqlCatalog Catalog => service.Catalog;
    private ILogger Logger => service.Logger;

    /// <summary>Adds routing and the catalog's routes to a host, before anything else it serves.</summary>
    public void MapOn(WebApplication app)
    {
        app.UseRouting();
        Map(app);
    }

    public void Map(IEndpointRouteBuilder app)
    {
        // The casts to Delegate matter: a handler that takes only an HttpContext and returns a
        // task would otherwise bind to the RequestDelegate overload, which ignores the IResult,
        // and the client would get an empty 200.
        app.MapPost("/" + CatalogApi.Users, (Delegate)Register);
        app.MapGet("/" + CatalogApi.Users, (Delegate)FindUser);
        // The int constraint makes a path with a non-numeric id miss this route, so the handler
        // gets a parsed number.
        app.MapGet("/" + CatalogApi.Users + "/{id:int}", (Delegate)GetUser);
        app.MapMethods("/" + CatalogApi.UserMe, [HttpMethods.Patch], (Delegate)Rename);
        app.MapPost("/" + CatalogApi.Sessions, (Delegate)Login);
        app.MapDelete("/" + CatalogApi.CurrentSession, (Delegate)Logout);
        app.MapGet("/" + CatalogApi.Levels, (Delegate)List);
        app.MapGet("/" + CatalogApi.LevelByName, (Delegate)FindLevel);
        app.MapGet("/" + CatalogApi.Levels + "/{id:int}", (Delegate)GetLevel);
        app.MapPost("/" + CatalogApi.Levels, (Delegate)Publish);
        app.MapDelete("/" + CatalogApi.Levels + "/{id:int}", (Delegate)Delete);
        app.MapGet("/" + CatalogApi.Levels + "/{id:int}/rating", (Delegate)GetRating);
        app.MapPut("/" + CatalogApi.Levels + "/{id:int}/rating", (Delegate)Rate);
    }

    // ---- users and sessions ----

    private async Task<IResult> Register(HttpContext context)
    {
        // A null from ReadJson fails the pattern below just as a missing field does, so a bad body
        // and a bad password share one 400 answer.
        var credentials = await ReadJson<CatalogApi.Credentials>(context);
        if (credentials is not { Name: { } name, Password: { } password } || !GoodPassword(password))
            return Problem(StatusCodes.Status400BadRequest, "give a name and a password");
        if (!LevelNameRule.IsPublishable(name)) return Problem(StatusCodes.Status400BadRequest, "the name holds characters a name can't hold");
        // The catalog reports a taken name by returning null, so no separate lookup is needed
        // beforehand.
        var session = Catalog.RegistrationNewUser(name, password);
        if (session == null) return Problem(StatusCodes.Status409Conflict, "the name is taken");
        Logger.LogInformation("registered user {User} from {Remote}", session.UserId, Remote(context));
        // The answer already carries a session token, so a new user need not log in after
        // registering.
        return Results.Json(new CatalogApi.Session(session.UserId, service.Sessions.Create(session.UserId)), CatalogApi.Json,
            statusCode: StatusCodes.Status201Created);
    }

    private async Task<IResult> Login(HttpContext context)
    {
        var credentials = await ReadJson<CatalogApi.Credentials>(context);
        if (credentials is not { Name: { } name, Password: { } password } || !GoodPassword(password))
            return Problem(StatusCodes.Status400BadRequest, "give a name and a password");
        var address = Remote(context);
        // Asked before the password is checked: while a name or address is held back, even the
        // right password gets 429.
        if (service.Logins.RetryAfter(name, address) is { } wait)
        {
            // Rounded up to whole seconds, so that 2.3 seconds become "3" and the client doesn't
            // come back before the wait is over.
            context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            Logger.LogWarning("login limit reached for a name from {Remote}", address);
            return Problem(StatusCodes.Status429TooManyRequests, "too many failed logins: try again later");
        }
        var session = Catalog.Login(name, password);
        if (session == null)
        {
            // A failure is recorded under both name and address, while a success below is reported
            // for the name alone.
            service.Logins.Failed(name, address);
            Logger.LogInformation("failed login from {Remote}", address);
            return Problem(StatusCodes.Status401Unauthorized, "wrong name or password");
        }
        service.Logins.Succeeded(name);
        return Results.Json(new CatalogApi.Session(session.UserId, service.Sessions.Create(session.UserId)), CatalogApi.Json);
    }

    private IResult Logout(HttpContext context)
    {
        var token = Bearer(context);
        // A token that maps to no user gets 401 instead of a 204 that would suggest a session was
        // ended.
        if (token == null || service.Sessions.UserOf(token) == null) return Unauthorized();
        service.Sessions.Revoke(token);
        return Results.NoContent();
    }

    private IResult FindUser(HttpContext context)
    {
        var name = context.Request.Query["name"].ToString();
        // 0 stands for "no such user", both for an empty name, which skips the lookup, and as the
        // catalog's answer.
        var id = name.Length == 0 ? 0 : Catalog.UserIdOf(name);
        // The name is read back so that the reply shows the stored one; the requested name fills
        // in if the second lookup finds nothing.
        return id == 0 ? NotFound("no such user") : Results.Json(new CatalogApi.User(id, Catalog.GetUserName(id) ?? name), CatalogApi.Json);
    }

    private IResult GetUser(int id) =>
        Catalog.GetUserName(id) is { } name ? Results.Json(new CatalogApi.User(id, name), CatalogApi.Json) : NotFound("no such user");

    private async Task<IResult> Rename(HttpContext context)
    {
        if (Caller(context) is not { } user) return Unauthorized();
        var body = await ReadJson<CatalogApi.NewName>(context);
        if (body is not { Name: { } name } || !LevelNameRule.IsPublishable(name))
            return Problem(StatusCodes.Status400BadRequest, "give a name that a name can hold");
        // 0 means the name is free, and the caller's own id is let through, so renaming to the
        // name one already holds is no conflict.
        var holder = Catalog.UserIdOf(name);
        if (holder != 0 && holder != user) return Problem(StatusCodes.Status409Conflict, "the name is taken");
        // Another request can take the name between the lookup and this update. The duplicate key
        // error then gives the same 409, while other database errors pass on.
        try
        {
            Catalog.RenameUser(user, name);
        }
        catch (System.Data.Common.DbException e) when (Catalog.IsDuplicateKey(e))
        {
            return Problem(StatusCodes.Status409Conflict, "the name is taken");
        }
        return Results.NoContent();
    }

    // ---- levels ----

    private IResult List(HttpContext context)
    {
        var query = context.Request.Query;
        if (!CatalogApi.TryParseOrder(query["order"].ToString() is { Length: > 0 } o ? o : "recent", out var order))
            return Problem(StatusCodes.Status400BadRequest, "order is one of recent, top, own, random, mask, old");
        // Both ends are inclusive. With neither given the page is rows 0 to 9; with from=20 alone
        // it is 20 to 29.
        if (!Number(query["from"], 0, out var from) || !Number(query["to"], from + 9, out var to) || from < 0)
            return Problem(StatusCodes.Status400BadRequest, "from and to are row numbers, from 0");
        // The subtraction is done in long because from=0 and to=2147483647 would wrap to a
        // negative count in int and pass the check. Rows 0 to 999 are allowed, 0 to 1000 are not.
        if ((long)to - from + 1 > MaximumPageRows) return Problem(StatusCodes.Status400BadRequest, $"a page holds at most {MaximumPageRows} rows");
        // Stays 0 for the other orders, which need no token.
        var user = 0;
        if (order == DatabaseController.SearchType.Own)
        {
            if (Caller(context) is not { } owner) return Unauthorized();
            user = owner;
        }
        var mask = query["mask"].ToString();
        // Compares characters with a byte limit, which can't refuse a mask that fits: UTF-8 needs
        // at least one byte for each UTF-16 character.
        if (mask.Length > LevelNameRule.MaximumUtf8Bytes) return Problem(StatusCodes.Status400BadRequest, "the mask is longer than any name");
        return Results.Json(Catalog.GetLevelList(user, from, to, order, mask), CatalogApi.Json);
    }

    private IResult FindLevel(HttpContext context)
    {
        var query = context.Request.Query;
        // The fallback of -1 makes a missing creator fail the same test as a negative one.
        if (!Number(query["creator"], -1, out var creator) || creator < 0) return Problem(StatusCodes.Status400BadRequest, "creator is a user id");
        var name = query["name"].ToString();
        var id = Catalog.GetLevelID(creator, name);
        return id == 0 ? NotFound("no such level") : Results.Json(new CatalogApi.Publication(id, Catalog.GetLevelPath(creator, name)), CatalogApi.Json);
    }

    private IResult GetLevel(int id) =>
        Catalog.FindLevel(id) is { } level ? Results.Json(level, CatalogApi.Json) : NotFound("no such level");

    /// <summary>
    /// Records a level of the caller: with a "file" part the file is stored first (whole, checked,
    /// replacing the old one in one step); without, the file must already be on the server. The row
    /// is written only once its file is there.
    /// </summary>
    private async Task<IResult> Publish(HttpContext context)
    {
        if (Caller(context) is not { } user) return Unauthorized();
        if (!context.Request.HasFormContentType) return Problem(StatusCodes.Status400BadRequest, "expected a multipart form");
        var remote = context.Connection.RemoteIpAddress;
        // Takes an upload slot for this address. The checks above return before a slot is held,
        // and a refusal here must not reach EndUpload, so the try block starts only after success.
        if (!files.TryBeginUpload(remote))
        {
            context.Response.Headers.RetryAfter = "1";
            return Problem(StatusCodes.Status503ServiceUnavailable, "too many uploads at once: try again");
        }
        try
        {
            // The await is needed: returning the bare task would run the finally block, and free
            // the slot, while the upload was still going on.
            return await PublishFormAsync(context, user);
        }
        finally
        {
            files.EndUpload(remote);
        }
    }

    private async Task<IResult> PublishFormAsync(HttpContext context, int user)
    {
        IFormCollection form;
        try
        {
            // BadHttpRequestException is itself an IOException, so its catch has to come before
            // the one for a client that disconnected. An IOException without an aborted request is
            // not handled here.
            form = await context.Request.ReadFormAsync(files.FormOptions, context.RequestAborted);
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            return Problem(StatusCodes.Status400BadRequest, "malformed form");
        }
        catch (IOException) when (context.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty; // the client went away: nothing was stored
        }

        var names = form[CatalogApi.NamePart];
        var parts = form.Files.GetFiles(CatalogApi.FilePart);
        if (names.Count != 1 || parts.Count > 1) return Problem(StatusCodes.Status400BadRequest, "expected one name and at most one file");
        var name = names[0] ?? "";
        // User 7 and the name "castle" give "7_castle" plus the level extension. The id comes from
        // the token, so a caller can't name another user's file.
        var fileName = user.ToString(CultureInfo.InvariantCulture) + "_" + name + LevelRemotePath.LevelExtension;
        // The name and the full file name must both pass before either is used to store a file or
        // build a path.
        if (!LevelNameRule.IsPublishable(name) || !LevelFileName.IsValid(fileName))
            return Problem(StatusCodes.Status400BadRequest, "the level name holds characters a level name can't hold");

        if (parts.Count == 1)
        {
            // StoreAsync returns null on success and otherwise the text for the client; returning
            // here keeps a row from being written without its file.
            var problem = await files.StoreAsync(parts[0], fileName, context.RequestAborted);
            if (problem != null) return Problem(StatusCodes.Status400BadRequest, problem);
        }
        else if (!File.Exists(Path.Combine(root, LevelRemotePath.NewDirectory, fileName)))
        {
            return Problem(StatusCodes.Status400BadRequest, "the level file is not on the server: send it first or with the form");
        }

        Catalog.UploadLevel(user, name, CatalogApi.PathExtension);
        // The id is looked up by creator and name after the write, since UploadLevel's result is
        // not used.
        var id = Catalog.GetLevelID(user, name);
        Logger.LogInformation("user {User} published level {Level}", user, id);
        return Results.Json(new CatalogApi.Publication(id, Catalog.GetLevelPath(user, name)), CatalogApi.Json,
            statusCode: StatusCodes.Status201Created);
    }

    private IResult Delete(HttpContext context, int id)
    {
        if (Caller(context) is not { } user) return Unauthorized();
        // The level is read before anything is removed: it supplies the owner for the check and
        // the path that is still needed once the row is gone.
        var level = Catalog.FindLevel(id);
        if (level == null) return NotFound("no such level");
        if (level.creatorId != user) return Problem(StatusCodes.Status403Forbidden, "only its creator removes a level");
        Catalog.DeleteLevel(user, id);
        service.RemoveLevelFiles(root, level.path);
        Logger.LogInformation("user {User} removed level {Level}", user, id);
        return Results.NoContent();
    }

    private IResult GetRating(HttpContext context, int id)
    {
        if (Caller(context) is not { } user) return Unauthorized();
        // These are the stars this caller gave, not the level's average, hence the need for a
        // token.
        return Results.Json(new CatalogApi.StarsGiven(Catalog.GetScoreLevel(user, id)), CatalogApi.Json);
    }

    private async Task<IResult> Rate(HttpContext context, int id)
    {
        if (Caller(context) is not { } user) return Unauthorized();
        var body = await ReadJson<CatalogApi.StarsGiven>(context);
        // The first pattern rejects a null body, missing stars and values such as 0 or 6; the
        // second only unwraps the nullable number.
        if (body is not { Stars: >= LowestStars and <= HighestStars } || body.Stars is not { } stars)
            return Problem(StatusCodes.Status400BadRequest, $"stars are {LowestStars} to {HighestStars}");
        if (Catalog.FindLevel(id) == null) return NotFound("no such level");
        Catalog.SetScoreLevel(user, id, stars);
        // Read again because the new stars change the average and the count. The level may have
        // been deleted in the meantime, which gives 404.
        var level = Catalog.FindLevel(id);
        return level == null ? NotFound("no such level") : Results.Json(new CatalogApi.LevelRating(level.rating, level.cntScore), CatalogApi.Json);
    }

    // ---- helpers ----

    /// <summary>The user of the request's bearer token, or null.</summary>
    private int? Caller(HttpContext context) => service.Sessions.UserOf(Bearer(context));

    internal static string? Bearer(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The scheme is matched without regard to case: "bearer abc " gives "abc". A missing
        // header or another scheme gives null.
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>
    /// Used as the address key of the login limiter as well as in log lines, so both see the same
    /// spelling.
    /// </summary>
    private static string Remote(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";

    private static bool GoodPassword(string password) => password.Length is > 0 and <= MaximumPasswordLength;

    private static bool Number(Microsoft.Extensions.Primitives.StringValues text, int fallback, out int value)
    {
        if (text.Count == 0 || text.ToString().Length == 0)
        {
            value = fallback;
            return true;
        }
        // A sign is allowed but spaces are not, so "-5" parses and is left to the caller's range
        // check. "abc", 99999999999 and a repeated parameter, which is joined as "1,2", return
        // false.
        return int.TryParse(text.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A small JSON body, or null when it is missing, too large or not the expected shape.</summary>
    private static async Task<T?> ReadJson<T>(HttpContext context) where T : class
    {
        // A chunked request has no declared length, so this comparison is false for it and the
        // limit set below has to catch it.
        if (context.Request.ContentLength > MaximumJsonBytes) return null;
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The limit is fixed once reading of the body has begun, hence the IsReadOnly test.
        // Exceeding it raises BadHttpRequestException, which becomes null below.
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = MaximumJsonBytes;
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(context.Request.Body, CatalogApi.Json, context.RequestAborted);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or NotSupportedException)
        {
            return null;
        }
    }

    private static IResult Unauthorized()
    {
        return Results.Json(new CatalogApi.Error("a valid session token is needed (Authorization: Bearer TOKEN)"), CatalogApi.Json,
            statusCode: StatusCodes.Status401Unauthorized);
    }

    private static IResult NotFound(string message) => Problem(StatusCodes.Status404NotFound, message);

    /// <summary>
    /// Error replies go through the same CatalogApi.Error shape, so a client can parse them alike
    /// whatever the status.
    /// </summary>
    private static IResult Problem(int status, string message) =>
        Results.Json(new CatalogApi.Error(message), CatalogApi.Json, statusCode: status);
}
