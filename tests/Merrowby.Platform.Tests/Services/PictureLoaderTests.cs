/*
 * Tests LocalPictureLoader, which draws avatars for local profiles and fetches web pictures from
 * permitted hosts, and ScriptedPictureLoader, which must keep the same limits. FakeWeb stands in
 * for the network, so a test decides the response and can count the requests. Web work runs off
 * the frame while answers arrive on a frame, so Load steps the world until one comes. Time limits
 * follow the test clock, while the waiting in Load is real time.
 */
using System.Net;
using Merrowby.Platform.Services;

namespace Merrowby.Platform.Tests.Services;

/// <summary>The web, scripted: counts its requests and answers each with what the test gives.</summary>
sealed class FakeWeb : HttpMessageHandler
{
    /// <summary>
    /// Raised with Interlocked, because requests can come from threads other than the test's.
    /// </summary>
    public int Requests;
    /// <summary>
    /// Until a test sets its own answer, every request gets a 404.
    /// </summary>
    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer =
        (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
    /// <summary>
    /// Completes at the first request, so a test can wait until one is under way. Its continuations
    /// run asynchronously and therefore never inside SendAsync.
    /// </summary>
    public readonly TaskCompletionSource Started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        Interlocked.Increment(ref Requests);
        // TrySetResult and not SetResult, which would throw at a second request.
        Started.TrySetResult();
        return Answer(request, token);
    }

    public static HttpResponseMessage Bytes(byte[] data, bool withLength = true) => new(HttpStatusCode.OK)
    {
        // Without a length the body must be cut off while it is read.
        Content = withLength ? new ByteArrayContent(data) : new StreamContent(new UnseekableStream(data)),
    };

    /// <summary>
    /// StreamContent works out a length only from a stream that can seek. Refusing to seek
    /// therefore keeps the Content-Length header away, and the loader cannot judge the size
    /// beforehand.
    /// </summary>
    sealed class UnseekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
    }
}

[Collection("DataFolder")]
public sealed class PictureLoaderTests : IDisposable
{
    const string Ann = "111111111111111";
    const string Host = "pics.example.org";
    readonly AccountsWorld w = new();
    readonly FakeWeb web = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Permits one host only and has no decoder unless a test gives one.
    /// </summary>
    LocalPictureLoader Loader(bool online = true, Func<byte[], PictureResult?>? decoder = null) =>
        new(new LocalProfiles(w.Store), online, new[] { Host }, web, w.Clock) { Decoder = decoder };

    /// <summary>The one answer, on a later frame; the work runs off the frame, so frames are stepped until it comes.</summary>
    PictureResult Load(IPictureLoader loader, string address, Action? whileWaiting = null)
    {
        var got = new List<PictureResult>();
        loader.Load(address, got.Add);
        // An answer given inside the call itself would break callers that count on a later frame.
        Assert.Empty(got);
        whileWaiting?.Invoke();
        // A limit in real time, because the loader's work runs on real threads; it keeps a lost
        // answer from hanging the test run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (got.Count == 0 && DateTime.UtcNow < until)
        {
            w.Step();
            // A short pause gives the background work time to get on between frames.
            if (got.Count == 0) Thread.Sleep(2);
        }
        // Fails for no answer as well as for two that arrive in the same step.
        return Assert.Single(got);
    }

    [Fact]
    public void A_local_avatar_is_a_128_pixel_disc_with_soft_edges_coloured_by_the_id()
    {
        Assert.True(w.Store.WriteText(LocalProfiles.FileName, $$"""{"facebook":[{"id":"{{Ann}}","name":"Ann Lee"}]}""").Ok);
        var r = Load(Loader(online: false), "avatar://local/" + Ann);
        Assert.True(r.Ok, r.Error);
        Assert.Equal((128, 128, 128 * 128 * 4), (r.Width, r.Height, r.Rgba!.Length));
        // Pixels lie row by row with four bytes each, alpha last. For (64, 10) that is (10 * 128 +
        // 64) * 4 + 3 = 5379.
        byte Alpha(int x, int y) => r.Rgba[(y * 128 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        // The corner lies outside the disc and is clear; a point near the top of the middle column
        // lies inside and is opaque.
        Assert.Equal(255, Alpha(64, 10));
        // The middle row crosses the rim on both sides, where soft edges must give some alpha
        // between the two extremes.
        Assert.Contains(Enumerable.Range(0, 128).Select(x => Alpha(x, 64)), a => a is > 0 and < 255);
        // Some white of the initials, some of the disc's own colour.
        var pixels = Enumerable.Range(0, 128 * 128).Select(i => (r.Rgba[i * 4], r.Rgba[i * 4 + 1], r.Rgba[i * 4 + 2], r.Rgba[i * 4 + 3])).ToList();
        Assert.Contains(pixels, p => p == (255, 255, 255, 255));
        // The colour follows from the id alone: different for these two people, and the same each
        // time for one of them.
        Assert.NotEqual(LocalPictureLoader.DiscColour(Ann), LocalPictureLoader.DiscColour("222222222222222"));
        Assert.Equal(LocalPictureLoader.DiscColour(Ann), LocalPictureLoader.DiscColour(Ann));
        Assert.Equal(0, web.Requests);

        // Someone not on this machine still gets a disc, with a question mark.
        Assert.True(Load(Loader(), "avatar://local/999").Ok);
    }

    /// <summary>
    /// Only the first and the last word count, so "Mary Ann van Dyke" gives M and D, and a single
    /// word gives one letter. Accented letters come out plain, as in "EO", and a name without a
    /// usable letter gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "AL")]
    [InlineData("ann", "A")]
    [InlineData("Mary Ann van Dyke", "MD")]
    [InlineData("Élise Ørn", "EO")]
    [InlineData("李 小龍", "?")]
    [InlineData("  ", "?")]
    [InlineData(null, "?")]
    public void Initials_are_the_first_and_last_words_letters_or_a_question_mark(string? name, string expected) =>
        Assert.Equal(expected, LocalPictureLoader.Initials(name));

    /// <summary>
    /// The first row is a good address with the loader offline. The others are online, and each has
    /// something not allowed: plain http, another host, a host that merely begins with the
    /// permitted name, a user name, a port, another scheme or a relative path.
    /// </summary>
    [Theory]
    [InlineData(false, "https://" + Host + "/a.png")]
    [InlineData(true, "http://" + Host + "/a.png")]
    [InlineData(true, "https://elsewhere.example/a.png")]
    [InlineData(true, "https://" + Host + ".evil.example/a.png")]
    [InlineData(true, "https://user@" + Host + "/a.png")]
    [InlineData(true, "https://" + Host + ":8443/a.png")]
    [InlineData(true, "file:///etc/passwd")]
    [InlineData(true, "data:image/png;base64,iVBORw0KGgo=")]
    [InlineData(true, "a.png")]
    [InlineData(true, "/pictures/a.png")]
    [InlineData(true, "avatar://local/../x")]
    [InlineData(true, "avatar://remote/111")]
    [InlineData(true, "")]
    public void Other_addresses_and_offline_give_no_picture_and_make_no_request(bool online, string address)
    {
        var r = Load(Loader(online), address);
        Assert.False(r.Ok);
        Assert.Null(r.Rgba);
        // Refusing is not enough: the address must be turned down before anything goes out.
        Assert.Equal(0, web.Requests);
    }

    /// <summary>
    /// The responses are given as functions, so each is built only when the web is asked. The size
    /// is tested with and without a declared length, because without one it shows only while the
    /// body is read.
    /// </summary>
    public static TheoryData<string, Func<HttpResponseMessage>, bool, string> WebCases() => new()
    {
        { "a small PNG", () => FakeWeb.Bytes(ScriptedPictureLoader.FakePng(64, 64)), true, "" },
        { "over 1 MB", () => FakeWeb.Bytes(ScriptedPictureLoader.FakePng(64, 64, PictureChecks.MaxBytes + 1)), false, "more than" },
        { "over 1 MB with no length", () => FakeWeb.Bytes(ScriptedPictureLoader.FakePng(64, 64, PictureChecks.MaxBytes + 1), withLength: false), false, "more than" },
        { "a GIF", () => FakeWeb.Bytes("GIF89a............................"u8.ToArray()), false, "neither" },
        { "4096×4096", () => FakeWeb.Bytes(ScriptedPictureLoader.FakePng(4096, 4096)), false, "larger than" },
        { "a JPEG too wide", () => FakeWeb.Bytes(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 17, 8, 0, 100, 0x10, 0 }), false, "larger than" },
        { "not found", () => new HttpResponseMessage(HttpStatusCode.NotFound), false, "404" },
        { "a redirect", () => new HttpResponseMessage(HttpStatusCode.Found) { Headers = { Location = new Uri("https://elsewhere.example/a.png") } }, false, "302" },
    };

    [Theory]
    [MemberData(nameof(WebCases))]
    public void Web_pictures_are_checked_before_they_are_decoded(string why, Func<HttpResponseMessage> answer, bool decoded, string error)
    {
        // Counted to show that a picture which fails a check never reaches the decoder.
        int decodes = 0;
        web.Answer = (_, _) => Task.FromResult(answer());
        var loader = Loader(decoder: _ => { Interlocked.Increment(ref decodes); return PictureResult.Pixels(64, 64, new byte[64 * 64 * 4]); });
        var r = Load(loader, "https://" + Host + "/a.png");
        Assert.True(decoded == r.Ok, $"{why}: {r.Error}");
        Assert.Contains(error, r.Error);
        Assert.Equal(decoded ? 1 : 0, decodes);
        // Exactly one request also means that the redirect was not followed.
        Assert.Equal(1, web.Requests);
    }

    [Fact]
    public void A_decoder_is_held_to_the_limits_and_without_one_nothing_is_decoded()
    {
        web.Answer = (_, _) => Task.FromResult(FakeWeb.Bytes(ScriptedPictureLoader.FakePng(64, 64)));
        // The picture passes the checks, but without a decoder it ends in the CannotDecode error.
        Assert.Equal(PictureChecks.CannotDecode, Load(Loader(), "https://" + Host + "/a.png").Error);
        // A header that lied about its size, or pixels that do not fill it.
        Assert.Contains("larger than", Load(Loader(decoder: _ => new PictureResult("", 4096, 4096, null)), "https://" + Host + "/a.png").Error);
        // 64 by 64 pixels need 16,384 bytes, so 10 cannot fill them.
        Assert.False(Load(Loader(decoder: _ => PictureResult.Pixels(64, 64, new byte[10])), "https://" + Host + "/a.png").Ok);
        // An exception from the decoder must come back as a failed result and not escape from the
        // background work.
        Assert.False(Load(Loader(decoder: _ => throw new InvalidOperationException("bad file")), "https://" + Host + "/a.png").Ok);
    }

    [Fact]
    public void A_picture_that_does_not_come_within_10_seconds_is_given_up()
    {
        // This answer ends only when its token is cancelled, so nothing but the loader's own time
        // limit can finish the request.
        web.Answer = async (_, token) => { await Task.Delay(Timeout.Infinite, token); return new HttpResponseMessage(HttpStatusCode.OK); };
        var r = Load(Loader(decoder: _ => PictureResult.Pixels(1, 1, new byte[4])), "https://" + Host + "/a.png", () =>
        {
            // The clock may move only once the request is under way, or the time could pass before
            // the limit has begun to count.
            Assert.True(web.Started.Task.Wait(5000));
            w.Clock.Advance(TimeSpan.FromSeconds(9.9));
            w.Step();
            // 9.9 s and 0.1 s together reach exactly the 10 s limit.
            w.Clock.Advance(TimeSpan.FromSeconds(0.1));
        });
        Assert.Contains("within 10 s", r.Error);
    }

    [Fact]
    public void The_scripted_loader_holds_given_data_to_the_same_limits_and_answers_late_or_never()
    {
        var twin = new ScriptedPictureLoader();
        twin.GivePixels("ok", 32, 32);
        twin.GivePixels("huge", 4096, 4096);
        twin.GiveBytes("big", ScriptedPictureLoader.FakePng(64, 64, PictureChecks.MaxBytes + 1));
        twin.GiveBytes("gif", "GIF89a......................"u8.ToArray());
        twin.GiveBytes("png", ScriptedPictureLoader.FakePng(64, 64));
        twin.GiveError("down", "network");
        Assert.True(Load(twin, "ok").Ok);
        // The last address was never given any data and must fail like the others.
        foreach (var a in new[] { "huge", "big", "gif", "down", "nothing scripted" }) Assert.False(Load(twin, a).Ok, a);
        Assert.Equal(PictureChecks.CannotDecode, Load(twin, "png").Error);

        var got = new List<PictureResult>();
        twin.Deliveries["ok"] = ScriptedDelivery.Frames(3);
        // Takes the place of the error scripted for "down" above, so this time no answer may come
        // for it at all.
        twin.Never("down");
        twin.Load("ok", got.Add);
        twin.Load("down", got.Add);
        w.Step();
        w.Step();
        w.Step();
        // With a delivery set to three frames, three steps must still pass without an answer.
        Assert.Empty(got);
        for (int i = 0; i < 30; i++) w.Step();
        // The one answer is a success and so belongs to "ok"; an answer for "down" would make it
        // two.
        Assert.True(Assert.Single(got).Ok);
    }
}
