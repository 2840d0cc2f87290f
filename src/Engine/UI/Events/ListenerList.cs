namespace BlockShelf.Engine.UI;

/// <summary>
/// The listeners of an event in the order they were added. Adding and removing take constant time, also with
/// thousands of listeners (a long list's cells come and go by the thousand): a removed listener leaves a hole that
/// a later tidy-up closes, and a listener is found by a lookup once the list is longer than a few. An invocation
/// walks the slots as they were when it began, so listeners added or removed meanwhile take effect from the next
/// one; it allocates nothing.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    // Beyond this many listeners, a removal finds its listener by lookup rather than by a scan.
    private const int LookupFrom = 8;

    private TDelegate?[] _slots = [];
    // For each slot, the next slot holding an equal listener (-1: none), so a listener added twice is removed
    // first where it was added first.
    private int[] _next = [];
    private int _end, _live;
    private Dictionary<TDelegate, (int First, int Last)>? _where;
    private int _invoking;
    // The slots were copied since the invocation under way began, so they can change in place.
    private bool _copied;

    public int Count => _live;

    public void Add(TDelegate listener)
    {
        if (listener == null) return;
        if (_end == _slots.Length) Grow();
        int slot = _end++;
        _slots[slot] = listener;
        _next[slot] = -1;
        _live++;
        if (_where != null) Index(listener, slot);
        else if (_live > LookupFrom) BuildIndex();
    }

    public bool Remove(TDelegate listener)
    {
        if (listener == null) return false;
        int slot = Find(listener);
        if (slot < 0) return false;
        if (_invoking > 0 && !_copied)
        {
            // The invocation under way keeps walking the slots it began with.
            _slots = (TDelegate?[])_slots.Clone();
            _copied = true;
        }
        if (_where != null)
        {
            var (_, last) = _where[listener];
            int next = _next[slot];
            if (next < 0) _where.Remove(listener);
            else _where[listener] = (next, last);
        }
        _slots[slot] = null;
        _live--;
        if (_invoking == 0) TidyIfSparse();
        return true;
    }

    public void Clear()
    {
        if (_invoking > 0 && !_copied) _slots = new TDelegate?[_slots.Length];
        else Array.Clear(_slots, 0, _end);
        _end = _live = 0;
        _where = null;
    }

    /// <summary>Calls <paramref name="call"/> with each listener present when the invocation began.</summary>
    public void ForEach<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        var slots = _slots;
        int end = _end;
        _invoking++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var l = slots[i];
                if (l == null) continue;
                try { call(l, arg); }
                catch (Exception ex) { UIEventLog.Failed(ex); }
            }
        }
        finally
        {
            if (--_invoking == 0)
            {
                _copied = false;
                TidyIfSparse();
            }
        }
    }

    private int Find(TDelegate listener)
    {
        if (_where != null) return _where.TryGetValue(listener, out var at) ? at.First : -1;
        for (int i = 0; i < _end; i++)
            if (_slots[i] is { } l && l.Equals(listener)) return i;
        return -1;
    }

    private void Index(TDelegate listener, int slot)
    {
        if (_where!.TryGetValue(listener, out var at))
        {
            _next[at.Last] = slot;
            _where[listener] = (at.First, slot);
        }
        else _where[listener] = (slot, slot);
    }

    private void BuildIndex()
    {
        _where = new Dictionary<TDelegate, (int, int)>(_live * 2);
        for (int i = 0; i < _end; i++)
        {
            _next[i] = -1;
            if (_slots[i] is { } l) Index(l, i);
        }
    }

    private void Grow()
    {
        // Holes are closed first when they make up most of the slots; otherwise the slots double.
        if (_invoking == 0 && _end > 0 && _live <= _end / 2)
        {
            Tidy();
            if (_end < _slots.Length) return;
        }
        int size = Math.Max(4, _slots.Length * 2);
        var slots = new TDelegate?[size];
        Array.Copy(_slots, slots, _end);
        var next = new int[size];
        Array.Copy(_next, next, _end);
        // An invocation under way keeps its own reference to the old slots.
        _slots = slots;
        _next = next;
        _copied = _invoking > 0;
    }

    private void TidyIfSparse()
    {
        if (_end - _live > 32 && _end - _live > _live) Tidy();
    }

    // Moves the listeners to the front, in order, and rebuilds the lookup: linear, and run only once the holes
    // outnumber the listeners, so each removal pays for a constant share of it.
    private void Tidy()
    {
        int w = 0;
        for (int r = 0; r < _end; r++)
            if (_slots[r] is { } l) _slots[w++] = l;
        Array.Clear(_slots, w, _end - w);
        _end = w;
        if (_where != null)
        {
            if (_live > LookupFrom) BuildIndex();
            else
            {
                _where = null;
                Array.Fill(_next, -1, 0, _end);
            }
        }
    }
}
