/*
 * Checks that two KeptTexts makers with the same type arguments and the same key do not share
 * results, and that one maker returns the same string instance when asked again.
 */
namespace Game.Tests.Framework.Services;

public sealed class KeptTextsTests
{
    [Fact]
    public void Two_makers_of_the_same_key_keep_their_own_texts()
    {
        var terms = new KeptTexts.Maker<string, string>(static (k, _) => "InGame/" + k);
        var shouted = new KeptTexts.Maker<string, string>(static (k, _) => k.ToUpperInvariant());

        Assert.Equal("InGame/kept-twice", terms.Keep("kept-twice", null));
        Assert.Equal("KEPT-TWICE", shouted.Keep("kept-twice", null));
        Assert.Same(terms.Keep("kept-twice", null), terms.Keep("kept-twice", null));
    }
}
