using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace BlockShelf.LocalCloud;

public sealed partial class LocalCloudServer
{
    private const string DownloadPath = "/2/files/download";
    private const string ApiArgHeader = "Dropbox-API-Arg";
    private const string ApiResultHeader = "Dropbox-API-Result";
    private static readonly TimeSpan TruncatedBodyPause = TimeSpan.FromMilliseconds(150);
    private const string CallPrefix = "Error in call to API function \"files/download\": ";

    private async Task HandleDownloadAsync(HttpContext context)
    {
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsPost(context.Request.Method))
        {
            Record(context, null, StatusCodes.Status405MethodNotAllowed);
            await AnswerTextAsync(context, StatusCodes.Status405MethodNotAllowed, "Method Not Allowed").ConfigureAwait(false);
            return;
        }

        string? argError = TryReadArgPath(context, out string? argPath);

        string? authError = CheckBearer(context, out bool malformedAuthorization);
        if (malformedAuthorization)
        {
            Record(context, argPath, StatusCodes.Status400BadRequest);
            await AnswerTextAsync(context, StatusCodes.Status400BadRequest,
                "Error in call to API function \"files/download\": Invalid authorization value in HTTP header \"Authorization\".").ConfigureAwait(false);
            return;
        }
        if (authError is not null)
        {
            Record(context, argPath, StatusCodes.Status401Unauthorized);
            await AnswerJsonAsync(context, StatusCodes.Status401Unauthorized, TaggedError(authError + "/", authError)).ConfigureAwait(false);
            return;
        }
        if (argError is not null)
        {
            Record(context, argPath, StatusCodes.Status400BadRequest);
            await AnswerTextAsync(context, StatusCodes.Status400BadRequest, CallPrefix + argError).ConfigureAwait(false);
            return;
        }

        var fault = Options.DrawDownloadFault();
        switch (fault.Kind)
        {
            case DownloadFaultKind.TooManyRequests:
                Record(context, argPath, StatusCodes.Status429TooManyRequests);
                context.Response.Headers.RetryAfter = fault.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                await AnswerJsonAsync(context, StatusCodes.Status429TooManyRequests, new JsonObject
                {
                    ["error_summary"] = "too_many_requests/",
                    ["error"] = new JsonObject
                    {
                        ["reason"] = new JsonObject { [".tag"] = "too_many_requests" },
                        ["retry_after"] = fault.RetryAfterSeconds,
                    },
                }).ConfigureAwait(false);
                return;
            case DownloadFaultKind.ServerError:
                Record(context, argPath, StatusCodes.Status500InternalServerError);
                await AnswerTextAsync(context, StatusCodes.Status500InternalServerError, "Internal Server Error").ConfigureAwait(false);
                return;
            case DownloadFaultKind.Drop:
                Record(context, argPath, 0);
                context.Abort();
                return;
        }

        var (file, lookupError) = Resolve(argPath!);
        if (file is null)
        {
            Record(context, argPath, StatusCodes.Status409Conflict);
            await AnswerJsonAsync(context, StatusCodes.Status409Conflict, PathError(lookupError!)).ConfigureAwait(false);
            return;
        }

        // A client that holds the file as it is now is told so, with no body. The file is read only when
        // its hashes are not known yet for its present length and time.
        string? ifNoneMatch = context.Request.Headers.IfNoneMatch;
        if (CachedFacts(file) is { } known && NotModified(context, argPath, ifNoneMatch, known)) return;
        byte[] bytes = await File.ReadAllBytesAsync(file.FullName, context.RequestAborted).ConfigureAwait(false);
        var facts = FactsOf(file, bytes);
        if (NotModified(context, argPath, ifNoneMatch, facts)) return;
        string? rangeHeader = context.Request.Headers.Range;
        var range = ParseRange(rangeHeader, bytes.LongLength);
        if (range is { Satisfiable: false })
        {
            Record(context, argPath, StatusCodes.Status416RangeNotSatisfiable);
            context.Response.Headers.ContentRange = $"bytes */{bytes.LongLength}";
            await AnswerTextAsync(context, StatusCodes.Status416RangeNotSatisfiable, "Requested Range Not Satisfiable").ConfigureAwait(false);
            return;
        }

        int start = range is { } r ? (int)r.Start : 0;
        int length = range is { } rr ? (int)(rr.End - rr.Start + 1) : bytes.Length;
        int status = range is null ? StatusCodes.Status200OK : StatusCodes.Status206PartialContent;
        Record(context, argPath, status);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = length;
        context.Response.Headers.AcceptRanges = "bytes";
        if (range is not null) context.Response.Headers.ContentRange = $"bytes {start}-{start + length - 1}/{bytes.LongLength}";
        context.Response.Headers[ApiResultHeader] = ResultMetadata(file, facts);
        context.Response.Headers.ETag = ETagOf(facts);
        var body = bytes.AsMemory(start, length);

        if (fault.Kind == DownloadFaultKind.Truncate && length > 0)
        {
            int sent = Math.Min(length - 1, (int)(length * fault.TruncateFraction));
            await SendBodyAsync(context, body[..sent]).ConfigureAwait(false);
            // Aborting resets the connection; a pause first lets the client take the headers and the
            // partial body, so it sees a body that ends short rather than a request that never got an answer.
            await Task.Delay(TruncatedBodyPause, context.RequestAborted).ConfigureAwait(false);
            context.Abort();
            return;
        }
        if (fault.Kind == DownloadFaultKind.Stall && length > 0)
        {
            int sent = Math.Min(length - 1, (int)(length * fault.TruncateFraction));
            await SendBodyAsync(context, body[..sent]).ConfigureAwait(false);
            // Nothing more comes; the connection stays open until the client gives up (or a long while passes).
            await Task.Delay(StalledBodyHold, context.RequestAborted).ConfigureAwait(false);
            context.Abort();
            return;
        }
        if (fault.Kind == DownloadFaultKind.Damage && length > 0)
        {
            var damaged = body.ToArray();
            damaged[damaged.Length / 2] ^= 0x20;
            body = damaged;
        }
        await SendBodyAsync(context, body).ConfigureAwait(false);
    }

    private static readonly TimeSpan StalledBodyHold = TimeSpan.FromMinutes(10);

    /// <summary>Writes the body at once, or in small pieces at the configured pace.</summary>
    private async Task SendBodyAsync(HttpContext context, ReadOnlyMemory<byte> body)
    {
        long rate = Options.BytesPerSecond;
        if (rate <= 0)
        {
            await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            return;
        }
        const int piecesPerSecond = 20;
        int piece = (int)Math.Max(1, rate / piecesPerSecond);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long sent = 0;
        while (sent < body.Length)
        {
            int n = (int)Math.Min(piece, body.Length - sent);
            await context.Response.Body.WriteAsync(body.Slice((int)sent, n), context.RequestAborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            sent += n;
            var due = TimeSpan.FromSeconds((double)sent / rate) - clock.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>One byte range of a file (end inclusive), or a range that lies outside it.</summary>
    private readonly record struct ByteRange(long Start, long End, bool Satisfiable);

    /// <summary>
    /// Reads a single "bytes=" range as the service accepts it ("a-b", "a-" or "-n"). A header it cannot
    /// read, or one with several ranges, is ignored and the whole file is sent, as HTTP allows.
    /// </summary>
    private static ByteRange? ParseRange(string? header, long length)
    {
        if (string.IsNullOrWhiteSpace(header)) return null;
        var value = header.Trim();
        if (!value.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return null;
        var spec = value["bytes=".Length..].Trim();
        if (spec.Contains(',')) return null;
        int dash = spec.IndexOf('-');
        if (dash < 0) return null;
        string first = spec[..dash].Trim(), last = spec[(dash + 1)..].Trim();
        const NumberStyles digits = NumberStyles.None;
        if (first.Length == 0)
        {
            if (!long.TryParse(last, digits, CultureInfo.InvariantCulture, out long suffix)) return null;
            if (suffix == 0 || length == 0) return new ByteRange(0, 0, false);
            return new ByteRange(Math.Max(0, length - suffix), length - 1, true);
        }
        if (!long.TryParse(first, digits, CultureInfo.InvariantCulture, out long start)) return null;
        long end = length - 1;
        if (last.Length > 0)
        {
            if (!long.TryParse(last, digits, CultureInfo.InvariantCulture, out end) || end < start) return null;
            end = Math.Min(end, length - 1);
        }
        if (start >= length) return new ByteRange(start, start, false);
        return new ByteRange(start, end, true);
    }

    /// <summary>Null on success; otherwise the service's text for what is wrong with the argument.</summary>
    private static string? TryReadArgPath(HttpContext context, out string? argPath)
    {
        argPath = null;
        string? arg = context.Request.Headers[ApiArgHeader];
        if (arg is null)
            return "Must provide HTTP header \"Dropbox-API-Arg\" or URL parameter \"arg\".";
        try
        {
            using var document = JsonDocument.Parse(arg);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "HTTP header \"Dropbox-API-Arg\": expected an object.";
            if (!document.RootElement.TryGetProperty("path", out var path))
                return "HTTP header \"Dropbox-API-Arg\": missing required field 'path'";
            if (path.ValueKind != JsonValueKind.String)
                return "HTTP header \"Dropbox-API-Arg\": 'path': expected string, got " + path.ValueKind.ToString().ToLowerInvariant();
            argPath = path.GetString()!;
        }
        catch (JsonException)
        {
            return "HTTP header \"Dropbox-API-Arg\": could not decode input as JSON";
        }
        if (!argPath.StartsWith('/'))
            return $"HTTP header \"Dropbox-API-Arg\": 'path': '{argPath}' did not match pattern '(/(.|[\\r\\n])*|id:.*)|(rev:[0-9a-f]{{9,}})|(ns:[0-9]+(/.*)?)'";
        return null;
    }

    private string? CheckBearer(HttpContext context, out bool malformed)
    {
        malformed = false;
        string? header = context.Request.Headers.Authorization;
        if (header is null) return "invalid_access_token";
        if (!header.StartsWith("Bearer", StringComparison.OrdinalIgnoreCase))
        {
            malformed = true;
            return null;
        }
        return CheckAccessToken(header["Bearer".Length..].Trim());
    }

    /// <summary>
    /// Maps a "/"-rooted cloud path onto a file inside the content folder. Dot segments, back slashes and
    /// anything that resolves outside the folder never reach the file system.
    /// </summary>
    private (FileInfo? File, string? Error) Resolve(string argPath)
    {
        var (entry, error) = ResolveEntry(argPath);
        return entry switch
        {
            FileInfo file => (file, null),
            DirectoryInfo => (null, "not_file"),
            _ => (null, error),
        };
    }

    /// <summary>
    /// As <see cref="Resolve"/>, but a folder is an answer too: "/" alone is the content folder itself.
    /// </summary>
    private (FileSystemInfo? Entry, string? Error) ResolveEntry(string argPath)
    {
        string relative = argPath[1..];
        if (relative.Length == 0) return (new DirectoryInfo(ContentFolder), null);
        string[] segments = relative.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            bool last = i == segments.Length - 1;
            // A colon is an ordinary character of a file name, except where it names a drive or a stream (Windows).
            if (segment is "." or ".." || (segment.Length == 0 && !last)
                || segment.AsSpan().IndexOfAny('\\', '\0') >= 0 || (OperatingSystem.IsWindows() && segment.Contains(':')))
                return (null, "malformed_path");
        }

        string full = Path.GetFullPath(Path.Join(_root, relative));
        if (!IsInsideRoot(full)) return (null, "not_found");
        // The service matches paths without regard to letter case.
        if (!File.Exists(full) && !Directory.Exists(full) && FindIgnoringCase(segments) is { } found) full = found;
        if (Directory.Exists(full))
        {
            var folder = new DirectoryInfo(full);
            if (folder.LinkTarget is not null) return (null, "not_found");
            return (folder, null);
        }
        var file = new FileInfo(full);
        if (!file.Exists) return (null, "not_found");
        if (file.LinkTarget is not null)
        {
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists || !IsInsideRoot(target.FullName)) return (null, "not_found");
        }
        return (file, null);
    }

    /// <summary>The entry whose path equals the segments' but for letter case, or null; the first in ordinal order wins.</summary>
    private string? FindIgnoringCase(string[] segments)
    {
        string current = _root.TrimEnd(Path.DirectorySeparatorChar);
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i].Length == 0) continue;
            bool last = i == segments.Length - 1;
            string exact = Path.Join(current, segments[i]);
            if (last ? File.Exists(exact) || Directory.Exists(exact) : Directory.Exists(exact)) { current = exact; continue; }
            if (!Directory.Exists(current)) return null;
            var entries = last ? Directory.EnumerateFileSystemEntries(current) : Directory.EnumerateDirectories(current);
            string? match = entries.Where(e => string.Equals(Path.GetFileName(e), segments[i], StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).FirstOrDefault();
            if (match == null) return null;
            current = match;
        }
        return current;
    }

    private bool IsInsideRoot(string fullPath) =>
        fullPath.StartsWith(_root, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static JsonObject TaggedError(string summary, string tag) => new()
    {
        ["error_summary"] = summary + "..",
        ["error"] = new JsonObject { [".tag"] = tag },
    };

    private static JsonObject PathError(string lookupTag) => new()
    {
        ["error_summary"] = $"path/{lookupTag}/..",
        ["error"] = new JsonObject
        {
            [".tag"] = "path",
            ["path"] = new JsonObject { [".tag"] = lookupTag },
        },
    };
}
