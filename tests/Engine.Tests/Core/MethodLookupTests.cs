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

    [Fact]
    public void A_state_machine_finds_every_method_without_an_argument_of_one_result()
    {
        Assert.Equal(new[] { "Routine" }, MethodLookup.AllReturning(typeof(Derived), typeof(IEnumerator)).Select(m => m.Name));
        Assert.Empty(MethodLookup.AllReturning(typeof(Derived), typeof(Task)));
    }
}
