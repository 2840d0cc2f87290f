using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>The mouse wheel over a model stage moves its camera nearer or further, within limits.</summary>
public sealed class StageWheelZoom : Component, IScrollHandler
{
    public ModelStage? stage;
    public float unitsPerNotch = 8f;
    public float nearest = 45f;
    public float furthest = 170f;

    public void OnScroll(PointerEventData eventData)
    {
        if (stage?.Camera is not { } camera) return;
        var p = camera.Transform.LocalPosition;
        float distance = Math.Clamp(-p.Z - eventData.ScrollDelta.Y * unitsPerNotch, nearest, furthest);
        camera.Transform.LocalPosition = p with { Z = -distance };
    }
}
