using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>Turns one phrase of its object's text into a blue part that presses the button found on or under the object.</summary>
public sealed class SubTextClickableLink : Component
{
    public string _urlTarnelAndroid = "";

    /// <summary>The phrase's colour in the text's mark-up; a screen on a dark ground takes a lighter blue.</summary>
    public string _linkColour = "blue";

    /// <summary>One part of the text; its root carries the label.</summary>
    public Template? _textPartTemplate;

    public readonly List<Label> Parts = [];

    protected override void Start()
    {
        var text = GetComponent<Label>();
        var button = GetComponent<Button>() ?? GetComponentInChildren<Button>(includeInactive: true);
        if (text == null || _textPartTemplate == null || _urlTarnelAndroid.Length == 0 || !text.Text.Contains(_urlTarnelAndroid, StringComparison.Ordinal)) return;
        var pieces = text.Text.Split(_urlTarnelAndroid).ToList();
        pieces.Insert(1, _urlTarnelAndroid);
        text.Text = "";
        for (int i = 0; i < pieces.Count; i++)
        {
            var part = _textPartTemplate.Instantiate<Label>(GameObject);
            if (i == 1)
            {
                part.RichText = true;
                part.Text = "<color=" + _linkColour + ">" + pieces[i] + "</color>";
                if (button != null)
                {
                    button.GameObject.SetParent(part.GameObject);
                    button.RectTransform.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
                    button.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
                    button.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
                }
            }
            else part.Text = pieces[i];
            Parts.Add(part);
        }
    }
}
