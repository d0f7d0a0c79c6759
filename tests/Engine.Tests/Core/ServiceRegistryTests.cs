namespace Engine.Tests.Core;

public class ServiceRegistryTests
{
    private sealed class Clock;

    private sealed class Pad;

    [Fact]
    public void A_singleton_reads_what_was_last_set_by_type_argument_or_by_type_and_each_registry_keeps_its_own()
    {
        var a = new ServiceRegistry();
        var b = new ServiceRegistry();
        var first = new Clock();
        Assert.Null(a.Get<Clock>());
        Assert.Same(first, a.GetOrCreate(() => first));
        Assert.Same(first, a.GetOrCreate(() => new Clock()));
        Assert.Null(b.Get<Clock>());

#pragma warning disable CA2263 // the untyped overloads are what this test checks
        // Set by type, read by type argument (and the other way), after a read already kept the old one.
        var second = new Clock();
        a.Set(typeof(Clock), second);
        Assert.Same(second, a.Get<Clock>());
        var third = new Clock();
        a.Set(third);
        Assert.Same(third, a.Get(typeof(Clock)));
        Assert.True(a.TryGet<Clock>(out var got) && ReferenceEquals(got, third));

        a.Set(typeof(Clock), null);
        Assert.False(a.TryGet<Clock>(out _));
        Assert.Null(a.Get<Clock>());

        // A type first stored by type is found by type argument too; a clear empties both ways.
        var pad = new Pad();
        b.Set(typeof(Pad), pad);
        Assert.Same(pad, b.Get<Pad>());
        b.Set(new Clock());
        b.Clear();
        Assert.Null(b.Get<Pad>());
        Assert.Null(b.Get<Clock>());
        Assert.Null(b.Get(typeof(Pad)));
#pragma warning restore CA2263
    }
}
