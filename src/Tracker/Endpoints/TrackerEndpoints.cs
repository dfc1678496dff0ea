/*
 * Registers the tracker's POST routes and runs the steps around their handlers. Map creates one
 * rate limiter and binds it, the context and a handler into each route; a request then passes
 * through HandleAsync, which reads the form, authenticates the game, takes a token and calls the
 * handler with an EndpointRequest. A handler either returns a TrackerReply or throws, and
 * HandleAsync maps the exception to a status and return code. The return code tells the client
 * whether to resend, so a new exception type needs its own catch if the general one does not suit
 * it.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zovanteer.Tracker.Storage;
using Zovanteer.Tracker.Writes;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// The endpoints under /tracker and what they share: read the form, check the game and its secret, apply the
/// game's rate limit, run the endpoint, and turn every failure into a reply with a code (never a crash).
/// </summary>
public static class TrackerEndpoints
{
    public const string BasePath = "/tracker";

    /// <summary>
    /// A handler returns its reply and leaves the response alone, since HandleAsync writes it.
    /// </summary>
    public delegate Task<TrackerReply> Handler(EndpointRequest request);

    public static void Map(IEndpointRouteBuilder routes, TrackerContext context, ILogger log)
    {
        // The routes share this limiter, so all handlers of one game draw on the same bucket,
        // while different games have separate ones. A rate of zero or less leaves it null and
        // turns limiting off.
        var gameLimiter = context.Limits.RequestsPerSecondPerGame > 0
            ? PartitionedRateLimiter.Create<int, int>(gameId => RateLimitPartition.GetTokenBucketLimiter(gameId, _ =>
                TokenBuckets.PerSecond(context.Limits.RequestsPerSecondPerGame)))
            : null;

        var group = routes.MapGroup(BasePath);
        // The name becomes the last part of the path, so "initialize" is served at
        // /tracker/initialize.
        void Post(string name, Handler handler)
            => group.MapPost("/" + name, (HttpContext http) => HandleAsync(http, handler, context, gameLimiter, log));

        Post("initialize", HandshakeEndpoint.InitializeAsync);
        Post("updatePlayerProgress", ProgressEndpoint.UpdatePlayerProgressAsync);
        Post("updateSession", SessionEndpoints.UpdateSessionAsync);
        Post("updateSessionData", SessionEndpoints.UpdateSessionDataAsync);
        Post("updateSessionDataSuccess", SessionEndpoints.UpdateSessionDataSuccessAsync);
        Post("updatePlayerAppsFlyerAttributes", PlayerAttributeEndpoints.UpdateAttributionAsync);
        Post("updatePlayerPushAttributes", PlayerAttributeEndpoints.UpdatePushTokenAsync);
        Post("updatePlayerAbTestAttributes", PlayerAttributeEndpoints.UpdateAbTestAsync);
        Post("updatePlayerAdvertiserId", PlayerAttributeEndpoints.UpdateAdvertiserIdAsync);
        Post("performance", PerformanceEndpoint.ReportAsync);
        Post(EventEndpoint.Name, EventEndpoint.TrackEventsAsync);

        // The ceiling of this stack: reads the form and answers, with no game check and no database.
        group.MapPost("/noop", async (HttpContext http) =>
        {
            // This route does not pass through HandleAsync, so it has to turn a refusal into a
            // reply itself.
            try
            {
                await RequestForm.ReadAsync(http.Request, context.Limits, http.RequestAborted);
                await TrackerReply.Ok().WriteAsync(http.Response);
            }
            catch (RequestRefusedException e)
            {
                await e.Reply.WriteAsync(http.Response);
            }
        });
    }

    private static async Task HandleAsync(HttpContext http, Handler handler, TrackerContext context,
        PartitionedRateLimiter<int>? gameLimiter, ILogger log)
    {
        var cancellationToken = http.RequestAborted;
        TrackerReply reply;
        try
        {
            var form = await RequestForm.ReadAsync(http.Request, context.Limits, cancellationToken);
            // Authentication comes before the limiter, so a request with a wrong secret uses up
            // none of the game's tokens.
            var game = await context.AuthenticateAsync(form, cancellationToken);
            if (gameLimiter is not null)
            {
                // AttemptAcquire does not wait: with no token left the request is refused at once.
                // Disposing the lease gives no token back; the bucket refills only with time.
                using var lease = gameLimiter.AttemptAcquire(game.Id);
                if (!lease.IsAcquired)
                    throw new RequestRefusedException(TrackerReply.Refused(StatusCodes.Status429TooManyRequests, ReturnCodes.TryAgain,
                        "Too many requests for this game; send again later."));
            }
            reply = await handler(new EndpointRequest(form, game, context, cancellationToken));
        }
        catch (RequestRefusedException e)
        {
            reply = e.Reply;
        }
        catch (WriterUnavailableException e)
        {
            reply = TrackerReply.Refused(StatusCodes.Status503ServiceUnavailable, ReturnCodes.TryAgain, e.Message + " Send again later.");
        }
        catch (TrackerStoreException e)
        {
            // The store's own message goes to the log only; the client gets a general text.
            log.LogWarning("The store failed during {Path}: {Message}", http.Request.Path, e.Message);
            reply = TrackerReply.Refused(StatusCodes.Status503ServiceUnavailable, ReturnCodes.TryAgain,
                "The tracker's store is unavailable. Send again later.");
        }
        catch (TrackerWriteRefusedException e)
        {
            // Unlike the store failures above, this is permanent: the code is positive, so the
            // client is told not to resend.
            reply = TrackerReply.Refused(StatusCodes.Status404NotFound, ReturnCodes.UnknownPlayer, e.Message);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // The filter limits this to an aborted request; a cancellation from elsewhere falls
            // through to the general catch and is answered with a 500.
            return; // the client went away
        }
        catch (Exception e)
        {
            log.LogError(e, "Request to {Path} failed", http.Request.Path);
            reply = TrackerReply.Refused(StatusCodes.Status500InternalServerError, ReturnCodes.TryAgain,
                "The tracker failed on this request. Send again later.");
        }
        // Stands outside the try, so a failure while sending does not lead to a second reply on a
        // response that may have begun.
        await reply.WriteAsync(http.Response);
    }
}

/// <summary>One authenticated request as the endpoints see it.</summary>
public sealed record EndpointRequest(RequestForm Form, GameRecord Game, TrackerContext Context, CancellationToken CancellationToken)
{
    /// <summary>
    /// Throws a refusal if the player is unknown or belongs to another game, so a returned id can
    /// be used without further checks.
    /// </summary>
    public Task<long> PlayerIdAsync() => Context.PlayerOfAsync(Form, Game, CancellationToken);

    /// <summary>
    /// The request's cancellation token is not passed on, so a client that disconnects does not
    /// cancel its write through it.
    /// </summary>
    public Task<WriteOutcome> WriteAsync(TrackerWrite write) => Context.Writer.WriteAsync(write);

    /// <summary>
    /// The clock is read on each access, so two reads within one request can differ.
    /// </summary>
    public long NowMs => Context.NowMs;
}

/// <summary>
/// Holds the bucket settings for the per-game limit. At a rate of 50 a bucket starts with 100
/// tokens and gains 50 a second, and with no queue a request that finds it empty is refused at
/// once.
/// </summary>
internal static class TokenBuckets
{
    /// <summary>A bucket that refills the rate every second and holds twice the rate as burst.</summary>
    public static TokenBucketRateLimiterOptions PerSecond(int rate) => new()
    {
        TokenLimit = rate * 2,
        TokensPerPeriod = rate,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
