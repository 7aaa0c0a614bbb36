namespace Engine.Physics;

/// <summary>
/// One notification gathered by a step. For triggers <see cref="A"/> is the trigger and <see cref="B"/> the other
/// collider; for collisions they are the two touching colliders and <see cref="OwnerA"/>/<see cref="OwnerB"/> the
/// objects of their bodies, taken at the step (callbacks may move colliders before their turn comes).
/// </summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, SceneObject? OwnerA = null, SceneObject? OwnerB = null);
