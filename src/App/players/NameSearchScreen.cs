using BlockShelf.App.Skins;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Players;

/// <summary>
/// The player skin search: a player name to the player's id (name lookup service), the id to the profile
/// (profile service), and the skin and cape the profile's texture description points at, shown on the
/// preview models. One search runs at a time; a new one replaces the one under way.
/// </summary>
public sealed class NameSearchScreen : Component
{
    public const string NotFoundedText = "Not founded";

    /// <summary>What the result panel says until a player is shown (or none was found).</summary>
    public const string SearchHint = "Search a player by name to see their skin and cape";
    public const string SkinFileName = "testSkinTexture.png";
    public const string CapeFileName = "testCapeTexture.png";
    public const string SkinAlbum = "Minecraft Skins";

    /// <summary>A name searched again within this many seconds is shown from the answer already fetched.</summary>
    public const double AnswerReuseSeconds = 60;

    /// <summary>Wait after a 429 answer that names none.</summary>
    public const int DefaultRetryAfterSeconds = 60;

    /// <summary>Largest texture accepted: skins and capes are small pictures.</summary>
    public const int MaxTextureBytes = 512 * 1024;

    /// <summary>Largest name lookup answer read: the answer is an id and a name.</summary>
    public const int MaxLookupBytes = 16 * 1024;

    /// <summary>Largest profile answer read: a profile is a few kilobytes.</summary>
    public const int MaxProfileBytes = 64 * 1024;

    public const int MaxTextureSide = 1024;

    public InputField? _inputField;
    public Button? _searchButton, _generateButton;
    public Label? _uuidTmp;

    /// <summary>The player's name as the profile service spells it (the typed name may differ in case).</summary>
    public Label? _nameTmp;
    public GameObject? _skinModel, _capeModel;

    /// <summary>Shown while neither model is.</summary>
    public GameObject? _emptyHint;

    /// <summary>The words of the empty panel: the invitation to search, or that no player goes by the name.</summary>
    public Label? _emptyHintText;

    /// <summary>Saves the skin found to the user's Pictures folder.</summary>
    public Button? _saveSkinButton;

    /// <summary>Builds the skin found into a skin pack and hands it to the game.</summary>
    public Button? _installButton;

    /// <summary>Opens the skin found in the skin editor; hidden while the app has no editor to open it in.</summary>
    public Button? _editButton;

    /// <summary>The hub that shows the skin editor, and the editor.</summary>
    public PanelsAndBtnsTarnelAndroid? _hub;

    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _waitUntil = new(StringComparer.Ordinal);
    private Coroutine? _search;
    private Answer? _shown;

    /// <summary>What a search found, kept to show the same name again without asking.</summary>
    private sealed record Answer(double At, string? Id, string Name, byte[]? Skin, bool Slim, byte[]? Cape);

    /// <summary>The skin bytes of the player shown now, as received; null while none is shown.</summary>
    public byte[]? ShownSkinBytes => _skinModel is { ActiveSelf: true } ? _shown?.Skin : null;

    /// <summary>Whether a search is under way.</summary>
    public bool IsSearching => _search is { IsRunning: true };

    // The bridge to the host, resolved when the component wakes (the services wake before the screens).
    private AndroidHostBridge? _bridge;

    protected override void Awake()
    {
        _bridge = Runtime.Registry.Find<AndroidHostBridge>();
        _searchButton?.OnClick.AddListener(OnSubmitButtonClicked);
        _generateButton?.OnClick.AddListener(OnGenerateButtonClicked);
        _inputField?.OnSubmit.AddListener(_ => OnSubmitButtonClicked());
        _saveSkinButton?.OnClick.AddListener(SaveSkin);
        _installButton?.OnClick.AddListener(InstallSkin);
        _editButton?.OnClick.AddListener(EditSkin);
        _editButton?.GameObject.SetActive(_hub?._skinMakerPanel != null);
        HideModels();
    }

    public void OnSubmitButtonClicked()
    {
        if (_searchButton != null) PressAnimation.Play(_searchButton.Transform);
        if (_search != null) StopCoroutine(_search);
        _search = StartCoroutine(Search(_inputField?.Text ?? ""));
    }

    public void OnGenerateButtonClicked() => GetComponentInParent<NameRootScreen>()?.OpenGeneratorScreen();

    public void CloseTarnelAndroid() => GameObject.Destroy(GameObject);

    private IEnumerator Search(string name)
    {
        HideModels();
        var services = ProfileServices.Current;
        string key = name.ToLowerInvariant();
        double now = Runtime.Clock.Time;
        if (_waitUntil.TryGetValue(key, out double until) && now < until)
        {
            AskToWait(until - now);
            yield break;
        }
        if (_answers.TryGetValue(key, out var known) && now - known.At < AnswerReuseSeconds)
        {
            ShowAnswer(known);
            yield break;
        }

        // 1: the name to the player's id.
        using var lookup = HttpCall.Get(services.NameLookupBase + "/users/profiles/minecraft/" + Uri.EscapeDataString(name));
        lookup.TimeoutSeconds = 20;
        lookup.MaxBodyBytes = MaxLookupBytes;
        yield return lookup.Send();
        if (RateLimited(lookup, key)) yield break;
        if (lookup.ResponseCode is 204 or 404)
        {
            // The service answers an unknown name with 404 and an error object, or with an empty answer.
            Remember(key, new Answer(Runtime.Clock.Time, null, name, null, false, null));
            SetIdText(NotFoundedText);
            yield break;
        }
        if (!lookup.Succeeded)
        {
            Log.Warning($"Player search: the name lookup failed ({lookup.Error}).");
            yield break;
        }
        if (!TryReadLookup(lookup.Text, out string id, out string shownName))
        {
            Log.Warning("Player search: the name lookup answered something that is not a JSON object.");
            yield break;
        }
        if (id.Length == 0)
        {
            // Only an empty answer says there is no such player; an answer without an id is asked again next time.
            if (string.IsNullOrWhiteSpace(lookup.Text)) Remember(key, new Answer(Runtime.Clock.Time, null, name, null, false, null));
            SetIdText(NotFoundedText);
            yield break;
        }
        SetIdText(id);
        if (shownName.Length == 0) shownName = name;
        SetNameText(shownName);

        // 2: the id to the profile and its texture description.
        using var profile = HttpCall.Get(services.ProfileBase + "/session/minecraft/profile/" + Uri.EscapeDataString(id));
        profile.TimeoutSeconds = 20;
        profile.MaxBodyBytes = MaxProfileBytes;
        yield return profile.Send();
        if (RateLimited(profile, key)) yield break;
        if (!profile.Succeeded)
        {
            Log.Warning($"Player search: the profile of {id} could not be fetched ({profile.Error}).");
            yield break;
        }
        var textures = DecodeTextures(profile.Text, out var profileName);
        if (!string.IsNullOrWhiteSpace(profileName)) SetNameText(shownName = profileName.Trim());
        if (textures == null) yield break;

        // 3 and 4: the pictures. A failed skin still lets the cape show.
        bool complete = true;
        byte[]? skin = null, cape = null;
        bool slim = textures.SkinTarnelAndroid?.IsSlim ?? false;
        if (textures.SkinTarnelAndroid is { } skinInfo)
        {
            var call = TextureCall(services, skinInfo.UrlTarnelAndroif, "skin");
            if (call != null)
            {
                yield return call.Send();
                if (call.Succeeded && ShowTexture(call.Bytes!, isSkin: true, slim)) skin = call.Bytes;
                else complete = false;
                if (!call.Succeeded) Log.Warning($"Player search: the skin of {id} could not be downloaded ({call.Error}).");
                call.Dispose();
            }
            else complete = false;
        }
        if (textures.CapeTarnelAndroid is { } capeInfo)
        {
            var call = TextureCall(services, capeInfo.UrlTarnelAndroid, "cape");
            if (call != null)
            {
                yield return call.Send();
                if (call.Succeeded && ShowTexture(call.Bytes!, isSkin: false, false)) cape = call.Bytes;
                else complete = false;
                if (!call.Succeeded) Log.Warning($"Player search: the cape of {id} could not be downloaded ({call.Error}).");
                call.Dispose();
            }
            else complete = false;
        }

        var answer = new Answer(Runtime.Clock.Time, id, shownName, skin, slim, cape);
        _shown = answer;
        UpdateSaveButton();
        // Only a whole answer is kept: a download that failed is tried again by the next search.
        if (complete) Remember(key, answer);
    }

    /// <summary>True (with the toast shown) when the service asked to slow down; that name then waits.</summary>
    private bool RateLimited(HttpCall call, string key)
    {
        if (call.ResponseCode != 429) return false;
        int seconds = RetryAfterSeconds(call) is { } asked ? (int)Math.Clamp(asked, 1, 600) : DefaultRetryAfterSeconds;
        _waitUntil[key] = Runtime.Clock.Time + seconds;
        Log.Warning($"Player search: the profile services asked to wait {seconds} s.");
        AskToWait(seconds);
        return true;
    }

    /// <summary>
    /// The wait a Retry-After header asks for: a number of seconds, or an HTTP date counted from the answer's
    /// own Date (the service's clock), or from now when the answer has none. Null when there is no usable header.
    /// </summary>
    private static double? RetryAfterSeconds(HttpCall call)
    {
        var value = call.GetResponseHeader("Retry-After")?.Trim();
        if (string.IsNullOrEmpty(value)) return null;
        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds)) return seconds;
        if (!TryParseHttpDate(value, out var until)) return null;
        var now = TryParseHttpDate(call.GetResponseHeader("Date"), out var date) ? date : DateTimeOffset.UtcNow;
        return Math.Ceiling((until - now).TotalSeconds);
    }

    private static bool TryParseHttpDate(string? text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text?.Trim(), "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out date);

    private void AskToWait(double seconds) =>
        HostNotice.ShowShort(_bridge, $"Too many searches. Please wait {Math.Max(1, (int)Math.Ceiling(seconds))} s and try again.");

    private void Remember(string key, Answer answer) => _answers[key] = answer;

    private void ShowAnswer(Answer answer)
    {
        SetIdText(answer.Id ?? NotFoundedText);
        SetNameText(answer.Id != null ? answer.Name : "");
        if (answer.Skin != null) ShowTexture(answer.Skin, isSkin: true, answer.Slim, write: false);
        if (answer.Cape != null) ShowTexture(answer.Cape, isSkin: false, false, write: false);
        _shown = answer;
        UpdateSaveButton();
    }

    private void SetIdText(string text)
    {
        if (_uuidTmp != null) _uuidTmp.Text = text;
        if (_emptyHintText != null)
        {
            bool none = text == NotFoundedText;
            _emptyHintText.Text = none ? NotFoundedText : SearchHint;
            _emptyHintText.Color = none ? Theme.TextPrimary : Theme.TextSecondary;
        }
        if (text == NotFoundedText) SetNameText("");
    }

    /// <summary>The name shown as received: a label takes no mark-up, so the service's text cannot restyle the screen.</summary>
    private void SetNameText(string text)
    {
        if (_nameTmp != null) _nameTmp.Text = text;
    }

    private void HideModels()
    {
        _skinModel?.SetActive(false);
        _capeModel?.SetActive(false);
        _shown = null;
        UpdateSaveButton();
    }

    private void UpdateSaveButton()
    {
        _emptyHint?.SetActive(_skinModel is not { ActiveSelf: true } && _capeModel is not { ActiveSelf: true });
        if (_saveSkinButton != null) _saveSkinButton.Interactable = ShownSkinBytes != null;
        if (_installButton != null) _installButton.Interactable = ShownSkinBytes != null;
        if (_editButton != null) _editButton.Interactable = ShownSkinBytes != null;
    }

    /// <summary>The lookup's answer: a flat object whose "id" is the player id; false when it is not an object.</summary>
    internal static bool TryReadLookup(string text, out string id, out string name)
    {
        id = name = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        JsonNode? node;
        try { node = Json.JsonTree.Parse(text); }
        catch (JsonException) { return false; }
        if (node == null) return true;
        if (node is not JsonObject obj) return false;
        id = TextOf(obj["id"]);
        name = TextOf(obj["name"]);
        return true;
    }

    private static string TextOf(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out string? s) => s,
        // A number beyond the range of a double has no JSON text of its own: it names nothing.
        JsonValue v when v.TryGetValue(out double d) && !double.IsFinite(d) => "",
        JsonValue v => v.ToJsonString(),
        _ => "",
    };

    /// <summary>The texture description carried in the profile's "textures" property; null (logged) when any step fails.</summary>
    internal static Textures? DecodeTextures(string profileText) => DecodeTextures(profileText, out _);

    /// <summary>As <see cref="DecodeTextures(string)"/>, with the player's name as the profile gives it (null when it gives none).</summary>
    internal static Textures? DecodeTextures(string profileText, out string? name)
    {
        name = null;
        try
        {
            var profile = JsonSerializer.Deserialize(profileText, ProfileJson.Default.SkinResponce);
            name = profile?.nameTarnelAndroid;
            var property = profile?.propertiesTarnelAndroid?.FirstOrDefault(p => p != null && p.TryGetValue("name", out var n) && n == "textures");
            if (property == null || !property.TryGetValue("value", out string? value) || value == null)
            {
                Log.Warning("Player search: the profile has no textures property.");
                return null;
            }
            string description = Encoding.UTF8.GetString(Convert.FromBase64String(value));
            var decoded = JsonSerializer.Deserialize(description, ProfileJson.Default.DecodedSkinResponce);
            return decoded?.TexturesTarnelAndroid ?? new Textures();
        }
        catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Player search: the profile could not be read ({ex.GetType().Name}).");
            return null;
        }
    }

    private static HttpCall? TextureCall(ProfileServices services, Uri? url, string what)
    {
        var address = services.TextureAddress(url);
        if (address == null)
        {
            Log.Warning($"Player search: the {what} address is not on an allowed texture host; it is not fetched.");
            return null;
        }
        var call = HttpCall.Get(address.AbsoluteUri);
        call.TimeoutSeconds = 20;
        call.MaxBodyBytes = MaxTextureBytes;
        return call;
    }

    /// <summary>Decodes a skin or cape and shows it on its model; false (logged) when it is not a usable picture.</summary>
    private bool ShowTexture(byte[] bytes, bool isSkin, bool slim, bool write = true)
    {
        string what = isSkin ? "skin" : "cape";
        var texture = Decode(bytes);
        if (texture == null || (isSkin && !IsSkinShape(texture)))
        {
            Log.Warning($"Player search: the {what} is not a picture of a {what}.");
            texture?.Destroy();
            return false;
        }
        if (isSkin && SkinTextures.IsLegacyLayout(texture))
        {
            var modern = SkinTextures.ToModernLayout(texture);
            texture.Destroy();
            texture = modern;
        }
        texture.FilterMode = FilterMode.Point;

        var model = isSkin ? _skinModel : _capeModel;
        model?.SetActive(true);
        _emptyHint?.SetActive(false);
        if (write) WriteReceived(isSkin ? SkinFileName : CapeFileName, bytes);
        if (model?.GetComponentInChildren<IPlayerTexturePreview>(includeInactive: true) is { } preview)
            preview.SetPlayerTexture(texture, slim);
        return true;
    }

    private static Texture2D? Decode(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { } i || i.Width < 1 || i.Height < 1 || i.Width > MaxTextureSide || i.Height > MaxTextureSide) return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException or IndexOutOfRangeException)
        {
            return null;
        }
        return Texture2D.FromEncoded(bytes);
    }

    /// <summary>A skin is square (64 x 64) or, in the legacy layout, twice as wide as high (64 x 32).</summary>
    private static bool IsSkinShape(Texture2D t) => t.Width >= 64 && t.Width % 64 == 0 && (t.Height == t.Width || t.Height * 2 == t.Width);

    private static void WriteReceived(string fileName, byte[] bytes)
    {
        try
        {
            Files.WriteAllBytesAtomic(LocalTarnelAndroid.PathTarnelAndroid + fileName, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Player search: {fileName} could not be written ({ex.Message}).");
        }
    }

    /// <summary>Writes the skin shown, as received, to the user's Pictures folder.</summary>
    public void SaveSkin()
    {
        if (ShownSkinBytes is not { } bytes || _shown == null) return;
        var saved = Runtime.Platform.Gallery.Save(bytes, SkinAlbum, _shown.Name + ".png");
        if (saved != null)
        {
            Log.Info($"Player search: skin saved to {saved}");
            HostNotice.ShowShort(_bridge, $"Skin saved to Pictures/{SkinAlbum}");
        }
        else HostNotice.ShowShort(_bridge, "The skin could not be saved");
    }

    /// <summary>Builds the skin shown into a skin pack, as the catalogue's skins are, and hands it to the game.</summary>
    public void InstallSkin()
    {
        if (ShownSkinBytes is not { } bytes || _shown == null) return;
        FoundSkinPack.Install(bytes, _shown.Name, _bridge);
    }

    /// <summary>Opens the skin shown in the skin editor as a new skin of the user's.</summary>
    public void EditSkin()
    {
        var hub = _hub;
        if (ShownSkinBytes is not { } bytes || hub?._skinMakerPanel is not { } studio) return;
        var texture = Texture2D.FromEncoded(bytes);
        if (texture == null) return;
        texture.FilterMode = FilterMode.Point;
        hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        // The editor wakes when its panel is first shown; it takes the skin on the next frame.
        hub.StartCoroutine(HandOver(studio, texture));
    }

    private static IEnumerator HandOver(PanelSkinMakerControllerTarnelAndroid studio, Texture2D texture)
    {
        yield return null;
        if (!studio.IsDestroyed) studio.StartEditFromRandomizer(texture);
    }

    /// <summary>The profile service's answer.</summary>
    public sealed class SkinResponce
    {
        [JsonPropertyName("id")] public string? TarnelAndroid;
        [JsonPropertyName("name")] public string? nameTarnelAndroid;
        [JsonPropertyName("properties")] public List<Dictionary<string, string?>?>? propertiesTarnelAndroid;
    }

    /// <summary>The texture description carried, base64-encoded, in the profile's "textures" property.</summary>
    public sealed class DecodedSkinResponce
    {
        [JsonPropertyName("textures")] public Textures? TexturesTarnelAndroid;
    }

    public sealed class Textures
    {
        [JsonPropertyName("SKIN")] public Skin? SkinTarnelAndroid;
        [JsonPropertyName("CAPE")] public Cape? CapeTarnelAndroid;
    }

    public sealed class Skin
    {
        [JsonPropertyName("url")] public Uri? UrlTarnelAndroif;

        /// <summary>The skin's model: "slim" for 3-pixel arms; absent for the classic model.</summary>
        [JsonPropertyName("metadata")] public SkinMetadata? Metadata;

        public bool IsSlim => string.Equals(Metadata?.Model, "slim", StringComparison.Ordinal);
    }

    public sealed class SkinMetadata
    {
        [JsonPropertyName("model")] public string? Model;
    }

    public sealed class Cape
    {
        [JsonPropertyName("url")] public Uri? UrlTarnelAndroid;
    }
}

/// <summary>The profile service's answers as read, generated when the app is compiled.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(NameSearchScreen.SkinResponce))]
[JsonSerializable(typeof(NameSearchScreen.DecodedSkinResponce))]
internal sealed partial class ProfileJson : JsonSerializerContext;
