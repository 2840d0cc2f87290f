using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>Relays pointer presses and releases on its object to the callbacks its users add.</summary>
public sealed class RectTransformEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action<PointerEventData>? OnPointerDown;
    public Action<PointerEventData>? OnPointerUp;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown?.Invoke(eventData);
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPointerUp?.Invoke(eventData);
}
