using Engine;
using Engine.Rendering;
using Utilities;

namespace Game.Tests.Toolkit;

public sealed class ObjectPoolTests : ToolkitWorld
{
    private readonly SceneObject template;

    public ObjectPoolTests()
    {
        template = World.CreateTemplate("Spark");
        template.AddComponent<ParticleSystem>();
        ObjectPool.IsLoggingEnabled = true;
    }

    [Fact]
    public void ByTemplateTheLastPushedComesBackActiveAndVisibleWithEveryStepLogged()
    {
        var first = ObjectPool.PullOrCreate(template)!;
        var second = ObjectPool.PullOrCreate(template)!;
        Assert.Equal(0, ObjectPool.CurrentObjectsCount);
        ObjectPool.Push(first);
        ObjectPool.Push(second);
        Assert.Equal(2, ObjectPool.CurrentObjectsCount);
        Assert.False(second.ActiveSelf);
        Assert.Equal(HideFlags.HideInHierarchy, second.HideFlags);

        var again = ObjectPool.PullOrCreate(template);
        Assert.Same(second, again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(HideFlags.None, again.HideFlags);
        Assert.Equal(1, ObjectPool.CurrentObjectsCount);

        var messages = Logged.Select(e => e.Message).ToList();
        Assert.Equal("Object Pool: Object Created. Object Name = " + first.Name, messages[0]);
        Assert.Equal($"Object Pool: Object Pushed. Object Name = {second.Name}, ID = {second.Transform.InstanceId}", messages[3]);
        Assert.Equal("Object Pool: Object Pulled. Object Name = " + second.Name, messages[4]);
    }

    [Fact]
    public void AComponentTemplateYieldsTheComponentAndARepeatedPushWarnsOnce()
    {
        var effect = template.GetComponent<ParticleSystem>()!;
        var copy = ObjectPool.PullOrCreate(effect)!;
        Assert.NotSame(effect, copy);
        ObjectPool.Push(copy);
        ObjectPool.Push(copy);
        Assert.Equal(1, ObjectPool.CurrentObjectsCount);
        var warning = Assert.Single(Logged, e => e.Level == LogLevel.Warning);
        Assert.Equal(
            $"Object Pool: Object you try to push is already in pool. Object Name = {copy.Name}, ID = {copy.Transform.InstanceId}",
            warning.Message);
        Assert.Same(copy, ObjectPool.PullOrCreate(effect));
    }

    [Fact]
    public void CopiesOfSceneObjectsArePooledByKindAndServeAnyTemplateOfThatKind()
    {
        var inScene = World.CreateObject("Live").AddComponent<ParticleSystem>();
        var copy = ObjectPool.PullOrCreate(inScene)!;
        ObjectPool.Push(copy);
        var otherTemplate = World.CreateTemplate("Smoke").AddComponent<ParticleSystem>();
        Assert.Same(copy, ObjectPool.PullOrCreate(otherTemplate));
    }

    [Fact]
    public void AnObjectWithoutTheRequestedKindStaysInThePoolAndTheCountHolds()
    {
        var bare = World.CreateTemplate("Bare");
        var pooled = ObjectPool.PullOrCreate(bare)!;
        ObjectPool.Push(pooled);
        Assert.Equal(1, ObjectPool.CurrentObjectsCount);

        var asEffect = ObjectPool.PullOrCreate(bare.AddComponent<ParticleSystem>());
        Assert.NotSame(pooled, asEffect!.SceneObject);
        Assert.False(pooled.ActiveSelf);
        Assert.Equal(1, ObjectPool.CurrentObjectsCount);
        Assert.Same(pooled, ObjectPool.PullOrCreate(bare));
        Assert.Equal(0, ObjectPool.CurrentObjectsCount);
    }

    [Fact]
    public void PooledObjectsDestroyedMeanwhileAreDroppedNotHandedOut()
    {
        var pooled = ObjectPool.PullOrCreate(template)!;
        ObjectPool.Push(pooled);
        World.Destroy(pooled);
        Frames(1, 0.02f);
        var next = ObjectPool.PullOrCreate(template)!;
        Assert.NotSame(pooled, next);
        Assert.True(next.Exists());
        Assert.Equal(0, ObjectPool.CurrentObjectsCount);
    }

    [Fact]
    public void BadInputIsLoggedAndChangesNothing()
    {
        ObjectPool.IsLoggingEnabled = false;
        Assert.Null(ObjectPool.PullOrCreate(template, 0));
        Assert.Empty(Logged);

        Assert.Null(ObjectPool.PullOrCreate<SceneObject>(null, 3));
        ObjectPool.Push((SceneObject?)null);
        ObjectPool.Push(template);
        Assert.Equal(
            new[]
            {
                "Object Pool: Object you try to instantiate is null.",
                "Object Pool: Object you try to push is null.",
                "Object Pool: Object you try to push is a prefab. (Spark)",
            },
            Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(3, ObjectPool.PullOrCreate(template, 3)!.Length);
        Assert.Equal(0, ObjectPool.CurrentObjectsCount);
    }

    [Fact]
    public void AFullPoolDestroysWhatIsPushedWhilePushUnsafeStillAdds()
    {
        ObjectPool.IsLoggingEnabled = false;
        var key = template.InstanceId;
        for (var i = 0; i < 10000; i++)
        {
            ObjectPool.PushUnsafe(World.CreateObject("filler"), key);
        }

        var extra = ObjectPool.PullOrCreate(World.CreateTemplate("Extra"))!;
        ObjectPool.Push(extra);
        Assert.Equal("Object Pool: Pool is full. Destroying Object.", Assert.Single(Logged).Message);
        Frames(1, 0.02f);
        Assert.False(extra.Exists());

        ObjectPool.PushUnsafe(World.CreateObject("beyond"), key);
        Assert.Equal(10001, ObjectPool.CurrentObjectsCount);
    }
}
