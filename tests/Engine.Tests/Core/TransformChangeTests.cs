using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>A move reaches every transform below the moved one, however the hierarchy came to be, and no other.</summary>
public class TransformChangeTests
{
    private readonly World world = new();

    [Fact]
    public void AMoveReachesTheChildrenAttachedReorderedAndCopiedAndLeavesTheDetachedOnes()
    {
        var root = world.CreateObject("root").Transform;
        var a = world.CreateObject("a", root).Transform;
        var b = world.CreateObject("b").Transform;
        b.SetParent(root, keepWorldPose: false);
        var leaf = world.CreateObject("leaf").Transform;
        leaf.SetParent(b, keepWorldPose: false);
        b.SetSiblingIndex(0);
        var copy = world.Instantiate(root.SceneObject, Vector3.Zero, Quaternion.Identity).Transform;
        var gone = world.CreateObject("gone", root).Transform;
        gone.SetParent(null);

        foreach (var (moved, reached, untouched) in new[]
                 {
                     (root, new[] { root, a, b, leaf }, new[] { gone, copy }),
                     (copy, [copy, copy.GetChild(0), copy.GetChild(0).GetChild(0), copy.GetChild(1)], [root, a, b, leaf]),
                 })
        {
            _ = moved.Position;
            var before = reached.Concat(untouched).Select(t => (t, t.Version, t.Position)).ToList();
            moved.Position += new Vector3(1f, 0f, 0f);
            foreach (var (t, version, position) in before)
            {
                var shouldMove = reached.Contains(t);
                Assert.True(shouldMove == (t.Version != version), $"{t.SceneObject.Name}: version {(shouldMove ? "kept" : "changed")}");
                Assert.Equal(shouldMove ? position.X + 1f : position.X, t.Position.X, 4);
            }
        }
    }
}
