/*
 * Tells which notification a PhysicsEvent carries, and so how its colliders are read.
 */
namespace Engine.Physics;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
}
