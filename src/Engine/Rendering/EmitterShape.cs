namespace Engine.Rendering;

/// <summary>Where new particles start and which way they fly, relative to the system's object.</summary>
public enum EmitterShape
{
    /// <summary>From the object's origin, in random directions.</summary>
    Point = 0,

    /// <summary>From inside a ball of the shape radius, outwards.</summary>
    Sphere = 1,

    /// <summary>From inside the upper half ball (local +y), outwards and upwards.</summary>
    Hemisphere = 2,

    /// <summary>From a disc of the shape radius, in directions within the cone angle around local +y.</summary>
    Cone = 3,
}
