/*
 * Checks when a Bindable calls its listeners, and how a host's Registry creates, replaces and
 * removes collaborators by type. Each registry test builds its own HeadlessHost, and Counter is a
 * plain class for them to store, with N telling one instance from another.
 */
using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Host;

namespace BlockShelf.Engine.Tests.Core;

public class BindableAndRegistryTests
{
    [Fact]
    public void A_bindable_tells_its_listeners_of_real_changes_only()
    {
        var ready = new Bindable<bool>(false);
        var seen = new List<bool>();
        ready.BindValueChanged(seen.Add, runOnceImmediately: true);
        ready.Value = false;
        ready.Value = true;
        ready.SetValueWithoutNotify(false);
        // The silent set above stored false, so this is a real change and adds the second true.
        // The first false in the list comes from runOnceImmediately.
        ready.Value = true;
        ready.Value = false;
        Assert.Equal([false, true, true, false], seen);
    }

    private sealed class Counter { public int N; }

    [Fact]
    public void Two_apps_in_one_process_keep_their_own_collaborators()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Runtime.Registry.Get<Counter>().N = 5;
        Assert.Equal(0, second.Runtime.Registry.Get<Counter>().N);

        var newer = new Counter();
        var older = first.Runtime.Registry.Get<Counter>();
        first.Runtime.Registry.Set(newer);
        // Remove goes by instance: older has already been replaced, so removing it must leave
        // newer in place.
        first.Runtime.Registry.Remove(older);
        Assert.Same(newer, first.Runtime.Registry.Find<Counter>());
        first.Runtime.Registry.Remove(newer);
        Assert.Null(first.Runtime.Registry.Find<Counter>());
    }

    [Fact]
    public void A_required_collaborator_that_is_missing_fails_naming_its_type_and_the_ui_lives_in_the_registry()
    {
        using var host = new HeadlessHost();
        // Must come before Get, which creates a missing Counter where Require throws.
        var missing = Assert.Throws<InvalidOperationException>(() => host.Runtime.Registry.Require<Counter>());
        Assert.Contains(typeof(Counter).FullName!, missing.Message);
        var counter = host.Runtime.Registry.Get<Counter>();
        Assert.Same(counter, host.Runtime.Registry.Require<Counter>());

        Assert.Same(Engine.UI.UiContext.For(host.Runtime), host.Runtime.Registry.Require<Engine.UI.UiContext>());
        Assert.Same(Engine.Rendering.Scene3D.For(host.Runtime), host.Runtime.Registry.Require<Engine.Rendering.Scene3D>());
    }
}
