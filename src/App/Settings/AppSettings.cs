using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.App.Settings;

/// <summary>
/// Settings from the settings file in the user config folder ("settings.json") and from environment
/// variables, which win over the file. Nothing here has a built-in value for a secret.
/// </summary>
public sealed class AppSettings
{
    public const string EnvAppKey = "BLOCKSHELF_CLOUD_APP_KEY";
    public const string EnvAppSecret = "BLOCKSHELF_CLOUD_APP_SECRET";
    public const string EnvRefreshToken = "BLOCKSHELF_CLOUD_REFRESH_TOKEN";
    public const string EnvApiUrl = "BLOCKSHELF_CLOUD_API_URL";
    public const string EnvContentUrl = "BLOCKSHELF_CLOUD_CONTENT_URL";
    public const string EnvProfileApiUrl = "BLOCKSHELF_PROFILE_API_URL";
    public const string EnvSessionUrl = "BLOCKSHELF_PROFILE_SESSION_URL";
    public const string EnvTextureUrl = "BLOCKSHELF_PROFILE_TEXTURE_URL";
    public const string EnvInstallCommand = "BLOCKSHELF_INSTALL_COMMAND";
    public const string EnvToastDelay = "BLOCKSHELF_TOAST_DELAY";

    public CloudSettings Cloud { get; init; } = new();

    /// <summary>Base address of the game vendor's name-to-id service.</summary>
    public string ProfileApiUrl { get; init; } = "";

    /// <summary>Base address of the game vendor's profile (session) service.</summary>
    public string SessionServerUrl { get; init; } = "";

    /// <summary>Prefix of texture addresses fetched beside the vendor's own texture host.</summary>
    public string ProfileTextureUrl { get; init; } = "";

    /// <summary>A program that receives files handed to the game, instead of the system's handler.</summary>
    public string? InstallCommand { get; init; }

    /// <summary>Seconds after a toast during which further toasts are dropped.</summary>
    public float ToastSeconds { get; init; } = 2f;

    /// <summary>Where the settings file is looked for.</summary>
    public static string DefaultFilePath => Path.Combine(AppPaths.ConfigFolder(), "settings.json");

    /// <summary>Reads the file (missing: nothing set; unreadable: reported through <paramref name="warn"/>) and the environment.</summary>
    public static AppSettings Load(string? filePath, Func<string, string?> env, Action<string>? warn = null)
    {
        var file = ReadFile(filePath ?? DefaultFilePath, warn);
        string Pick(string envName, string fileKey)
        {
            var fromEnv = env(envName);
            if (!string.IsNullOrEmpty(fromEnv)) return fromEnv.Trim();
            return file.TryGetValue(fileKey, out var v) ? v.Trim() : "";
        }

        float toast = 2f;
        var toastText = Pick(EnvToastDelay, "toastSeconds");
        if (toastText != "" && float.TryParse(toastText, System.Globalization.CultureInfo.InvariantCulture, out var t) && t is > 0 and < 60) toast = t;
        var install = Pick(EnvInstallCommand, "installCommand");

        return new AppSettings
        {
            Cloud = new CloudSettings
            {
                AppKey = Pick(EnvAppKey, "cloudAppKey"),
                AppSecret = Pick(EnvAppSecret, "cloudAppSecret"),
                RefreshToken = Pick(EnvRefreshToken, "cloudRefreshToken"),
                ApiBaseUrl = Pick(EnvApiUrl, "cloudApiUrl").TrimEnd('/'),
                ContentBaseUrl = Pick(EnvContentUrl, "cloudContentUrl").TrimEnd('/'),
            },
            ProfileApiUrl = Pick(EnvProfileApiUrl, "profileApiUrl").TrimEnd('/'),
            SessionServerUrl = Pick(EnvSessionUrl, "profileSessionUrl").TrimEnd('/'),
            ProfileTextureUrl = Pick(EnvTextureUrl, "profileTextureUrl"),
            InstallCommand = install == "" ? null : install,
            ToastSeconds = toast,
        };
    }

    private static Dictionary<string, string> ReadFile(string path, Action<string>? warn)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            using var doc = Json.JsonTree.ParseDocument(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn?.Invoke($"Settings file {path} is not a JSON object; it is ignored.");
                return values;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // One value that is not valid text costs that value, not the file.
                string key;
                try { key = Json.JsonTree.GetName(member); }
                catch (JsonException)
                {
                    warn?.Invoke($"Settings file {path}: a key that is not valid text is ignored.");
                    continue;
                }
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        try { values[key] = Json.JsonTree.GetText(member.Value); }
                        catch (JsonException) { warn?.Invoke($"Settings file {path}: the value of \"{key}\" is not valid text; it is ignored."); }
                        break;
                    case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                        values[key] = member.Value.GetRawText();
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever reading the file throws, the app starts without it.
            warn?.Invoke($"Settings file {path} could not be read ({ex.GetType().Name}); it is ignored.");
        }
        return values;
    }
}
