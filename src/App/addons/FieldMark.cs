using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>A field whose text was refused shows it in the danger colour until its text changes.</summary>
public sealed class FieldMark
{
    private readonly Label _label;
    private readonly Color _normal;

    private FieldMark(InputField field, Label label)
    {
        _label = label;
        _normal = label.Color;
        field.OnValueChanged.AddListener(_ => Clear());
    }

    /// <summary>The mark of a field with a text label; null for a field without one.</summary>
    public static FieldMark? For(InputField? field) => field?.TextComponent is { } label ? new FieldMark(field, label) : null;

    public void Refuse() => _label.Color = Theme.Danger;

    public void Clear() => _label.Color = _normal;
}
