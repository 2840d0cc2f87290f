using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Settings;
using BlockShelf.Engine;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Plugins.Scripts.Dropbox;

/// <summary>
/// The cloud storage client: one token refresh per start of the app, and authenticated download
/// requests for paths of the app folder. It sends nothing else itself.
/// </summary>
public static class DropboxHelper
{
    /// <summary>The client's state for the running app: its settings, token and refresh.</summary>
    private sealed class Session
    {
        public CloudSettings Settings = new();
        public string? Token;
        public double LastRefreshTime = double.NegativeInfinity;
        public Coroutine? Refresh;
        public int FailedRefreshes;
        public double NextRefreshTime = double.NegativeInfinity;
        public bool RefreshRefused;
    }

    private static Session Current => Runtime.Current.Registry.Get<Session>();

    private static string? _tempRuntimeToken { get => Current.Token; set => Current.Token = value; }
    private static double _lastRefreshTime { get => Current.LastRefreshTime; set => Current.LastRefreshTime = value; }
    private static Coroutine? _refresh { get => Current.Refresh; set => Current.Refresh = value; }
    private static int _failedRefreshes { get => Current.FailedRefreshes; set => Current.FailedRefreshes = value; }
    private static double _nextRefreshTime { get => Current.NextRefreshTime; set => Current.NextRefreshTime = value; }
    private static bool _refreshRefused { get => Current.RefreshRefused; set => Current.RefreshRefused = value; }

    /// <summary>The five settings of the running app; given at start (settings file and environment), never built in.</summary>
    public static CloudSettings Settings => Current.Settings;

    /// <summary>Gives the app on <paramref name="runtime"/> its cloud settings (the composition does, at start).</summary>
    public static void Use(Runtime runtime, CloudSettings settings) => runtime.Registry.Get<Session>().Settings = settings;

    /// <summary>Shortest interval between two refreshes caused by rejected tokens, in game seconds.</summary>
    public const double RefreshAfterRejectInterval = 60;

    /// <summary>Longest wait between two refreshes after failures the service may recover from.</summary>
    public const double MaxRefreshBackoff = 60;

    /// <summary>How much of a failed token answer's body reaches the log.</summary>
    public const int LoggedBodyChars = 1024;

    internal static bool HasToken => _tempRuntimeToken != null;

    /// <summary>True while a token refresh is under way.</summary>
    public static bool IsRefreshing => _refresh is { IsRunning: true };

    /// <summary>Starts the token refresh as a cooperative task and returns its handle.</summary>
    public static Coroutine Initialize()
    {
        if (_refresh is { IsRunning: true }) return _refresh;
        _lastRefreshTime = Runtime.Current.Clock.Time;
        _refresh = Runtime.Current.Tasks.Start(RefreshToken(), owner: null);
        return _refresh;
    }

    /// <summary>
    /// A download that needs the token yields this first: it waits for the refresh under way, or starts
    /// one when no token is held and the last failure's back-off has passed, and ends when that refresh
    /// has. A refresh the service refused (bad credentials) is not repeated; with no token held afterwards the
    /// download is not sent (it never leaves with a bare "Bearer ") and fails as an attempt.
    /// </summary>
    public static IEnumerator WaitForToken()
    {
        if (_tempRuntimeToken != null && !IsRefreshing) yield break;
        if (!IsRefreshing && _tempRuntimeToken == null && !_refreshRefused && Runtime.Current.Clock.Time >= _nextRefreshTime)
            Initialize();
        while (IsRefreshing) yield return null;
    }

    /// <summary>Lets the next download start a refresh at once (the user asked to try again).</summary>
    public static void AllowRefreshNow()
    {
        _nextRefreshTime = double.NegativeInfinity;
        _refreshRefused = false;
    }

    /// <summary>
    /// A download was refused for its token (HTTP 401): access tokens expire after some hours, so the
    /// token is refreshed again, at most once a minute and never while a refresh is under way.
    /// </summary>
    public static void OnTokenRejected()
    {
        // Only a token that worked before can have expired; a refresh that already failed is not repeated.
        if (_tempRuntimeToken == null) return;
        var now = Runtime.Current.Clock.Time;
        if (_refresh is { IsRunning: true }) return;
        if (now - _lastRefreshTime < RefreshAfterRejectInterval) return;
        Log.Warning("The cloud storage refused the access token; refreshing it.");
        Initialize();
    }

    private static IEnumerator RefreshToken()
    {
        var settings = Settings;
        if (string.IsNullOrEmpty(settings.RefreshToken))
            Log.Error("refreshToken should be defined before runtime");

        var form = new List<KeyValuePair<string, string>>
        {
            new("grant_type", "refresh_token"),
            new("refresh_token", settings.RefreshToken),
        };
        var basic = Convert.ToBase64String(Encoding.ASCII.GetBytes(settings.AppKey + ":" + settings.AppSecret));
        var request = HttpCall.PostForm(settings.ApiBaseUrl + "/oauth2/token", form);
        // The request carries the refresh token and the app's credentials: it goes nowhere else.
        request.Redirects = RedirectPolicy.None;
        request.SetRequestHeader("Authorization", "Basic " + basic);
        request.Send();
        while (!request.IsDone) yield return null;

        try
        {
            if (!request.Succeeded)
            {
                var error = request.Error ?? "Token request failed";
                Log.Error(error);
                // A request that got no answer (no connection) has no body to show: the line says so, with the reason.
                var body = MaskSecrets(request.Text, settings, basic, LoggedBodyChars);
                Log.Error(string.IsNullOrWhiteSpace(body) ? $"The token request got no answer body ({error})" : body);
            }

            string? token = null;
            bool isObject = false;
            try
            {
                if (Json.JsonTree.Parse(request.Text) is JsonObject root)
                {
                    isObject = true;
                    token = root["access_token"] is JsonValue v && v.TryGetValue(out string? t) ? t : null;
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException) { }
            if (!isObject && request.Succeeded) Log.Error("The token answer is not a JSON object");

            if (token != null && !IsHeaderToken(token))
            {
                Log.Error("The token answer holds an access token that cannot be sent in a header; the refresh failed");
                token = null;
            }
            else if (token == null && isObject && request.Succeeded)
            {
                Log.Error("The token answer holds no access token");
            }

            _tempRuntimeToken = token ?? _tempRuntimeToken;
            if (token != null)
            {
                _failedRefreshes = 0;
                _nextRefreshTime = double.NegativeInfinity;
            }
            else if (request.ResponseCode is 400 or 401 or 403)
            {
                // The service turned the credentials down; asking again with the same ones cannot help.
                _refreshRefused = true;
            }
            else
            {
                _failedRefreshes++;
                _nextRefreshTime = Runtime.Current.Clock.Time + Math.Min(MaxRefreshBackoff, Math.Pow(2, _failedRefreshes - 1));
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>An access token is sent as "Bearer " + token: only visible ASCII, no spaces, can follow.</summary>
    private static bool IsHeaderToken(string token)
    {
        if (token.Length == 0) return false;
        foreach (var c in token)
            if (c is < '!' or > '~') return false;
        return true;
    }

    /// <summary>The start of an answer's text, fit for the log: cut at <see cref="LoggedBodyChars"/>, every secret masked.</summary>
    public static string MaskForLog(string text)
    {
        var settings = Settings;
        var basic = Convert.ToBase64String(Encoding.ASCII.GetBytes(settings.AppKey + ":" + settings.AppSecret));
        return MaskSecrets(text, settings, basic, LoggedBodyChars);
    }

    /// <summary>
    /// The start of a text with every secret of ours in it, in plain or encoded form, and any value after
    /// "Basic " or "Bearer ", replaced by "***".
    /// </summary>
    internal static string MaskSecrets(string text, CloudSettings settings, string basic, int maxChars)
    {
        var secrets = new[] { settings.RefreshToken, settings.AppSecret, settings.AppKey, basic, _tempRuntimeToken ?? "" }
            .Where(s => s.Length >= 4)
            .SelectMany(s => new[] { s, Uri.EscapeDataString(s), System.Net.WebUtility.UrlEncode(s) })
            .Distinct()
            .OrderByDescending(s => s.Length)
            .ToList();
        int longest = secrets.Count == 0 ? 0 : secrets[0].Length;
        // Mask a little beyond the cut, so a secret that straddles it is masked whole before cutting.
        var window = text.Length > maxChars + longest ? text[..(maxChars + longest)] : text;
        foreach (var secret in secrets) window = window.Replace(secret, "***", StringComparison.Ordinal);
        window = System.Text.RegularExpressions.Regex.Replace(window, @"(?i)\b(Basic|Bearer)\s+[^\s""'&,;]+", "$1 ***");
        if (window.Length > maxChars) window = window[..maxChars];
        return text.Length > maxChars ? window + " …" : window;
    }

    /// <summary>A GET of one file of the app folder, built but not sent.</summary>
    /// <summary>Seconds without a byte after which a download gives up.</summary>
    public const float DefaultStallSeconds = 60f;

    public static HttpCall GetRequestForFileDownload(string relativePathToFile)
    {
        var request = HttpCall.Get(Settings.ContentBaseUrl + "/2/files/download");
        // No limit on the whole exchange, which a large file on a slow line may need: only a stall ends it.
        request.TimeoutSeconds = 0;
        request.StallSeconds = DefaultStallSeconds;
        // The token travels with the request: a redirect may move within the content host, never off it.
        request.Redirects = RedirectPolicy.SameOrigin;
        request.SetRequestHeader("Authorization", "Bearer " + _tempRuntimeToken);
        request.SetRequestHeader("Dropbox-API-Arg", "{\"path\": \"/" + EscapeForHeader(relativePathToFile) + "\"}");
        return request;
    }

    /// <summary>
    /// Escapes what JSON requires (double quote, backslash, control characters) and what an HTTP header
    /// cannot carry (DEL and everything outside ASCII, as \uXXXX per UTF-16 unit); every other character,
    /// spaces and slashes included, stays as it is.
    /// </summary>
    public static string EscapeForHeader(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? escaped = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\b' => "\\b",
                '\f' => "\\f",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when c < 0x20 || c >= 0x7F => $"\\u{(int)c:x4}",
                _ => null,
            };
            if (escaped == null)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text, 0, i, text.Length + 16);
            sb.Append(escaped);
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>Forgets the token and the settings of the running app.</summary>
    internal static void Reset() => Runtime.Current.Registry.Set(new Session());
}
