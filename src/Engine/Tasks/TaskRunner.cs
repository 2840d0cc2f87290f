using System.Collections;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Tasks;

/// <summary>
/// Runs cooperative tasks. Each task runs to its first wait when it is started, then resumes in the
/// frame phase its wait belongs to: next frame, seconds or condition, or end of frame. A wait begun
/// during frame N is first looked at in frame N + 1, except the end-of-frame wait.
/// </summary>
public sealed class TaskRunner
{
    private readonly FrameClock _clock;
    private readonly Logger _log;
    private List<Coroutine> _nextFrame = [];
    private List<Coroutine> _timed = [];
    private List<Coroutine> _endOfFrame = [];
    private readonly Dictionary<Component, List<Coroutine>> _byOwner = new(ReferenceEqualityComparer.Instance);

    internal TaskRunner(FrameClock clock, Logger log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Tasks that are running now.</summary>
    public int RunningCount => _nextFrame.Count(c => c.IsRunning) + _timed.Count(c => c.IsRunning) + _endOfFrame.Count(c => c.IsRunning);

    public Coroutine Start(IEnumerator routine, Component? owner)
    {
        var co = new Coroutine(owner, this) { IsRunning = true };
        co.Frames.Push(routine);
        if (owner != null)
        {
            if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = [];
            list.Add(co);
            owner.OwnsTasks = true;
        }
        Advance(co);
        return co;
    }

    internal void StopAllOwnedBy(Component owner)
    {
        // Most components never start a task: they cost no lookup when hidden or destroyed by the thousand.
        if (!owner.OwnsTasks) return;
        owner.OwnsTasks = false;
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var co in list) if (co.IsRunning) { co.IsRunning = false; co.WasStopped = true; }
    }

    internal void OnStopped(Coroutine co)
    {
        if (co.Owner == null || !_byOwner.TryGetValue(co.Owner, out var list)) return;
        list.Remove(co);
        // An owner whose tasks all ended holds none: hiding or destroying it later costs no lookup.
        if (list.Count == 0 && _byOwner.Remove(co.Owner)) co.Owner.OwnsTasks = false;
    }

    /// <summary>Resumes the tasks that waited for the next frame.</summary>
    internal void RunNextFrame() => RunPhase(ref _nextFrame, Phase.NextFrame);

    /// <summary>Resumes the tasks whose seconds have passed or whose condition now holds.</summary>
    internal void RunTimed() => RunPhase(ref _timed, Phase.Timed);

    internal void RunEndOfFrame() => RunPhase(ref _endOfFrame, Phase.EndOfFrame);

    private enum Phase { NextFrame, Timed, EndOfFrame }

    private bool Ready(Coroutine co, Phase phase)
    {
        switch (phase)
        {
            case Phase.NextFrame:
                if (co.ReadyFrame > _clock.FrameCount) return false;
                if (co.FramesLeft > 1) { co.FramesLeft--; co.ReadyFrame = _clock.FrameCount + 1; return false; }
                return true;
            case Phase.Timed:
                if (co.ReadyFrame > _clock.FrameCount) return false;
                return co.Waiting switch
                {
                    WaitForSeconds => _clock.Time + 1e-6 >= co.WaitUntilTime,
                    WaitUntil w => Check(co, w.Condition, expected: true),
                    WaitWhile w => Check(co, w.Condition, expected: false),
                    IAwaitableOperation op => op.IsDone,
                    Task t => t.IsCompleted,
                    _ => true,
                };
            default:
                return true;
        }
    }

    private bool Check(Coroutine co, Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception ex)
        {
            Fail(co, ex);
            return false;
        }
    }

    // The list a phase ran from, emptied, becomes the next phase's list for what waits again: every frame runs
    // its phases without allocating.
    private List<Coroutine>? _spare;

    private void RunPhase(ref List<Coroutine> list, Phase phase)
    {
        var current = list;
        if (current.Count == 0) return;
        list = _spare ?? [];
        _spare = null;
        foreach (var co in current)
        {
            if (!co.IsRunning) continue;
            if (Ready(co, phase))
            {
                if (co.IsRunning) Advance(co);
            }
            else if (co.IsRunning) list.Add(co);
        }
        current.Clear();
        _spare ??= current;
    }

    /// <summary>Runs a task until its next wait and files it under that wait's phase.</summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fail(co, ex);
                return;
            }
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0) { Finish(co); return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                co.Frames.Push(nested);
                continue;
            }
            File(co, top.Current);
            return;
        }
    }

    private void File(Coroutine co, object? wait)
    {
        co.Waiting = wait;
        co.ReadyFrame = _clock.FrameCount + 1;
        co.FramesLeft = 0;
        switch (wait)
        {
            case null:
                _nextFrame.Add(co);
                break;
            case WaitForFrames f:
                co.FramesLeft = f.Frames;
                _nextFrame.Add(co);
                break;
            case WaitForEndOfFrame:
                _endOfFrame.Add(co);
                break;
            case WaitForSeconds s:
                co.WaitUntilTime = _clock.Time + s.Seconds;
                _timed.Add(co);
                break;
            default:
                _timed.Add(co);
                break;
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsRunning = false;
        OnStopped(co);
    }

    private void Fail(Coroutine co, Exception ex)
    {
        Finish(co);
        var owner = co.Owner != null ? $" on '{co.Owner.GameObject.Name}' ({co.Owner.GetType().Name})" : "";
        _log.Error($"Task failed{owner}: {ex}");
    }
}
