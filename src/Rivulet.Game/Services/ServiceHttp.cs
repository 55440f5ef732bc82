using System.Net;
using System.Net.Sockets;
using Polly;
using Polly.Retry;
using Polly.Timeout;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>What an outside service answered: the status, the media type, the headers read, the body (capped).</summary>
public sealed record ServiceAnswer(int Status, string? MediaType, byte[] Body, string? DateHeader)
{
    public bool IsSuccess => Status is >= 200 and < 300;
}

/// <summary>An answer, or why there is none; never an exception.</summary>
public readonly record struct ServiceResult(ServiceAnswer? Answer, string? Failure);

/// <summary>A body larger than the service's cap.</summary>
public sealed class AnswerTooLargeException(long limit) : IOException($"the answer is larger than {limit} bytes");

/// <summary>
/// The HTTP side of the outside services: one client for the game (redirects are not followed, so an
/// answer cannot send the game somewhere its settings did not name), bodies read up to a cap, and each
/// request run through a Polly pipeline that gives every try a time limit and tries again after
/// transient failures (no connection, a time-out, 408, 429, 5xx) with growing, jittered pauses.
/// </summary>
public static class ServiceHttp
{
    /// <summary>One client shared by every service: connections are pooled per address.</summary>
    public static readonly HttpClient Client = NewClient();

    private static HttpClient NewClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64, // KiB
            AutomaticDecompression = DecompressionMethods.None,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan }; // the pipeline sets the limits
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Rivulet/{SafeVersion(Application.Version)}");
        return client;
    }

    private static string SafeVersion(string v) => v.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-') && v.Length > 0 ? v : "0";

    /// <summary>Failures worth another try.</summary>
    public static bool IsTransient(Outcome<ServiceAnswer> outcome) => outcome switch
    {
        { Exception: HttpRequestException or TimeoutRejectedException or SocketException } => true,
        { Exception: IOException and not AnswerTooLargeException } => true,
        { Result: { } a } => a.Status is 408 or 429 or >= 500,
        _ => false,
    };

    /// <summary>
    /// A pipeline for one service: each try limited to <paramref name="timeout"/>, and up to
    /// <paramref name="retries"/> more tries after transient failures, waiting <paramref name="firstDelay"/>,
    /// then twice as long each time (jittered), never more than <paramref name="maxDelay"/>.
    /// </summary>
    public static ResiliencePipeline<ServiceAnswer> Pipeline(TimeSpan timeout, int retries, TimeSpan firstDelay, TimeSpan? maxDelay = null, string? name = null, Action? onRetry = null)
    {
        var builder = new ResiliencePipelineBuilder<ServiceAnswer> { Name = name };
        if (retries > 0)
            builder.AddRetry(new RetryStrategyOptions<ServiceAnswer>
            {
                MaxRetryAttempts = retries,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = firstDelay,
                MaxDelay = maxDelay ?? TimeSpan.FromMinutes(5),
                ShouldHandle = args => ValueTask.FromResult(IsTransient(args.Outcome)),
                OnRetry = args =>
                {
                    onRetry?.Invoke();
                    Log.Info($"services: {name ?? "request"} failed ({Describe(args.Outcome)}); trying again in {args.RetryDelay.TotalSeconds:0.0} s");
                    return default;
                },
            });
        builder.AddTimeout(timeout);
        return builder.Build();
    }

    /// <summary>
    /// Sends the request <paramref name="makeRequest"/> builds (a fresh one per try) through
    /// <paramref name="pipeline"/>. With <paramref name="maxBody"/> 0 the body is not read (headers only).
    /// </summary>
    public static async Task<ServiceResult> SendAsync(ResiliencePipeline<ServiceAnswer> pipeline, Func<HttpRequestMessage> makeRequest,
        int maxBody, CancellationToken cancel, HttpClient? client = null)
    {
        client ??= Client;
        try
        {
            var answer = await pipeline.ExecuteAsync(async ct =>
            {
                using var request = makeRequest();
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                byte[] body = maxBody > 0 ? await ReadCappedAsync(response.Content, maxBody, ct).ConfigureAwait(false) : [];
                string? date = response.Headers.NonValidated.TryGetValues("Date", out var d) ? d.ToString() : null;
                return new ServiceAnswer((int)response.StatusCode, response.Content.Headers.ContentType?.MediaType, body, date);
            }, cancel).ConfigureAwait(false);
            return new ServiceResult(answer, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { return new ServiceResult(null, "cancelled"); }
        catch (Exception e) when (e is HttpRequestException or TimeoutRejectedException or IOException or SocketException
                                      or OperationCanceledException or InvalidOperationException)
        {
            return new ServiceResult(null, Describe(e));
        }
    }

    /// <summary>Reads a body of at most <paramref name="limit"/> bytes; a larger one throws before it is all read.</summary>
    public static async Task<byte[]> ReadCappedAsync(HttpContent content, int limit, CancellationToken ct)
    {
        if (content.Headers.ContentLength is { } declared && declared > limit) throw new AnswerTooLargeException(limit);
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) throw new AnswerTooLargeException(limit);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string Describe(Outcome<ServiceAnswer> outcome)
        => outcome.Exception != null ? Describe(outcome.Exception) : $"status {outcome.Result?.Status}";

    public static string Describe(Exception e) => e switch
    {
        TimeoutRejectedException => "no answer in time",
        HttpRequestException { InnerException: SocketException s } => $"cannot connect ({s.SocketErrorCode})",
        HttpRequestException h => h.HttpRequestError == HttpRequestError.Unknown ? h.Message : $"{h.HttpRequestError}",
        _ => e.Message,
    };
}
