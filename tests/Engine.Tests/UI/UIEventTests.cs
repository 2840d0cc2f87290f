using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class UIEventTests
{
    /// <summary>
    /// Random adds (some of a listener already there), removes (some of one that is not) and invocations, with
    /// lists from a few listeners to hundreds: the calls, their order and the count are those of a plain list
    /// that removes the first equal listener.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 20)]
    [InlineData(3, 300)]
    public void Listeners_are_called_as_a_plain_list_would_call_them(int seed, int pool)
    {
        var random = new Random(seed);
        var calls = new List<int>();
        // Listeners as method groups of distinct targets, so equal ones are equal without being the same object.
        var targets = Enumerable.Range(0, pool).Select(i => new Target(i, calls)).ToArray();
        var e = new UIEvent<int>();
        var model = new List<Target>();
        for (int step = 0; step < 5000; step++)
        {
            var t = targets[random.Next(pool)];
            int roll = random.Next(10);
            if (roll < 5) { e.AddListener(t.Listen); model.Add(t); }
            else if (roll < 9) { e.RemoveListener(t.Listen); model.Remove(t); }
            else
            {
                calls.Clear();
                e.Invoke(step);
                Assert.Equal(model.Select(m => m.Id), calls);
            }
            Assert.Equal(model.Count, e.ListenerCount);
        }
    }

    private sealed class Target(int id, List<int> calls)
    {
        public int Id => id;
        public void Listen(int _) => calls.Add(id);
    }

    public static TheoryData<string, int, string[]> DuringAnInvocation => new()
    {
        // A listener removed by one called before it is still called this time, not the next.
        { "remove a later one", 3, ["a", "b", "c", "|", "a", "b"] },
        // One added meanwhile is called from the next invocation.
        { "add one", 3, ["a", "b", "c", "|", "a", "b", "c", "d"] },
        // Emptied meanwhile: this invocation ends as it began, the next calls nothing.
        { "remove all", 3, ["a", "b", "c", "|"] },
        // The same with a list long enough to be looked up.
        { "remove a later one", 40, ["a", "b", "c", "|", "a", "b"] },
        { "add one", 40, ["a", "b", "c", "|", "a", "b", "c", "d"] },
        { "remove all", 40, ["a", "b", "c", "|"] },
    };

    [Theory]
    [MemberData(nameof(DuringAnInvocation))]
    public void Changes_made_while_invoking_take_effect_from_the_next_invocation(string change, int filler, string[] expected)
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action c = () => calls.Add("c");
        Action d = () => calls.Add("d");
        var fillers = Enumerable.Range(0, filler - 3).Select(_ => (Action)(() => { })).ToList();
        bool once = true;
        e.AddListener(() => calls.Add("a"));
        e.AddListener(() =>
        {
            calls.Add("b");
            if (!once) return;
            once = false;
            switch (change)
            {
                case "remove a later one": e.RemoveListener(c); break;
                case "add one": e.AddListener(d); break;
                case "remove all": e.RemoveAllListeners(); break;
            }
        });
        e.AddListener(c);
        foreach (var f in fillers) e.AddListener(f);
        e.Invoke();
        calls.Add("|");
        e.Invoke();
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Thousands_of_listeners_removed_in_any_order_leave_the_rest_in_order()
    {
        var e = new UIEvent<int>();
        var calls = new List<int>();
        var targets = Enumerable.Range(0, 8000).Select(i => new Target(i, calls)).ToArray();
        foreach (var t in targets) e.AddListener(t.Listen);
        var random = new Random(7);
        var gone = targets.OrderBy(_ => random.Next()).Take(7990).ToHashSet();
        foreach (var t in gone) e.RemoveListener(t.Listen);
        e.Invoke(0);
        Assert.Equal(targets.Where(t => !gone.Contains(t)).Select(t => t.Id), calls);
        Assert.Equal(10, e.ListenerCount);
    }
}
