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
    }

    private static Session Current => Runtime.Current.Registry.Get<Session>();

    private static string? _tempRuntimeToken { get => Current.Token; set => Current.Token = value; }
    private static double _lastRefreshTime { get => Current.LastRefreshTime; set => Current.LastRefreshTime = value; }
    private static Coroutine? _refresh { get => Current.Refresh; set => Current.Refresh = value; }

    /// <summary>The five settings of the running app; given at start (settings file and environment), never built in.</summary>
    public static CloudSettings Settings { get => Current.Settings; set => Current.Settings = value; }

    /// <summary>Shortest interval between two refreshes caused by rejected tokens, in game seconds.</summary>
    public const double RefreshAfterRejectInterval = 60;

    internal static bool HasToken => _tempRuntimeToken != null;

    /// <summary>Starts the token refresh as a cooperative task and returns its handle.</summary>
    public static Coroutine Initialize()
    {
        _lastRefreshTime = Runtime.Current.Clock.Time;
        _refresh = Runtime.Current.Tasks.Start(RefreshToken(), owner: null);
        return _refresh;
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
        request.SetRequestHeader("Authorization", "Basic " + basic);
        request.Send();
        while (!request.IsDone) yield return null;

        if (!request.Succeeded)
        {
            Log.Error(request.Error ?? "Token request failed");
            Log.Error(request.Text);
        }

        try
        {
            // A body that is not a JSON object leaves the token absent; the two errors above already said why.
            if (Json.JsonTree.Parse(request.Text) is JsonObject root)
                _tempRuntimeToken = root["access_token"] is JsonValue v && v.TryGetValue(out string? token) ? token : null;
            else if (request.Succeeded)
                Log.Error("The token answer is not a JSON object");
        }
        catch (JsonException)
        {
            if (request.Succeeded) Log.Error("The token answer is not a JSON object");
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>A GET of one file of the app folder, built but not sent.</summary>
    public static HttpCall GetRequestForFileDownload(string relativePathToFile)
    {
        var request = HttpCall.Get(Settings.ContentBaseUrl + "/2/files/download");
        request.TimeoutSeconds = 300;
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
