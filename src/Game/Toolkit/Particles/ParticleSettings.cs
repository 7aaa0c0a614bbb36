using Engine.Rendering;

namespace Utilities.Particles;

/// <summary>
/// One effect the controller can play by name: its template, the shortest time between two plays by name, and
/// how many instances the controller makes up front and puts in the pool (so that the first plays clone nothing).
/// </summary>
public readonly record struct ParticleSettings(ParticleSystem? system, float cooldown, int prewarm = 0);
