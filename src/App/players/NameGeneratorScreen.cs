using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Guides;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Players;

/// <summary>
/// Lists player names of a chosen language that meet a length condition (at most, exactly or at least N
/// UTF-16 code units), from the names file that start-up downloads; each line copies its name when tapped.
/// </summary>
public sealed class NameGeneratorScreen : Component
{
    public const string HistoryKey = "nameGeneratorHistory_";
    public const string NamesUnavailableMessage = "The list of names could not be loaded";

    /// <summary>Lines created at once; a longer list is completed over the next frames.</summary>
    public const int LinesPerFrame = 60;

    public Dropdown? _languageDropdown, _lenghtOperationDropdown;
    public InputField? _lenghtValueInputField;
    public Button? _generateButton, _searchButton;
    public List<TextCopyLine> _generateHistoryList = [];
    public GameObject? _nameResultHolder;

    /// <summary>Holds the history rows; hidden while the history is empty.</summary>
    public GameObject? _historyHolder;
    public Template? _resultLineTemplate;
    public string _jsonFileName = "names.json";
    public int _lenghtValueMin = 3, _lenghtValueMax = 16;

    public OrderedDictionary<string, List<string>> _namesTarnelAndroid = new(StringComparer.Ordinal);

    private Coroutine? _filling;
    private bool _setUp;

    /// <summary>The lines of the current results, in order.</summary>
    public List<TextCopyLine> ResultLines { get; } = [];

    protected override void Start()
    {
        if (_nameResultHolder != null)
            foreach (var child in _nameResultHolder.Children.ToArray()) GameObject.DestroyImmediate(child);
        SetNamesList(showProblem: true);
        UpdateLanguageList();
        _generateButton?.OnClick.AddListener(GenerateTarnel);
        _searchButton?.OnClick.AddListener(OnSearchButtonClicked);
        _lenghtValueInputField?.OnEndEdit.AddListener(OnLenghtValueChanged);
        foreach (var row in _generateHistoryList) row.Copied += AddToHistory;
        if (_generateButton != null) _generateButton.Interactable = false;
        ShowHistory();
        _setUp = true;
    }

    // The bridge to the host, resolved when the component wakes (the services wake before the screens).
    private AndroidHostBridge? _bridge;

    protected override void Awake() => _bridge = Runtime.Registry.Find<AndroidHostBridge>();

    protected override void OnEnable()
    {
        // The names may have been missing at set-up because start-up had not fetched them yet.
        if (_setUp && _namesTarnelAndroid.Count == 0 && SetNamesList(showProblem: false)) UpdateLanguageList();
    }

    /// <summary>Reads the names file; false (with an empty list, and a notice when asked) when it is missing or broken.</summary>
    public bool SetNamesList(bool showProblem = true)
    {
        string path = LocalTarnelAndroid.PathTarnelAndroid + _jsonFileName;
        string? problem = null;
        try
        {
            _namesTarnelAndroid = Names.FromJson(File.ReadAllText(path)).GetNamesTarnelAndroid();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = File.Exists(path) ? $"could not be read ({ex.Message})" : "is missing";
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            problem = $"is not a names file ({ex.Message})";
        }
        if (problem == null) return true;
        _namesTarnelAndroid = new(StringComparer.Ordinal);
        Log.Warning($"Name Generator: the names file {_jsonFileName} {problem}.");
        if (showProblem) ShowMessageTarnel(NamesUnavailableMessage);
        return false;
    }

    public void UpdateLanguageList()
    {
        if (_languageDropdown == null) return;
        _languageDropdown.ClearOptions();
        _languageDropdown.AddOptions(_namesTarnelAndroid.Keys);
    }

    public void OnLenghtValueChanged(string value)
    {
        if (_generateButton != null) _generateButton.Interactable = !string.IsNullOrEmpty(value);
        if (string.IsNullOrEmpty(value)) return;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long a)) return;
        if (a < _lenghtValueMin) ShowMessageTarnel("Value must be greater than 2");
        if (a > _lenghtValueMax) ShowMessageTarnel("Value must be less than 17");
        long clamped = Math.Clamp(a, _lenghtValueMin, _lenghtValueMax);
        if (_lenghtValueInputField != null) _lenghtValueInputField.SetTextWithoutNotify(clamped.ToString(CultureInfo.InvariantCulture));
    }

    public void GenerateTarnel()
    {
        string text = _lenghtValueInputField?.Text ?? "";
        if (text.Length == 0) return;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) return;

        var dropdown = _languageDropdown;
        string? language = dropdown != null && dropdown.Value < dropdown.Options.Count ? dropdown.Options[dropdown.Value] : null;
        IEnumerable<string> names = language != null && _namesTarnelAndroid.TryGetValue(language, out var list) ? list : [];

        names = (_lenghtOperationDropdown?.Value ?? 0) switch
        {
            0 => names.Where(name => name.Length <= n),
            1 => names.Where(name => name.Length == n),
            2 => names.Where(name => name.Length >= n),
            _ => names,
        };
        var history = GetHistory();
        var left = names.Where(name => !history.Contains(name) && name.Length >= _lenghtValueMin && name.Length <= _lenghtValueMax).ToList();

        if (left.Count == 0) ShowMessageTarnel("Name not founded");
        else GenerateTarnelResultList(left);
    }

    public List<string> GetHistory()
    {
        var names = new List<string>();
        for (int i = 0; i < _generateHistoryList.Count; i++)
        {
            string name = Runtime.Prefs.GetString(HistoryKey + i);
            if (name.Length > 0) names.Add(name);
        }
        return names;
    }

    /// <summary>Puts a name at the front of the history and keeps as many as there are history rows.</summary>
    public void AddToHistory(string name)
    {
        if (string.IsNullOrEmpty(name) || _generateHistoryList.Count == 0) return;
        var names = GetHistory();
        names.Remove(name);
        names.Insert(0, name);
        for (int i = 0; i < _generateHistoryList.Count; i++)
            Runtime.Prefs.SetString(HistoryKey + i, i < names.Count ? names[i] : "");
        ShowHistory();
    }

    /// <summary>Shows the history in the history rows; rows beyond it are hidden.</summary>
    public void ShowHistory()
    {
        var names = GetHistory();
        _historyHolder?.SetActive(names.Count > 0);
        for (int i = 0; i < _generateHistoryList.Count; i++)
        {
            var row = _generateHistoryList[i];
            bool shown = i < names.Count;
            row.GameObject.SetActive(shown);
            if (shown && row.HistoryTMP != null) row.HistoryTMP.Text = names[i];
        }
    }

    public void GenerateTarnelResultList(List<string> names)
    {
        if (_nameResultHolder == null || _resultLineTemplate == null) return;
        if (_filling != null) StopCoroutine(_filling);
        foreach (var child in _nameResultHolder.Children.ToArray()) GameObject.DestroyImmediate(child);
        ResultLines.Clear();
        int first = Math.Min(names.Count, LinesPerFrame);
        for (int i = 0; i < first; i++) AddLine(names[i]);
        if (_nameResultHolder.RectTransform is { } rect) rect.AnchoredPosition = Vector2.Zero;
        if (first < names.Count) _filling = StartCoroutine(AddRemainingLines(names, first));
    }

    /// <summary>Long lists arrive a screenful a frame, so a generation never stalls the frame.</summary>
    private IEnumerator AddRemainingLines(List<string> names, int from)
    {
        for (int i = from; i < names.Count; i++)
        {
            if ((i - from) % LinesPerFrame == 0) yield return null;
            AddLine(names[i]);
        }
        _filling = null;
    }

    private void AddLine(string name)
    {
        var line = _resultLineTemplate!.Instantiate<TextCopyLine>(_nameResultHolder);
        if (line.HistoryTMP != null) line.HistoryTMP.Text = name;
        line.Copied += AddToHistory;
        ResultLines.Add(line);
    }

    public void ShowMessageTarnel(string message)
    {
        if (!HostNotice.ShowShort(_bridge, message)) Log.Info("Name Generator: " + message);
    }

    public void OnSearchButtonClicked() => GetComponentInParent<NameRootScreen>()?.OpenSearchScreen();

    public void CloseTarnelAndroid() => GameObject.Destroy(GameObject);

    /// <summary>The names file's root: languages under "qgrsz9_list1", each an array of objects whose first value is a name.</summary>
    public sealed class Names
    {
        public const string ContentKey = "qgrsz9_list1";

        public JsonObject? Content { get; init; }

        /// <summary>
        /// Reads the file; an <see cref="InvalidDataException"/> or <see cref="JsonException"/> when it is not a names
        /// file. A language or a name that is not valid text (a lone surrogate escape) costs only itself: it is left
        /// out with a warning and the rest is read.
        /// </summary>
        public static Names FromJson(string json)
        {
            using var doc = Json.JsonTree.ParseDocument(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            JsonElement languages = default;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (Json.JsonTree.NameEquals(p, ContentKey)) languages = p.Value;
            if (languages.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{ContentKey}\" is not an object of languages");
            var content = new JsonObject();
            int skipped = 0;
            foreach (var language in languages.EnumerateObject())
            {
                string name;
                try { name = Json.JsonTree.GetName(language); }
                catch (JsonException) { skipped++; continue; }
                if (language.Value.ValueKind != JsonValueKind.Array)
                {
                    try { content[name] = Json.JsonTree.Convert(language.Value); }
                    catch (JsonException) { skipped++; }
                    continue;
                }
                var names = new JsonArray();
                foreach (var item in language.Value.EnumerateArray())
                {
                    try { names.Add(Json.JsonTree.Convert(item)); }
                    catch (JsonException) { skipped++; }
                }
                content[name] = names;
            }
            if (skipped > 0) Log.Warning($"Name Generator: left out {skipped} languages or names of the names file that are not valid text.");
            return new Names { Content = content };
        }

        public OrderedDictionary<string, List<string>> GetNamesTarnelAndroid()
        {
            var map = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
            if (Content == null) return map;
            foreach (var (language, items) in Content)
            {
                var names = new List<string>();
                if (items is JsonArray array)
                    foreach (var item in array)
                        if (item is JsonObject obj && obj.Count > 0 && FirstValueText(obj) is { Length: > 0 } name) names.Add(name);
                map[language] = names;
            }
            return map;
        }

        private static string? FirstValueText(JsonObject obj) => obj.First().Value switch
        {
            JsonValue v when v.TryGetValue(out string? s) => s,
            JsonValue v => v.ToJsonString(),
            _ => null,
        };
    }
}
