/*
 * Checks that a gradient evaluates colour and alpha from separate key lists, and that its keys
 * can't be changed through returned arrays or clones.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class GradientTests
{
    /// <summary>
    /// The colour keys are given in reverse time order, so the gradient has to sort them. At 0.75
    /// blue is 0.75, while alpha is halfway from 1 at 0.5 to 0 at 1, so 0.5.
    /// </summary>
    private static Gradient RedToBlueFading() => new()
    {
        ColorKeys = [new(Color.Blue, 1f), new(Color.Red, 0f)],
        AlphaKeys = [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)],
    };

    [Theory]
    [InlineData(-1f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f, 1f)]
    [InlineData(0.75f, 0.25f, 0.75f, 0.5f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void BlendInterpolatesColourAndAlphaKeysSeparately(float t, float red, float blue, float alpha)
    {
        var c = RedToBlueFading().Evaluate(t);
        Assert.Equal(red, c.R, 5);
        Assert.Equal(0f, c.G, 5);
        Assert.Equal(blue, c.B, 5);
        Assert.Equal(alpha, c.A, 5);
    }

    [Fact]
    public void FixedHoldsEachKeyUntilTheNext()
    {
        var g = RedToBlueFading();
        g.Mode = GradientMode.Fixed;
        // At 0.9 the last keys passed are red at 0 and alpha 1 at 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), g.Evaluate(0.9f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), g.Evaluate(1f));
    }

    [Fact]
    public void KeysAreCopiedAndClonesAreIndependent()
    {
        var g = RedToBlueFading();
        var keys = g.AlphaKeys;
        // Writes only to the returned array.
        keys[1] = new GradientAlphaKey(0f, 0.5f);
        Assert.Equal(1f, g.GetAlphaKey(1).Alpha);

        var clone = g.Clone();
        clone.SetAlphaKeyValue(1, 0.25f);
        Assert.Equal(1f, g.GetAlphaKey(1).Alpha);
        Assert.Equal(0.25f, clone.GetAlphaKey(1).Alpha);
    }

    [Fact]
    public void WithoutKeysAGradientIsOpaqueWhite()
    {
        var g = new Gradient { ColorKeys = [], AlphaKeys = [] };
        Assert.Equal(Color.White, g.Evaluate(0.3f));
    }
}
