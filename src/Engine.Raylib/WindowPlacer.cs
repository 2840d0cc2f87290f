using BlockShelf.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Puts the window where it was last time, when that place is still on a monitor, else at its designed size
/// in the middle of the monitor; follows its moves and resizes and keeps them in the data folder a second after
/// they stop (on a worker thread), and at the end of the run.
/// </summary>
internal sealed class WindowPlacer(string? file, Logger log)
{
    private const double QuietSeconds = 1;

    private WindowPlacement? _saved, _seen, _normal;
    private double _changedAt;
    private Task _writing = Task.CompletedTask;

    public void Place(int width, int height)
    {
        var monitors = Monitors();
        int current = Math.Max(0, Rl.GetCurrentMonitor());
        var (fitW, fitH) = Fit(width, height, current < monitors.Count ? monitors[current] : default);
        int minW = Math.Max(200, fitW / 3), minH = Math.Max(300, fitH / 3);
        Rl.SetWindowMinSize(minW, minH);

        var saved = file != null ? WindowPlacement.Load(file, log) : null;
        _saved = saved;
        if (saved != null && monitors.Count > 0)
        {
            int on = saved.MonitorShowingTop(monitors);
            var (w, h) = saved.SizeWithin(monitors[on >= 0 ? on : Math.Min(current, monitors.Count - 1)], minW, minH);
            Rl.SetWindowSize(w, h);
            if (on >= 0) Rl.SetWindowPosition(saved.X, saved.Y);
            else
            {
                log.Info("The window's saved place is off every monitor now; it opens in the middle of the monitor.");
                Centre(monitors[Math.Min(current, monitors.Count - 1)], w, h);
            }
            if (saved.Maximized) Rl.MaximizeWindow();
            return;
        }
        if (fitW > 0 && (fitW != Rl.GetScreenWidth() || fitH != Rl.GetScreenHeight())) Rl.SetWindowSize(fitW, fitH);
        if (current < monitors.Count) Centre(monitors[current], fitW > 0 ? fitW : Rl.GetScreenWidth(), fitH > 0 ? fitH : Rl.GetScreenHeight());
    }

    /// <summary>Called once a frame with the frame clock: notes a move or resize, and saves once they stopped for a second.</summary>
    public void Track(double now)
    {
        if (file == null || Rl.IsWindowMinimized()) return;
        var current = Current();
        if (current != _seen)
        {
            _seen = current;
            _changedAt = now;
            return;
        }
        if (current == _saved || now - _changedAt < QuietSeconds || !_writing.IsCompleted) return;
        _saved = current;
        _writing = Task.Run(() => current.Save(file, log));
    }

    /// <summary>At the end of the run: the place as it is now, written before the window closes.</summary>
    public void SaveIfChanged()
    {
        if (file == null) return;
        _writing.Wait();
        if (!Rl.IsWindowMinimized()) _seen = Current();
        if (_seen == null || _seen == _saved) return;
        _saved = _seen;
        _seen.Save(file, log);
    }

    // A maximized window keeps the place and size it had before, so that it comes back to them when restored.
    private WindowPlacement Current()
    {
        bool maximized = Rl.IsWindowMaximized();
        if (!maximized || _normal == null)
        {
            var pos = Rl.GetWindowPosition();
            var now = new WindowPlacement((int)pos.X, (int)pos.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            if (!maximized) _normal = now;
            else return now with { Maximized = true };
        }
        return _normal with { Maximized = maximized };
    }

    private static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        int count = Rl.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new Rect(p.X, p.Y, w, h));
        }
        return list;
    }

    /// <summary>The designed size where the monitor has room, else the largest window of that shape within 90 % of its height.</summary>
    private static (int Width, int Height) Fit(int width, int height, Rect monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return (0, 0);
        int h = Math.Min(height, (int)(monitor.Height * 0.9f));
        int w = (int)MathF.Round(h * width / (float)height);
        if (w > monitor.Width * 0.9f)
        {
            w = (int)(monitor.Width * 0.9f);
            h = (int)MathF.Round(w * height / (float)width);
        }
        return (w, h);
    }

    private static void Centre(Rect monitor, int w, int h) =>
        Rl.SetWindowPosition((int)monitor.X + ((int)monitor.Width - w) / 2, (int)monitor.Y + Math.Max(0, ((int)monitor.Height - h) / 2));
}
