using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Scene;

/// <summary>The per-frame phases a component can take part in.</summary>
internal enum BehaviourPhase { FixedUpdate, Update, LateUpdate }

/// <summary>
/// The enabled components in the order they were enabled, walked by the frame phases. Each phase keeps only the
/// components whose type has something to do in it, so a scene of thousands of pictures and texts costs the
/// update phases nothing. Removal is lazy: a disabled component drops out when its list is next compacted.
/// </summary>
internal sealed class BehaviourRegistry
{
    private static readonly ConcurrentDictionary<Type, bool[]> _phasesByType = new();

    private readonly List<Component> _all = [];
    private readonly List<Component>[] _phases = [[], [], []];
    private readonly bool[] _dirty = new bool[3];
    private readonly List<Component> _pendingStart = [];
    private int _walking;
    private bool _allDirty;
    private int _allCompactedCount;

    public void Register(Component component)
    {
        _all.Add(component);
        _allDirty = true;
        // Re-enabling adds an entry each time; the full list is tidied now and then rather than every frame.
        if (_all.Count > 2 * _allCompactedCount + 64) CompactAll();
        var phases = PhasesOf(component.GetType());
        for (int p = 0; p < phases.Length; p++)
        {
            if (!phases[p]) continue;
            _phases[p].Add(component);
            _dirty[p] = true;
        }
        if (!component.Started) _pendingStart.Add(component);
    }

    /// <summary>A component that slept wakes: it joins the walks of its phases again (once, after the next compaction).</summary>
    public void Rejoin(Component component)
    {
        var phases = PhasesOf(component.GetType());
        for (int p = 0; p < phases.Length; p++)
        {
            if (!phases[p]) continue;
            _phases[p].Add(component);
            _dirty[p] = true;
        }
    }

    /// <summary>A component was disabled: the lists holding it are compacted before their next walk.</summary>
    public void Unregistered()
    {
        _allDirty = true;
        _dirty[0] = _dirty[1] = _dirty[2] = true;
    }

    /// <summary>Runs Start for components enabled since the last call, in the order they were enabled.</summary>
    public void RunPendingStarts()
    {
        int i = 0;
        while (i < _pendingStart.Count)
        {
            var c = _pendingStart[i++];
            if (!c.Started && c.IsActiveAndEnabled) c.RunStart();
        }
        _pendingStart.RemoveRange(0, Math.Min(i, _pendingStart.Count));
    }

    /// <summary>Calls a phase on every component enabled before the walk began, skipping any disabled meanwhile.</summary>
    public void Walk(BehaviourPhase phase, Action<Component> call, Logger log)
    {
        var items = _phases[(int)phase];
        if (_walking == 0 && _dirty[(int)phase])
        {
            Compact(items);
            _dirty[(int)phase] = false;
        }
        int count = items.Count;
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (!c.IsActiveAndEnabled || !c.Started || c.PhasesAsleep) continue;
                try { call(c); }
                catch (Exception ex) { log.Error($"{c.GetType().Name}.{phase} on '{c.GameObject.Name}': {ex}"); }
            }
        }
        finally { _walking--; }
    }

    public IEnumerable<Component> Live
    {
        get
        {
            if (_walking == 0 && _allDirty) CompactAll();
            return _all.Where(c => c.IsActiveAndEnabled).Distinct();
        }
    }

    private void CompactAll()
    {
        Compact(_all, dropSleeping: false);
        _allDirty = false;
        _allCompactedCount = _all.Count;
    }

    // Keeps one entry per live component, preserving the order of first registration among survivors. A sleeping
    // component leaves the phase lists (it rejoins them when it wakes); the full list keeps it.
    // A component kept by a pass carries the pass's mark, which finds repeats without allocating a set of them
    // all (lists compact every frame that cells come and go). Marks are shared by every registry, as runtimes may
    // run on several threads, so no two passes anywhere share one.
    private static void Compact(List<Component> items, bool dropSleeping = true)
    {
        int mark = Interlocked.Increment(ref _compactMark);
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (!c.IsActiveAndEnabled || c.CompactMark == mark || (dropSleeping && c.PhasesAsleep)) continue;
            c.CompactMark = mark;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
    }

    private static int _compactMark;

    private static bool[] PhasesOf([DynamicallyAccessedMembers(Component.PhaseMethods)] Type type)
    {
        if (_phasesByType.TryGetValue(type, out var known)) return known;
        bool[] phases =
        [
            Overrides(type, nameof(Component.FixedUpdate)),
            Overrides(type, nameof(Component.Update)),
            Overrides(type, nameof(Component.LateUpdate)),
        ];
        return _phasesByType.GetOrAdd(type, phases);
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.PhaseMethods)] Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
