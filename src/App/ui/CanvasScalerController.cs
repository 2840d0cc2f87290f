using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>Each time its object is shown, sets the screen scaler's match between width (0) and height (1).</summary>
public sealed class CanvasScalerController : Component
{
    public float _canvasScalerValue;
    public CanvasScaler? _canvasScaler;

    protected override void OnEnable()
    {
        _canvasScaler ??= GetComponent<CanvasScaler>() ?? GameObject.Parent?.GetComponentInParent<CanvasScaler>();
        if (_canvasScaler != null) _canvasScaler.MatchWidthOrHeight = _canvasScalerValue;
    }
}
