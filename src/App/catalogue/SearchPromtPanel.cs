using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The suggestions for the search field: up to 5 distinct names of the current sub-group that contain the text, in
/// any case. They come from the list's own search pass (the hub hands them over on every change of the text), and
/// sit in a row of their own over the list, so they never cover a result.
/// </summary>
public sealed class SearchPromtPanel : Component
{
    public const int MaxSuggestions = ListSearch.MaxSuggestions;

    public InputField? _searchInputField;

    /// <summary>A row: a text and a button.</summary>
    public Template? _searchPromt;

    /// <summary>What shows while there are suggestions (the row's bar); the panel itself when none is set.</summary>
    public GameObject? shownWith;

    private Image? _selfBackground;

    protected override void Awake() => _selfBackground = GetComponent<Image>();

    protected override void Update()
    {
        if (_selfBackground != null) _selfBackground.Enabled = GameObject.Children.Count > 0;
    }

    /// <summary>Whether there are suggestions on show.</summary>
    public bool IsShown => GameObject.Children.Count > 0;

    /// <summary>Replaces the rows by one per name.</summary>
    public void Show(IReadOnlyList<string> names)
    {
        for (int i = GameObject.Children.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(GameObject.Children[i]);
        if (_searchPromt != null)
            for (int i = 0; i < names.Count && i < MaxSuggestions; i++)
            {
                var row = _searchPromt.Instantiate(GameObject);
                var label = row.GetComponentInChildren<Label>(includeInactive: true);
                if (label != null) label.Text = names[i];
                row.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() =>
                {
                    if (_searchInputField != null && label != null) _searchInputField.Text = label.Text;
                });
            }
        if (_selfBackground != null) _selfBackground.Enabled = GameObject.Children.Count > 0;
        shownWith?.SetActive(GameObject.Children.Count > 0);
    }
}
