using Engine.Rendering;

namespace Utilities.Particles;

/// <summary>One effect the controller can play by name: its template and the shortest time between two plays by name.</summary>
public readonly record struct ParticleSettings(ParticleSystem? system, float cooldown);
