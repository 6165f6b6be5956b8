/*
 * Assembles the cloud save service and turns its failures into JSON error bodies. `CreateAsync`
 * opens the store, registers the shared services, builds the app, then lays the middleware and
 * maps the routes; the order matters both for who disposes the store and for which middleware sees
 * a failure first. Endpoint exceptions travel up to `AnswerFailuresAsJson`, while bare error
 * statuses get their body from the status code pages, and both can end in `WriteErrorAsync`. One
 * store, one clock and one `TokenSessions` are shared by the account and progress endpoints.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Puts the service together: store, routes, and JSON answers for every failure.</summary>
public static class CloudServerApp
{
    /// <summary>
    /// Returns the app built but not started. The caller starts it and must dispose it, which also
    /// disposes the store. A given clock replaces the system time in the store's opening, the
    /// throttles and the sessions.
    /// </summary>
    public static async Task<WebApplication> CreateAsync(CloudServerOptions options, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        // Worked out before the store is opened, so an exception here leaves no connection behind.
        var forwarded = ForwardedClients.Options(options.TrustedProxies);
        var opened = await OpenStoreAsync(options, clock);
        var metrics = new ServiceMetrics();
        WebApplication app;
        // Until the container has created the wrapping store, nothing else owns `opened`, so a
        // failure while configuring or building has to dispose it here.
        try
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls(options.Address);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            ServiceHosting.Configure(builder, options);
            builder.Services.AddSingleton(metrics);
            // Registered through a factory because the container disposes what its factories
            // create, but not an instance handed to it ready-made, such as `metrics` above.
            builder.Services.AddSingleton<ICloudStore>(_ => new MeasuredCloudStore(opened, metrics));
            builder.Services.AddSingleton(options);
            builder.Services.AddSingleton(_ => new PasswordWorkLimiter(options.HashingConcurrency, options.HashingQueue));
            builder.Services.AddSingleton<MetricsListener>();
            // Resolves the singleton registered above; naming the type here instead would create a
            // second listener.
            builder.Services.AddHostedService(services => services.GetRequiredService<MetricsListener>());
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                // A body must keep coming at a pace no real client falls under; the readers' deadline bounds the rest.
                kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 1024, gracePeriod: TimeSpan.FromSeconds(2));
                kestrel.Limits.RequestHeadersTimeout = options.BodyReadDeadline;
            });
            builder.Services.ConfigureHttpJsonOptions(json =>
            {
                // Null properties are left out: a registration answer has no progress property at
                // all, while its revision of 0 is still written.
                json.SerializerOptions.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
                json.SerializerOptions.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
            });
            app = builder.Build();
        }
        catch
        {
            await opened.DisposeAsync();
            throw;
        }
        // Taken from the container, which then owns it: disposing the app closes the store's connections.
        var store = app.Services.GetRequiredService<ICloudStore>();
        var hashing = app.Services.GetRequiredService<PasswordWorkLimiter>();

        // Comes first so that it wraps the whole pipeline, including the steps below that turn
        // exceptions into statuses.
        app.Use(metrics.MeasureRequestAsync);
        // Has to run before the endpoints, whose throttles count by `RemoteIpAddress`; behind a
        // proxy they would otherwise count its clients under the proxy's own address.
        if (forwarded is not null)
            app.UseForwardedHeaders(forwarded);
        app.Use(AnswerFailuresAsJson);
        // Gives a body to error statuses that arrive without one, such as the 404 of an unmatched
        // path or the 405 of a wrong method. Answers that already have a body are left alone.
        app.UseStatusCodePages(status => WriteErrorAsync(status.HttpContext, status.HttpContext.Response.StatusCode));
        // Placed explicitly, since `WebApplication` would otherwise put routing at the start of
        // the pipeline, ahead of the middleware above.
        app.UseRouting();

        var sessions = new TokenSessions(store, clock);
        var accounts = new AccountEndpoints(new AccountServices(
            store,
            new PasswordHasher(options.PasswordIterations),
            hashing,
            new LoginThrottle(store, clock, options.LoginLimits),
            new RegistrationThrottle(store, clock, options.RegistrationLimits),
            sessions,
            new JsonBodyReader(options.MaxCredentialsBodyBytes, options.BodyReadDeadline),
            metrics));
        // Progress bodies have their own size limit, separate from the one for credentials, but
        // share the same read deadline.
        var progress = new ProgressEndpoints(store, sessions, new JsonBodyReader(options.MaxBodyBytes, options.BodyReadDeadline));
        ReadAtEachScrape(metrics, hashing, sessions, app.Services.GetRequiredService<ILogger<ServiceMetrics>>());
        var api = app.MapGroup(options.PathPrefix);
        api.MapPost("/auth/register", accounts.RegisterAsync);
        api.MapPost("/auth/login", accounts.LoginAsync);
        api.MapPost("/auth/logout", accounts.LogoutAsync);
        api.MapGet("/progress", progress.GetAsync);
        api.MapPut("/progress", progress.PutAsync);
        // The store is passed by hand and the remaining constructor arguments come from the
        // container.
        api.MapGet("/health", ActivatorUtilities.CreateInstance<HealthEndpoint>(app.Services, store).GetAsync);
        return app;
    }

    /// <summary>Gauges that are read when a scrape asks; a store that does not answer leaves the last count and fails no scrape.</summary>
    static void ReadAtEachScrape(ServiceMetrics metrics, PasswordWorkLimiter hashing, TokenSessions sessions, ILogger log) =>
        metrics.Registry.AddBeforeCollectCallback(async cancellation =>
        {
            // Set outside the try block, so the queue length is fresh even when the store cannot
            // be asked.
            metrics.HashingQueue.Set(hashing.Queued);
            try
            {
                metrics.LiveTokens.Set(await sessions.CountLiveAsync(cancellation));
            }
            catch (Exception failure) when (!cancellation.IsCancellationRequested)
            {
                log.LogWarning("Metrics: live tokens not counted: {Kind}: {Reason}", failure.GetType().Name, failure.Message);
            }
        });

    /// <summary>The addresses the started service really listens on (useful when port 0 was asked for).</summary>
    public static IReadOnlyCollection<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>A short description of the store for the start-up log, without any credentials.</summary>
    public static string DescribeStore(CloudServerOptions options) =>
        string.IsNullOrEmpty(options.PostgresConnectionString)
            ? $"SQLite {Path.Combine(options.DataDirectory, SqliteCloudStore.FileName)}"
            : "PostgreSQL";

    /// <summary>
    /// Picks SQLite in the data directory when no PostgreSQL connection string is given. The store
    /// is returned only once its schema is in place; if that fails it is disposed here, because the
    /// caller never receives it.
    /// </summary>
    static async Task<ICloudStore> OpenStoreAsync(CloudServerOptions options, TimeProvider clock)
    {
        ICloudStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteCloudStore(options.DataDirectory)
            : new PostgresCloudStore(options.PostgresConnectionString);
        try
        {
            await store.EnsureSchemaAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The catch clauses run from specific to general, so a refusal is never reported as a server
    /// error. Each requires that the response has not started: once bytes are sent, the status
    /// cannot change, and the exception passes on to the server.
    /// </summary>
    static async Task AnswerFailuresAsJson(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (ApiException refusal) when (!context.Response.HasStarted)
        {
            // The response is not cleared here, unlike below, because `TooMany` has already put
            // Retry-After in its headers and clearing would drop it.
            context.Response.StatusCode = refusal.StatusCode;
            await context.Response.WriteAsJsonAsync(new ErrorResponse(refusal.Message));
        }
        catch (Exception failure) when ((failure is StoreUnavailableException || StoreFailures.IsMomentary(failure)) && !context.Response.HasStarted)
        {
            // Nothing of the request may count as kept: answering 200 here would acknowledge a save that is lost.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(CloudServerApp))
                .LogError("Request {Method} {Path} failed: {Reason}", context.Request.Method, context.Request.Path, failure.Message);
            // Drops headers and status left by the interrupted endpoint, so it must come before
            // the new status and Retry-After are set.
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            // A database away for a moment (restarting, out of connections) is worth asking again shortly, here or on another instance.
            if (StoreFailures.IsMomentary(failure))
                context.Response.Headers.RetryAfter = StoreFailures.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new ErrorResponse(ApiMessages.StoreUnavailable));
        }
        catch (Exception failure) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(CloudServerApp))
                .LogError(failure, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            context.Response.Clear();
            await WriteErrorAsync(context, StatusCodes.Status500InternalServerError);
        }
    }

    /// <summary>
    /// Chooses the text by status alone: 404 and 405 have their own, 500 and above share
    /// `ServerError`, and the rest, such as 415, get `RequestFailed`.
    /// </summary>
    static Task WriteErrorAsync(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        var message = status switch
        {
            StatusCodes.Status404NotFound => ApiMessages.UnknownPath,
            StatusCodes.Status405MethodNotAllowed => ApiMessages.MethodNotAllowed,
            >= 500 => ApiMessages.ServerError,
            _ => ApiMessages.RequestFailed,
        };
        return context.Response.WriteAsJsonAsync(new ErrorResponse(message));
    }
}
