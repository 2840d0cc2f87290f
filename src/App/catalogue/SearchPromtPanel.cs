using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>The suggestions under the search field: up to 5 names of the current sub-group that contain the text, in any case.</summary>
public sealed class SearchPromtPanel : Component
{
    public const int MaxSuggestions = 5;

    public InputField? _searchInputField;

    /// <summary>A row: a text and a button.</summary>
    public Template? _searchPromt;

    private Image? _selfBackground;

    // On waking rather than at start: the field may get its first text in the frame that shows it.
    protected override void Awake()
    {
        _searchInputField?.OnValueChanged.AddListener(OnSearchChanged);
        _selfBackground = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_selfBackground != null) _selfBackground.Enabled = GameObject.Children.Count > 0;
    }

    private void OnSearchChanged(string v)
    {
        var hub = PanelsAndBtnsTarnelAndroid.Default;
        var needle = v.ToLower();
        var matches = (hub?.GetCurrentSubCategoryContentListTarv() ?? [])
            .Where(e => !string.IsNullOrEmpty(e.NameTarnelAndroid) && e.NameTarnelAndroid.ToLower().Contains(needle)).ToList();
        for (int i = GameObject.Children.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(GameObject.Children[i]);
        if (v.Length == 0 || _searchPromt == null) return;
        foreach (var entry in matches.Take(MaxSuggestions))
        {
            var row = _searchPromt.Instantiate(GameObject);
            var label = row.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = entry.NameTarnelAndroid!;
            row.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() =>
            {
                if (_searchInputField != null && label != null) _searchInputField.Text = label.Text;
            });
        }
        if (_selfBackground != null) _selfBackground.Enabled = GameObject.Children.Count > 0;
    }
}
