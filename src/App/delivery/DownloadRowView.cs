using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>One file of the downloads list: its name, where it stands, a bar while it downloads, and its actions.</summary>
public sealed class DownloadRowView : Component
{
    public Label? title;
    public Label? status;

    /// <summary>The bar's track; its child <see cref="barFill"/> is stretched from the left to the fraction.</summary>
    public GameObject? bar;
    public RectTransform? barFill;

    /// <summary>Cancel, Retry, Install or Install again, by the state.</summary>
    public Button? primary;
    public Label? primaryCaption;
    public Button? folder;
    public Button? delete;
    public Label? deleteCaption;

    /// <summary>The record shown.</summary>
    public DownloadRecord? Record { get; set; }

    public void SetStatus(string text)
    {
        if (status != null && status.Text != text) status.Text = text;
    }

    /// <summary>Shows the bar at <paramref name="fraction"/> (0 to 1), or hides it for null.</summary>
    public void SetBar(float? fraction)
    {
        bar?.SetActive(fraction != null);
        if (fraction is { } f && barFill != null)
        {
            barFill.SetAnchors(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(Math.Clamp(f, 0, 1), 1));
            barFill.SizeDelta = System.Numerics.Vector2.Zero;
            barFill.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
