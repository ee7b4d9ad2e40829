using System.Globalization;

namespace Castrovar.Game;

/// <summary>One HTTP GET of the world time: a timeout over the whole exchange, the reply capped, never throws.</summary>
public static class WorldTimeRequest
{
    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The reply's text, or why there is none (connection, status, size, timeout).</summary>
    public static async Task<(string? Body, string? Error)> Get(Uri url, TimeSpan timeout, int maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var reply = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return (null, "HTTP " + (int)reply.StatusCode + " " + reply.ReasonPhrase);
            if (reply.Content.Headers.ContentLength > maxBytes) return (null, "the reply is larger than " + maxBytes + " bytes");
            await using var stream = await reply.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[maxBytes + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel.Token).ConfigureAwait(false)) > 0)
                length += read;
            if (length > maxBytes) return (null, "the reply is larger than " + maxBytes + " bytes");
            return (System.Text.Encoding.UTF8.GetString(buffer, 0, length), null);
        }
        catch (OperationCanceledException)
        {
            return (null, "no reply within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception ex)
        {
            // Whatever else the exchange throws (a refused connection, a redirect to an address that is not one,
            // a broken reply) is one line in the log, not an exception on the game's thread.
            return (null, ex.Message);
        }
    }
}
