using System.Numerics;
using System.Runtime.InteropServices;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// Drives the real app in its window, step by step, once a frame at draw time: clicks through the X server at
/// an object's place on screen, text typed as the window's keyboard would deliver it, and frames saved as PNG.
/// Each step reports progress on its own output line, so a test in another process can follow it.
/// </summary>
public sealed class WindowScript
{
    private readonly Runtime _runtime;
    private readonly Queue<(string Name, Func<bool> Step)> _steps = new();
    private int _wait;

    public WindowScript(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Draw, Tick);
    }

    public WindowScript Do(string name, Action action) => Until(name, () => { action(); return true; });

    /// <summary>A step that is retried every frame until it reports done.</summary>
    public WindowScript Until(string name, Func<bool> step)
    {
        _steps.Enqueue((name, step));
        return this;
    }

    public WindowScript Wait(int frames) => Do($"wait {frames}", () => _wait = frames);

    public WindowScript WaitFor(string name, Func<bool> condition) => Until(name, condition);

    /// <summary>Moves the pointer over the object, presses, and releases two frames later.</summary>
    public WindowScript Click(string path)
    {
        int phase = 0;
        return Until($"click {path}", () =>
        {
            var obj = _runtime.Scene.Find(path);
            if (obj?.RectTransform == null || !obj.ActiveInHierarchy) return false;
            var (x, y) = OnScreen(obj.RectTransform.ScreenRect.Center);
            switch (phase++)
            {
                case 0: X11User.Move(x, y); return false;
                case 1: X11User.Button(1, true); return false;
                case 2: return false;
                default: X11User.Button(1, false); return true;
            }
        });
    }

    /// <summary>
    /// A press that moves through <paramref name="points"/> (app screen points, found when the step starts) and is
    /// released at the last one, each move a frame apart, as a hand dragging a mouse does.
    /// </summary>
    public WindowScript Drag(string name, Func<IReadOnlyList<Vector2>?> points)
    {
        IReadOnlyList<Vector2>? path = null;
        int phase = 0;
        return Until($"drag {name}", () =>
        {
            path ??= points();
            if (path is not { Count: > 0 }) return false;
            int step = phase++;
            if (step == 0) { X11User.Move(OnScreen(path[0]).X, OnScreen(path[0]).Y); return false; }
            if (step == 1) { X11User.Button(1, true); return false; }
            int i = (step - 1) / 2;
            if (i < path.Count)
            {
                if ((step - 1) % 2 == 0) X11User.Move(OnScreen(path[i]).X, OnScreen(path[i]).Y);
                return false;
            }
            X11User.Button(1, false);
            return true;
        });
    }

    /// <summary>Holds the keys down in order and lets them go in reverse, frames apart (Control then Z is Ctrl+Z).</summary>
    public WindowScript Chord(string name, params ulong[] keysyms)
    {
        int phase = 0;
        return Until($"keys {name}", () =>
        {
            int step = phase++;
            if (step < keysyms.Length) X11User.Key(keysyms[step], true);
            else if (step < keysyms.Length + 2) { }
            else if (step < 2 * keysyms.Length + 2) X11User.Key(keysyms[2 * keysyms.Length + 1 - step], false);
            else return true;
            return false;
        });
    }

    /// <summary>Types lower-case letters and digits on the X server's keyboard, a key a frame.</summary>
    public WindowScript TypeKeys(string text)
    {
        int phase = 0;
        return Until($"type keys {text}", () =>
        {
            int step = phase++;
            if (step >= 2 * text.Length) return true;
            X11User.Key(text[step / 2], step % 2 == 0);
            return false;
        });
    }

    /// <summary>Scrolls the object's scroll view until the object lies wholly inside it, as the wheel would.</summary>
    public WindowScript Reveal(string path) => Until($"reveal {path}", () =>
    {
        var obj = _runtime.Scene.Find(path);
        if (obj?.RectTransform == null) return false;
        var scroll = obj.GetComponentInParent<ScrollRect>();
        if (scroll?.Content == null) return true;
        var view = (scroll.Viewport ?? scroll.GameObject.RectTransform!).ScreenRect;
        var r = obj.RectTransform.ScreenRect;
        if (r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f) return true;
        _runtime.Input.Scroll(view.Center, new Vector2(0, r.Center.Y > view.Center.Y ? 1 : -1));
        return false;
    });

    public WindowScript Type(string text) => Do($"type {text}", () => _runtime.Input.TypeText(text));

    public WindowScript Key(Key key) => Do($"key {key}", () => _runtime.Input.KeyDown(key));

    public WindowScript Shot(string file) => Do($"shot {file}", () => Capture(file));

    public WindowScript Print(string name, Func<string> line) => Do(name, () => Console.WriteLine(line()));

    private void Tick()
    {
        if (_wait > 0) { _wait--; return; }
        if (_steps.Count == 0) return;
        var (name, step) = _steps.Peek();
        bool done;
        try { done = step(); }
        catch (Exception ex)
        {
            Console.WriteLine($"script failed at '{name}': {ex}");
            _steps.Clear();
            return;
        }
        if (!done) return;
        _steps.Dequeue();
        Console.WriteLine($"script: {name}");
        if (_steps.Count == 0) Console.WriteLine("script done");
    }

    /// <summary>A screen point of the app (pixels, y up) as a point of the X screen.</summary>
    public static (int X, int Y) OnScreen(Vector2 p)
    {
        var pos = Rl.GetWindowPosition();
        return ((int)(pos.X + p.X), (int)(pos.Y + Rl.GetScreenHeight() - p.Y));
    }

    /// <summary>Saves the frame being drawn (everything drawn so far this frame).</summary>
    private static unsafe void Capture(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        byte* pixels = Raylib_cs.Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return;
        try
        {
            var top = new byte[w * h * 4];
            Marshal.Copy((IntPtr)pixels, top, 0, top.Length);
            for (int i = 3; i < top.Length; i += 4) top[i] = 255;
            var tex = new Texture2D(w, h);
            tex.LoadRawTextureData(Texture2D.FlipRows(top, w, h));
            File.WriteAllBytes(path, tex.EncodeToPng());
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }

    public static bool CatalogueReady(Runtime runtime) =>
        SceneControllerTarnelAndroid.Instance is { } c && c.CatalogueReady.Value;
}
