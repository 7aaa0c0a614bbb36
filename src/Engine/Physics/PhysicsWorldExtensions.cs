namespace Engine.Physics;

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, made and attached (as <see cref="World.Physics"/> and as a service) on first use.</summary>
    public static PhysicsWorld GetPhysics(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w =>
        {
            var physics = new PhysicsWorld(w);
            w.Physics = physics;
            return physics;
        });
    }
}
