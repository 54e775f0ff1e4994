/*
 * Turns a web address that WebAddress has accepted into a PictureResult. Load starts Fetch through
 * Off on a pool thread; Fetch takes the client from Client, reads the body through ReadAtMost and
 * passes the bytes to Decode. Timeouts, HTTP errors and read errors become failed results here,
 * while any other exception, such as one from the decoder, reaches Off, which logs it and answers
 * a general failure.
 */
namespace Merrowby.Platform.Services;

// Web pictures: one GET within 10 s, no redirects (a redirect could leave the allowed hosts), at most 1 MB,
// checked before decoding.
public sealed partial class LocalPictureLoader
{
    readonly HttpMessageHandler? web;
    readonly TimeProvider clock;
    HttpClient? client;

    HttpClient Client()
    {
        // Fetches run on pool threads, so two could find the client null at once; the lock lets
        // only one create it.
        lock (hosts)
        {
            client ??= web != null
                ? new HttpClient(web, disposeHandler: false)
                : new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false });
            client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            return client;
        }
    }

    async Task<PictureResult> Fetch(Uri uri)
    {
        byte[] data;
        using (var limit = new CancellationTokenSource(PictureChecks.Timeout, clock))
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                // Returns once the headers are in, so the status and declared length can refuse a
                // picture before its body is downloaded.
                using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
                if (!response.IsSuccessStatusCode) return PictureResult.Fail($"the server answered {(int)response.StatusCode}");
                // Without a declared length this compares null, which is false, and ReadAtMost's
                // count decides.
                if (response.Content.Headers.ContentLength > PictureChecks.MaxBytes)
                    return PictureResult.Fail($"{response.Content.Headers.ContentLength} bytes, more than {PictureChecks.MaxBytes}");
                var read = await ReadAtMost(await response.Content.ReadAsStreamAsync(limit.Token), limit.Token);
                if (read == null) return PictureResult.Fail($"more than {PictureChecks.MaxBytes} bytes");
                data = read;
            }
            catch (OperationCanceledException) { return PictureResult.Fail($"no picture within {PictureChecks.Timeout.TotalSeconds:0} s"); }
            catch (HttpRequestException e) { return PictureResult.Fail($"the request failed ({e.HttpRequestError})"); }
            catch (IOException) { return PictureResult.Fail("the request failed while reading"); }
        }
        // The time limit is already disposed, so decoding does not count against it.
        return Decode(data, Decoder);
    }

    /// <summary>Checks the bytes, then decodes them with <paramref name="decoder"/> and checks the result.</summary>
    public static PictureResult Decode(byte[] data, Func<byte[], PictureResult?>? decoder)
    {
        string? problem = PictureChecks.BytesProblem(data);
        if (problem != null) return PictureResult.Fail(problem);
        if (decoder == null) return PictureResult.Fail(PictureChecks.CannotDecode);
        return PictureChecks.Decoded(decoder(data));
    }

    static async Task<byte[]?> ReadAtMost(Stream stream, CancellationToken token)
    {
        await using (stream)
        {
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, token)) > 0)
            {
                // Tested before writing: with 10 bytes of room left, a read of 10 is kept and one
                // of 11 gives null.
                if (buffer.Length + n > PictureChecks.MaxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
    }
}
