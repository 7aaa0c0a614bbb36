using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class DesignerOverridesTests
{
    [Fact]
    public void ValuesReachComponentsAndTheirAssetsBeforeTheCreationStepAlsoInTemplateCopies()
    {
        var world = new World(1);
        var overrides = world.Service(w => new DesignerOverrides(w));
        overrides.Set("Tuned.count", "7");
        overrides.Set("TunedAsset.speed", "2.5");
        overrides.Set("Tuned.count", "8"); // a later value wins

        var template = world.CreateTemplate("car");
        var t = template.AddComponent<Tuned>();
        t.asset = new TunedAsset();
        var copy = world.Instantiate(template).GetComponent<Tuned>()!;
        var plain = world.CreateObject("plain").AddComponent<Tuned>();

        Assert.Equal((8, 2.5f), copy.SeenAtCreate);
        Assert.Equal(8, plain.SeenAtCreate.Count);
        Assert.Equal(3, t.count); // templates never run, so they keep the scene's value

        var catalog = DesignerCatalog.Collect(world);
        Assert.Equal(["Tuned.count", "Tuned.label", "Tuned.mode", "TunedAsset.at", "TunedAsset.on", "TunedAsset.speed"], catalog.Keys);
        Assert.Empty(overrides.Check(catalog));
    }

    [Theory]
    [InlineData("Tuned.count", "12", null)]
    [InlineData("Tuned.count", "-1", "setting Tuned.count: -1 is out of range 0 to 100")]
    [InlineData("Tuned.count", "1.5", "setting Tuned.count: needs a whole number, not 1.5")]
    [InlineData("Tuned.count", "ten", "setting Tuned.count: needs a number, not 'ten'")]
    [InlineData("Tuned.count", "99999999999", "setting Tuned.count: 99999999999 is out of range 0 to 100")]
    [InlineData("TunedAsset.speed", "1e1", null)]
    [InlineData("TunedAsset.speed", "NaN", "setting TunedAsset.speed: needs a finite number, not NaN")]
    [InlineData("TunedAsset.speed", "Infinity", "setting TunedAsset.speed: needs a finite number, not Infinity")]
    [InlineData("TunedAsset.speed", "0x10", "setting TunedAsset.speed: needs a number, not '0x10'")]
    [InlineData("TunedAsset.on", "yes", "setting TunedAsset.on: needs true or false, not 'yes'")]
    [InlineData("TunedAsset.at", "1,2", "setting TunedAsset.at: needs 3 numbers separated by commas, not '1,2'")]
    [InlineData("TunedAsset.at", "1,2,3", null)]
    [InlineData("Tuned.mode", "Fast", null)]
    [InlineData("Tuned.mode", "fast", "setting Tuned.mode: needs one of Slow, Fast, not 'fast'")]
    [InlineData("Tuned.label", "any text = fine", null)]
    [InlineData("Tuned.enabled", "false", "unknown setting 'Tuned.enabled' (see --list-settings)")]
    [InlineData("Tuned.secret", "1", "unknown setting 'Tuned.secret' (see --list-settings)")]
    [InlineData("Missing.count", "1", "unknown setting 'Missing.count' (see --list-settings)")]
    public void TextValuesAreCheckedAgainstTheirField(string key, string text, string? problem)
    {
        var (overrides, catalog) = Scene();
        overrides.Set(key, text);
        Assert.Equal(problem is null ? [] : [problem], overrides.Check(catalog));
    }

    [Theory]
    [InlineData("Tuned.count", "12", null)]
    [InlineData("Tuned.count", "\"12\"", "setting Tuned.count: needs a whole number, not \"12\"")]
    [InlineData("TunedAsset.on", "true", null)]
    [InlineData("TunedAsset.on", "1", "setting TunedAsset.on: needs true or false, not 1")]
    [InlineData("TunedAsset.at", "[1, 2, 3]", null)]
    [InlineData("TunedAsset.at", "[1, \"2\", 3]", "setting TunedAsset.at: needs an array of 3 numbers, not [1, \"2\", 3]")]
    [InlineData("TunedAsset.speed", "1e400", "setting TunedAsset.speed: needs a finite number, not Infinity")]
    [InlineData("Tuned.label", "null", "setting Tuned.label: needs a text, not null")]
    public void JsonValuesMustHaveTheFieldsType(string key, string json, string? problem)
    {
        var (overrides, catalog) = Scene();
        overrides.Set(key, System.Text.Json.JsonDocument.Parse(json).RootElement);
        Assert.Equal(problem is null ? [] : [problem], overrides.Check(catalog));
    }

    private static (DesignerOverrides, IReadOnlyDictionary<string, DesignerSetting>) Scene()
    {
        var world = new World(1);
        var overrides = world.Service(w => new DesignerOverrides(w));
        world.CreateObject("o").AddComponent<Tuned>().asset = new TunedAsset();
        return (overrides, DesignerCatalog.Collect(world));
    }

    public enum Mode
    {
        Slow,
        Fast,
    }

    public sealed class TunedAsset
    {
        [Range(0, 50)]
        public float speed = 1f;

        public bool on;

        public System.Numerics.Vector3 at;
    }

    public sealed class Tuned : Behaviour
    {
        [Range(0, 100)]
        public int count = 3;

        public string label = "car";

        public Mode mode;

        public TunedAsset? asset;

        [NotCopied]
        public int secret;

        public (int Count, float Speed) SeenAtCreate;

        protected internal override void OnCreate() => SeenAtCreate = (count, asset?.speed ?? 0f);
    }
}
