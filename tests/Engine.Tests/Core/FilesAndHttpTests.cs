using System.Net;
using System.Net.Sockets;
using System.Text;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Tests.Core;

public class FilesAndHttpTests
{
    [Fact]
    public void An_asynchronous_write_does_not_stall_the_frame_loop()
    {
        using var host = new HeadlessHost { WaitForOutsideWork = false };
        var dir = Directory.CreateTempSubdirectory("files").FullName;
        var path = Path.Combine(dir, "big.bin");
        var bytes = new byte[64 * 1024 * 1024];
        Random.Shared.NextBytes(bytes.AsSpan(0, 1024));
        var write = Files.WriteAllBytesAtomicAsync(path, bytes);
        int framesDuringWrite = 0;
        while (!write.IsCompleted && framesDuringWrite < 1_000_000) { host.Step(); framesDuringWrite++; }
        Assert.True(write.IsCompletedSuccessfully, write.Exception?.ToString());
        Assert.True(framesDuringWrite > 0, "frames ran while the write was under way");
        Assert.Equal(bytes.Length, new FileInfo(path).Length);
        Assert.DoesNotContain(Directory.GetFiles(dir), Files.IsTempFile);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_atomic_replace_never_shows_a_partial_file()
    {
        var dir = Directory.CreateTempSubdirectory("files").FullName;
        var path = Path.Combine(dir, "index.json");
        File.WriteAllText(path, "old");
        Assert.ThrowsAny<Exception>(() => Files.WriteAllBytesAtomic(path, "new"u8, _ => throw new IOException("disk full")));
        Assert.Equal("old", File.ReadAllText(path));
        Files.WriteAllTextAtomic(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_streamed_write_that_fails_half_way_leaves_the_old_file_and_no_temporary()
    {
        var dir = Directory.CreateTempSubdirectory("files").FullName;
        var path = Path.Combine(dir, "pack.zip");
        File.WriteAllText(path, "old");
        Assert.Throws<IOException>(() => Files.WriteAtomic(path, stream =>
        {
            stream.Write("half"u8);
            throw new IOException("source file vanished");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir));
        Files.WriteAtomic(path, stream => stream.Write("new"u8));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Requests_report_status_body_and_failure()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();

        var ok = HttpCall.Get(server.Url + "ok");
        ok.SetRequestHeader("X-Test", "1");
        ok.Send();
        var missing = HttpCall.Get(server.Url + "missing").Send();
        var form = HttpCall.PostForm(server.Url + "echo", [new("grant_type", "refresh_token"), new("refresh_token", "a b&c")]).Send();
        var refused = HttpCall.Get($"http://127.0.0.1:{TinyHttpServer.UnusedPort()}/").Send();
        Assert.False(ok.IsDone); // outcomes are published between frames, never during the caller's frame

        Assert.True(host.RunUntil(() => ok.IsDone && missing.IsDone && form.IsDone && refused.IsDone, 30));
        Assert.True(ok.Succeeded);
        Assert.Equal(200, ok.ResponseCode);
        Assert.Equal("hello 1", ok.Text);

        Assert.False(missing.Succeeded);
        Assert.Equal(404, missing.ResponseCode);
        Assert.Equal("nothing here", missing.Text);
        Assert.Contains("404", missing.Error);

        Assert.True(form.Succeeded);
        Assert.Equal("POST application/x-www-form-urlencoded grant_type=refresh_token&refresh_token=a+b%26c", form.Text);

        Assert.False(refused.Succeeded);
        Assert.Equal(0, refused.ResponseCode);
        Assert.False(string.IsNullOrEmpty(refused.Error));
    }

    [Fact]
    public void A_check_of_a_saved_body_runs_before_the_answer_is_published_and_can_fail_it()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        string dir = Directory.CreateTempSubdirectory("blockshelf-http").FullName;
        try
        {
            HttpCall Saving(string path, string file, Func<IReadOnlyDictionary<string, string>, string?> check)
            {
                var call = HttpCall.Get(server.Url + path);
                call.SaveBodyTo(Path.Combine(dir, file));
                call.CheckSavedBody = check;
                return call.Send();
            }
            string? seen = null;
            bool missingChecked = false;
            var good = Saving("ok", "good", headers => { seen = File.ReadAllText(Path.Combine(dir, "good")) + "|" + headers.Count; return null; });
            var refused = Saving("ok", "refused", _ => "does not match");
            var throwing = Saving("ok", "throwing", _ => throw new IOException("the disk is gone"));
            var missing = Saving("missing", "missing", _ => { missingChecked = true; return null; });

            Assert.True(host.RunUntil(() => good.IsDone && refused.IsDone && throwing.IsDone && missing.IsDone, 30));
            Assert.True(good.Succeeded);
            Assert.StartsWith("hello |", seen); // the whole body, and the answer's headers
            Assert.NotEqual("hello |0", seen);
            Assert.False(refused.Succeeded);
            Assert.Equal(200, refused.ResponseCode);
            Assert.Equal("does not match", refused.Error);
            Assert.False(throwing.Succeeded);
            Assert.Equal("the disk is gone", throwing.Error);
            // Only a successful, whole body is checked.
            Assert.False(missing.Succeeded);
            Assert.False(missingChecked);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_observer_of_a_saved_body_sees_every_byte_in_order_before_the_check()
    {
        using var server = new TinyHttpServer();
        using var host = new HeadlessHost();
        string dir = Directory.CreateTempSubdirectory("blockshelf-http").FullName;
        try
        {
            var observer = new CopyingObserver();
            byte[]? seenAtCheck = null;
            var call = HttpCall.Get(server.Url + "big");
            call.SaveBodyTo(Path.Combine(dir, "big"));
            call.BodyObserver = observer;
            call.CheckSavedBody = _ => { seenAtCheck = observer.Bytes.ToArray(); return null; };
            call.Send();

            Assert.True(host.RunUntil(() => call.IsDone, 30));
            Assert.True(call.Succeeded, call.Error);
            Assert.Equal([0L], observer.Starts);
            Assert.True(observer.Pieces > 1); // the body came in several pieces
            Assert.Equal(TinyHttpServer.Big, seenAtCheck);
            Assert.Equal(TinyHttpServer.Big, File.ReadAllBytes(Path.Combine(dir, "big")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private sealed class CopyingObserver : IBodyObserver
    {
        public readonly List<long> Starts = [];
        public readonly MemoryStream Bytes = new();
        public int Pieces;

        public void Start(long offset) => Starts.Add(offset);

        public void Append(ReadOnlySpan<byte> bytes)
        {
            Pieces++;
            Bytes.Write(bytes);
        }
    }

    [Fact]
    public void A_header_with_a_line_break_is_refused_before_sending()
    {
        var r = BlockShelf.Engine.Services.HttpCall.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("Dropbox-API-Arg", "{\"path\":\"a\"}\r\nX-Evil: 1"));
    }

    /// <summary>A loopback HTTP server on HttpListener, enough to exercise the client.</summary>
    private sealed class TinyHttpServer : IDisposable
    {
        private readonly HttpListener _listener = new();

        public TinyHttpServer()
        {
            int port = UnusedPort();
            Url = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = Task.Run(Loop);
        }

        public string Url { get; }

        /// <summary>The body of "/big": larger than one piece of a download, different in every byte position.</summary>
        public static readonly byte[] Big = [.. Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31 + i / 251))];

        public static int UnusedPort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        private async Task Loop()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                var path = ctx.Request.Url!.AbsolutePath;
                string body;
                int status = 200;
                if (path == "/big")
                {
                    ctx.Response.ContentLength64 = Big.Length;
                    await ctx.Response.OutputStream.WriteAsync(Big);
                    ctx.Response.Close();
                    continue;
                }
                if (path == "/ok") body = "hello " + ctx.Request.Headers["X-Test"];
                else if (path == "/echo")
                {
                    using var reader = new StreamReader(ctx.Request.InputStream);
                    body = $"{ctx.Request.HttpMethod} {ctx.Request.ContentType} {await reader.ReadToEndAsync()}";
                }
                else { status = 404; body = "nothing here"; }
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.StatusCode = status;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }
}
