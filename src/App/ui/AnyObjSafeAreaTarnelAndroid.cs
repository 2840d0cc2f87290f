using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Ui;

/// <summary>Fits its object's anchors to the screen's safe area; the lower edge stays at the bottom of the screen.</summary>
public sealed class AnyObjSafeAreaTarnelAndroid : Component
{
    protected override void Start()
    {
        var screen = Runtime.Platform.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var safe = screen.SafeArea;
        var rt = RectTransform;
        rt.AnchorMin = new Vector2(safe.X / screen.Width, 0);
        rt.AnchorMax = new Vector2((safe.X + safe.Width) / screen.Width, (safe.Y + safe.Height) / screen.Height);
    }
}
