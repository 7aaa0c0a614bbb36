/*
 * Checks that a Material built from another starts with the same name and colours but gets its own
 * instance id and property storage, and that MainColor and the "_Color" property are two views of
 * one value. No World is needed, since a Material can be built alone.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void CopyTakesEveryPropertyAndThenLivesOnItsOwn()
    {
        var source = new Material("Car") { MainColor = new Color(0.2f, 0.4f, 0.6f, 1f) };
        source.SetColor("_EmissionColor", Color.Yellow);

        var copy = new Material(source);
        Assert.Equal(source.MainColor, copy.GetColor(Material.MainColorProperty));
        Assert.Equal(Color.Yellow, copy.GetColor("_EmissionColor"));
        Assert.Equal("Car", copy.Name);
        Assert.NotEqual(source.InstanceId, copy.InstanceId);

        // Both writes go to the copy only; if the two shared one property table, the source would
        // turn red and blue here.
        copy.SetColor("_Color", Color.Red);
        copy.SetColor("_EmissionColor", Color.Blue);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), source.MainColor);
        Assert.Equal(Color.Yellow, source.GetColor("_EmissionColor"));
        Assert.Equal(Color.Red, copy.MainColor);
    }

    [Fact]
    public void MainColourIsTheColorPropertyAndUnsetPropertiesReadAsClear()
    {
        var m = new Material();
        Assert.Equal(Color.White, m.MainColor);
        m.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Green, m.MainColor);
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_Missing"));
    }
}
