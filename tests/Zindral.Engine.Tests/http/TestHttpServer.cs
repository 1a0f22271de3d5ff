/*
 * Hosts a small Kestrel server whose routes each give one kind of answer: stored files, a picture,
 * a gated slow body, a cut connection, a silent one and a form upload. xUnit awaits
 * InitializeAsync before the tests that use the fixture, and only then is BaseUrl known. Tests
 * steer it from their own thread through Files and SlowGate and read Received, while handlers run
 * on server threads, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zindral.Engine.Tests.Http;

/// <summary>A real HTTP server on 127.0.0.1 with the answers the request tests need.</summary>
public sealed class TestHttpServer : IAsyncLifetime
{
    public static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    private WebApplication? app;

    public string BaseUrl { get; private set; } = "";
    /// <summary>
    /// Looked up on each request, so a test can add or replace a file while the server runs.
    /// </summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();
    /// <summary>What the last form post carried.</summary>
    public ConcurrentQueue<string> Received { get; } = new();
    /// <summary>Released by a test to let the slow answer finish.</summary>
    public TaskCompletionSource SlowGate { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// A completed source cannot be closed again, so a new one is made; a handler already waiting
    /// stays with the old one. The option keeps handlers from continuing inside the test's own
    /// SetResult call.
    /// </summary>
    public void ResetSlowGate() => SlowGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 takes any free port, so parallel runs do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        app = builder.Build();

        app.MapMethods("/files/{name}", ["GET", "HEAD"], (string name, HttpContext ctx) =>
            Files.TryGetValue(name, out var bytes) ? Results.Bytes(bytes, "application/octet-stream") : Results.NotFound("not here"));
        app.MapGet("/image.png", () => Results.Bytes(Png, "image/png"));
        app.MapGet("/slow", async ctx =>
        {
            // Announcing the full length lets the client work out progress: 1000 of 2000 bytes is
            // 0.5. The flush below makes the first half leave before the wait.
            ctx.Response.ContentLength = 2000;
            await ctx.Response.Body.WriteAsync(new byte[1000]);
            await ctx.Response.Body.FlushAsync();
            // Also ends when the client goes away, so an aborted request does not leave the
            // handler waiting for the gate.
            await SlowGate.Task.WaitAsync(ctx.RequestAborted);
            await ctx.Response.Body.WriteAsync(new byte[1000]);
        });
        app.MapGet("/cut", async ctx =>
        {
            // Promises 1000 bytes but sends 10, so the client can tell that the answer is
            // incomplete.
            ctx.Response.ContentLength = 1000;
            await ctx.Response.Body.WriteAsync(new byte[10]);
            await ctx.Response.Body.FlushAsync();
            await Task.Delay(200); // let the client read the head before the reset discards it
            ctx.Abort();
        });
        app.MapGet("/stall", async ctx =>
        {
            // Sends the headers alone, so the client sees a response begin and then hears nothing.
            await ctx.Response.StartAsync();
            await Task.Delay(TimeSpan.FromSeconds(30), ctx.RequestAborted);
        });
        app.MapPost("/Upload.php", async ctx =>
        {
            // Keeps the latest post only, so tests can index entries from 0: the length line, then
            // files, then fields, whatever their order in the body.
            Received.Clear();
            var h = ctx.Request.Headers;
            Received.Enqueue($"length={ctx.Request.ContentLength} chunked={h.TransferEncoding.Count > 0} expect={h.Expect.Count > 0}");
            var form = await ctx.Request.ReadFormAsync();
            foreach (var f in form.Files)
            {
                using var reader = new StreamReader(f.OpenReadStream());
                Received.Enqueue($"file {f.Name} {f.FileName} {f.ContentType} {await reader.ReadToEndAsync()}");
            }
            foreach (var field in form) Received.Enqueue($"field {field.Key}={field.Value}");
            ctx.Response.StatusCode = form.Files.Count > 0 ? 200 : 400;
        });

        await app.StartAsync();
        // The chosen port appears in this feature only after StartAsync; before that the address
        // still has port 0.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // Lets a waiting /slow handler finish, so that it does not hold up the shutdown.
        SlowGate.TrySetResult();
        if (app != null) await app.DisposeAsync();
    }
}
