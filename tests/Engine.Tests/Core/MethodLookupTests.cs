using System.Collections;

namespace Engine.Tests.Core;

public sealed class MethodLookupTests
{
    private class Base : Behaviour
    {
        private void Hidden() { }
        public void Shared() { }
        public virtual void Over() { }
        private IEnumerator Routine() { yield break; }
        public void Take(Object o) { }
        public void Generic<T>() { }
    }

    private sealed class Derived : Base
    {
        private void Shared(int x) { }
        public override void Over() { }
        private int Fill(int i) => i;
        private void Text(string s) { }
        private void Pick(GameObject go) { }
        private void Two(int a, int b) { }
    }

    [Theory]
    [InlineData("Hidden", null, null, false, false, "Base")] // a base's private one counts
    [InlineData("Hidden", null, null, true, false, null)] // unless public ones only are asked for
    [InlineData("Shared", null, null, true, false, "Base")]
    [InlineData("Over", null, null, false, false, "Derived")] // the most derived first
    [InlineData("Shared", typeof(int), null, false, false, "Derived")]
    [InlineData("Fill", typeof(int), null, false, false, "Derived")]
    [InlineData("Fill", typeof(int), typeof(void), false, false, null)] // the result asked for
    [InlineData("Fill", typeof(long), null, false, false, null)] // a value passes to its own type only
    [InlineData("Take", typeof(GameObject), null, false, false, "Base")] // a reference to a base type
    [InlineData("Text", typeof(object), null, false, false, null)]
    [InlineData("Pick", typeof(Object), null, false, false, null)]
    [InlineData("Pick", typeof(Object), null, false, true, "Derived")] // any engine object parameter, when asked
    [InlineData("Generic", null, null, false, false, null)] // never a generic one
    [InlineData("Two", typeof(int), null, false, false, null)] // never one of two arguments
    [InlineData("Hid*", null, null, false, false, null)] // a name is never read as a prefix
    [InlineData("*", null, null, false, false, null)]
    public void Find_applies_one_rule_of_which_methods_count_and_what_the_caller_asks_for(
        string name, Type? argument, Type? result, bool publicOnly, bool anyObjectParameter, string? declaredIn)
    {
        var m = MethodLookup.Find(typeof(Derived), name, argument, result, publicOnly, anyObjectParameter);
        Assert.Equal(declaredIn, m?.DeclaringType?.Name);
    }

    private class Level1 : Behaviour { }
    private class Level2 : Level1 { }
    private class Level3 : Level2 { }
    private class Level4 : Level3 { }
    private class Level5 : Level4 { }
    private class Level6 : Level5 { }
    private class Level7 : Level6 { }
    private class Level8 : Level7 { }

    private sealed class DeepLeaf : Level8
    {
        public void First() { }
        public void Second() { }
        public void Third() { }
        public void Fourth() { }
    }

    private sealed class ShallowLeaf : Behaviour
    {
        public void First() { }
        public void Second() { }
        public void Third() { }
        public void Fourth() { }
    }

    [Fact]
    public void A_name_asked_for_the_first_time_is_looked_up_no_further_than_the_type_that_declares_it()
    {
        static long FirstLookup(Type type, string name)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.NotNull(MethodLookup.Find(type, name));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first lookup of each type makes the runtime's own record of it; the least of three names then leaves
        // out a lookup that happened to grow a table.
        string[] names = ["Second", "Third", "Fourth"];
        FirstLookup(typeof(DeepLeaf), "First");
        FirstLookup(typeof(ShallowLeaf), "First");
        var deep = names.Min(n => FirstLookup(typeof(DeepLeaf), n));
        var shallow = names.Min(n => FirstLookup(typeof(ShallowLeaf), n));
        // Eight more bases between it and Behaviour cost nothing when the type itself declares the name.
        Assert.True(deep <= shallow, $"a first lookup on a type eight bases further from Behaviour allocated {deep} B, on one built on it {shallow} B");
    }

    [Fact]
    public void A_state_machine_finds_every_method_without_an_argument_of_one_result()
    {
        Assert.Equal(new[] { "Routine" }, MethodLookup.AllReturning(typeof(Derived), typeof(IEnumerator)).Select(m => m.Name));
        Assert.Empty(MethodLookup.AllReturning(typeof(Derived), typeof(Task)));
    }
}
