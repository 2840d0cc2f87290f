using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>A text field that takes the focus and the keys each time it is shown (a rename question, a search that opens).</summary>
public sealed class FocusOnShow : Component
{
    private bool _pending;

    // The field is shown in the middle of a tap or a key: it starts editing at the next update, once that is over.
    protected override void OnEnable()
    {
        _pending = true;
        WakePhases();
    }

    protected override void Update()
    {
        if (_pending && GetComponent<InputField>() is { IsActiveAndEnabled: true } field) field.ActivateInputField();
        _pending = false;
        SleepPhases();
    }
}
