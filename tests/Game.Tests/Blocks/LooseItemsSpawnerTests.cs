using System.Numerics;
using BlockArena.Blocks;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

public sealed class LooseItemsSpawnerTests
{
    [Theory]
    [InlineData(3000)]
    [InlineData(5000)]
    public void AFieldTooCrowdedForTheSpacingStillLaysNoTwoItemsOnOrAgainstEachOther(int count)
    {
        // Far more items than random draws can keep 2 apart, and at 5,000 more than fit at random 1.42 apart (the
        // distance that keeps two cubes apart however they are turned): the turned footprints must still keep a gap,
        // or the start is a carpet of touching blocks that keep each other awake.
        using var game = new GameSceneWorld(5, ("LooseItemsSpawner.blockCount", count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var spawner = game.World.FindObjectOfType<LooseItemsSpawner>()!;
        var items = spawner.Laid.OrderBy(p => p.At.X).ToArray();
        Assert.Equal(count + 8, items.Length);

        var touching = 0;
        for (var i = 0; i < items.Length; i++)
        {
            for (var j = i + 1; j < items.Length && items[j].At.X - items[i].At.X < 2f; j++)
            {
                // The last few of a full field are laid on top of others and come to rest there.
                if (items[i].At.Y == items[j].At.Y && !LooseItemsSpawner.SquaresApart(items[i].At, items[i].Yaw, items[j].At, items[j].Yaw, LooseItemsSpawner.CrowdedGap * 0.9f))
                {
                    touching++;
                }
            }
        }

        Assert.Equal(0, touching);
        Assert.True(items.Count(p => p.At.Y > 1f) <= count / 5, $"{items.Count(p => p.At.Y > 1f)} on top of others");
    }

    [Fact]
    public void TurnedSquaresAreApartExactlyWhenTheirFootprintsKeepTheGap()
    {
        // Side by side, unturned: apart from just over 1 + gap. Corner to corner at 45 degrees the gap is taken
        // along the edges' normals, so the corners must be a little farther apart: from 1.414 + gap x 1.414.
        Assert.True(LooseItemsSpawner.SquaresApart(Vector3.Zero, 0f, new Vector3(1.06f, 0f, 0f), 0f, 0.05f));
        Assert.False(LooseItemsSpawner.SquaresApart(Vector3.Zero, 0f, new Vector3(1.04f, 0f, 0f), 0f, 0.05f));
        var quarter = MathF.PI / 4f;
        Assert.False(LooseItemsSpawner.SquaresApart(Vector3.Zero, quarter, new Vector3(1.45f, 0f, 0f), quarter, 0.05f));
        Assert.True(LooseItemsSpawner.SquaresApart(Vector3.Zero, quarter, new Vector3(1.49f, 0f, 0f), quarter, 0.05f));

        // One turned, one not, along z: the turned corner reaches 0.707, the flat face 0.5.
        Assert.False(LooseItemsSpawner.SquaresApart(Vector3.Zero, quarter, new Vector3(0f, 0f, 1.24f), 0f, 0.05f));
        Assert.True(LooseItemsSpawner.SquaresApart(Vector3.Zero, quarter, new Vector3(0f, 0f, 1.27f), 0f, 0.05f));

        // The turn is the one a yaw gives the cube: B lies 1.3 out along A's own x axis, face to face across a gap,
        // where the mirror-image turn would have them overlapping.
        var yaw = MathF.PI / 6f;
        var alongAx = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * 1.3f;
        Assert.True(LooseItemsSpawner.SquaresApart(Vector3.Zero, yaw, alongAx, 0f, 0.05f));
        Assert.False(LooseItemsSpawner.SquaresApart(Vector3.Zero, yaw, alongAx * 0.9f, 0f, 0.05f));
    }
}
