using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>One statistic of the edit screen: its label and the value as typed.</summary>
public sealed class AddonStatRow : Component
{
    public Label? leftText;
    public InputField? inputField;

    private FieldMark? _mark;

    public void InitTarnelAndroid(string inLeftText, string inRightText)
    {
        if (leftText != null) leftText.Text = inLeftText;
        if (inputField != null) inputField.Text = inRightText;
        _mark ??= FieldMark.For(inputField);
    }

    public string GetValueTarnelAndroid() => inputField?.Text ?? "";

    /// <summary>Shows the value as refused until it is changed.</summary>
    public void MarkRefused() => _mark?.Refuse();
}
