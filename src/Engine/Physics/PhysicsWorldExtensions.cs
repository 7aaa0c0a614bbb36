namespace Engine.Physics;

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, made and attached (as <see cref="World.Physics"/> and as a service) on first use.</summary>
    public static PhysicsWorld GetPhysics(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var physics = world.GetService<PhysicsWorld>();
        if (physics is null)
        {
            physics = new PhysicsWorld(world);
            world.SetService(physics);
            world.Physics = physics;
        }

        return physics;
    }
}
