using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// The window's drawing surface: framebuffer pixels (HiDPI included); the whole window is safe. The size is read
/// from the window once a frame (<see cref="Refresh"/>), since the window changes it only while polling its events
/// between frames, and callers such as list cells ask for it many times a frame.
/// </summary>
internal sealed class WindowScreen : IScreen
{
    private int _width = 1, _height = 1;
    private float _scale = 1;
    private string _title;

    public WindowScreen(string title)
    {
        _title = title;
        Refresh();
    }

    public int Width => _width;
    public int Height => _height;
    public Rect SafeArea => new(0, 0, _width, _height);
    public float ScaleFactor => _scale;

    public string Title
    {
        get => _title;
        set
        {
            value ??= "";
            if (value == _title) return;
            _title = value;
            Raylib_cs.Raylib.SetWindowTitle(value);
        }
    }

    public void Refresh()
    {
        _width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        _height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        _scale = Math.Max(1f, Raylib_cs.Raylib.GetWindowScaleDPI().X);
    }
}
