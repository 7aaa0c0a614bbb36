using System.Numerics;
using BlockArena.Blocks;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

public sealed class LooseItemsSpawnerTests
{
    [Fact]
    public void AFieldTooCrowdedForTheSpacingStillLaysNoTwoItemsOverEachOther()
    {
        // 3,000 items on the default field: far more than random draws can keep 2 apart, so the room rule gives way,
        // but no two cubes may overlap however they are turned (1.42 between centres).
        using var game = new GameSceneWorld(5, ("LooseItemsSpawner.blockCount", "3000"));
        var spawner = game.World.FindObjectOfType<LooseItemsSpawner>()!;
        var at = spawner.Items.Select(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Z)).OrderBy(p => p.X).ToArray();
        Assert.Equal(3008, at.Length);

        var closest = float.MaxValue;
        for (var i = 0; i < at.Length; i++)
        {
            for (var j = i + 1; j < at.Length && at[j].X - at[i].X < 2f; j++)
            {
                closest = MathF.Min(closest, Vector2.Distance(at[i], at[j]));
            }
        }

        Assert.True(closest >= 1.42f, $"two items lie {closest:F2} apart");
    }
}
