using System.IO.Compression;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Services;
using BlockShelf.Tests.Shared;

namespace BlockShelf.Engine.Tests.Core;

/// <summary>What the HTTP client accepts from a server that does not play by the rules.</summary>
public class HttpTrustTests
{
    private static HttpCall Run(HttpCall call)
    {
        using var host = new HeadlessHost();
        call.Send();
        Assert.True(host.RunUntil(() => call.IsDone, 30));
        return call;
    }

    [Fact]
    public void Redirects_are_followed_only_to_the_same_origin_and_not_at_all_when_refused()
    {
        using var elsewhere = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Length: 6"], "stolen"));
        using var server = new RawHttpServer(r => r.Target switch
        {
            "/away" => RawHttpServer.Answer("307 Temporary Redirect", [$"Location: {elsewhere.Origin}/catch", "Content-Length: 0"]),
            "/here" => RawHttpServer.Answer("302 Found", ["Location: /file", "Content-Length: 0"]),
            _ => RawHttpServer.Answer("200 OK", ["Content-Length: 4"], "file"),
        });

        var away = Run(HttpCall.Get(server.Origin + "/away"));
        Assert.False(away.Succeeded);
        Assert.Equal(307, away.ResponseCode);
        Assert.Empty(elsewhere.Requests);

        var here = Run(HttpCall.Get(server.Origin + "/here"));
        Assert.True(here.Succeeded, here.Error);
        Assert.Equal("file", here.Text);

        var refused = HttpCall.Get(server.Origin + "/here");
        refused.Redirects = RedirectPolicy.None;
        Run(refused);
        Assert.False(refused.Succeeded);
        Assert.Equal(302, refused.ResponseCode);
        Assert.Contains("redirect", refused.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_body_shorter_than_its_content_length_fails()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Length: 1000"], new byte[400]));
        var call = Run(HttpCall.Get(server.Origin + "/f"));
        Assert.False(call.Succeeded);
        Assert.Null(call.Bytes);
    }

    [Fact]
    public void An_encoding_that_was_not_asked_for_is_refused_without_inflating_it()
    {
        var zeros = new MemoryStream();
        using (var gz = new GZipStream(zeros, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            for (int i = 0; i < 256; i++) gz.Write(block); // 256 MB of zeros in a few hundred KB
        }
        var bomb = zeros.ToArray();
        using var server = new RawHttpServer(_ => RawHttpServer.Answer("200 OK",
            ["Content-Encoding: gzip", $"Content-Length: {bomb.Length}", "Content-Type: application/octet-stream"], bomb));

        var call = Run(HttpCall.Get(server.Origin + "/bomb"));

        Assert.False(call.Succeeded);
        Assert.Contains("gzip", call.Error);
        Assert.Null(call.Bytes);
        Assert.DoesNotContain("accept-encoding", server.Requests[0].Headers.Keys.Select(k => k.ToLowerInvariant()));
        Assert.True(call.BytesReceived <= bomb.Length, $"{call.BytesReceived} bytes taken from a {bomb.Length}-byte body");
    }

    [Fact]
    public void An_error_body_is_kept_only_up_to_its_limit()
    {
        var huge = new byte[10 << 20];
        huge.AsSpan().Fill((byte)'x');
        using var server = new RawHttpServer(_ => RawHttpServer.Answer("400 Bad Request", [$"Content-Length: {huge.Length}"], huge));
        var call = Run(HttpCall.Get(server.Origin + "/token"));
        Assert.False(call.Succeeded);
        Assert.Equal(400, call.ResponseCode);
        Assert.Equal(HttpCall.MaxErrorBodyBytes, call.Bytes!.Length);
    }

    [Fact]
    public void Progress_counts_the_bytes_received_against_the_stated_length()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Answer("200 OK", ["Content-Length: 5000"], new byte[5000]));
        var call = Run(HttpCall.Get(server.Origin + "/f"));
        Assert.True(call.Succeeded, call.Error);
        Assert.Equal(5000, call.BytesReceived);
        Assert.Equal(5000, call.ExpectedBytes);
    }
}
