using System.Numerics;

namespace BlockArena.Content;

/// <summary>
/// The following camera's designer values: above and behind the car, looking at it. Chosen so that a portrait
/// screen shows about 34 units across at the car at the start (a quarter of the field: a chaser is seen coming)
/// whatever its aspect band, the view widens as the score grows, and the follow is quick enough that the car
/// stays near the centre at top speed (it leads by speed / follow rate: 10 / 8 units).
/// Landscape windows take the widest band's angle and so see more of the field to the sides.
/// </summary>
internal static class CameraDesign
{
    /// <summary>About 69 units from the car, looking down at 60°.</summary>
    public static readonly Vector3 Offset = new(0f, 60f, -34f);
    public const float FollowSpeed = 8f;

    /// <summary>Units of distance per point: a score of 50 backs the camera away by a quarter.</summary>
    public const float PlayerScoreInfluence = 0.35f;

    // Vertical angles: narrower screens get a taller angle so that all show about the same width.
    public const float ViewFor9x18 = 56f;
    public const float ViewFor9x175 = 52f;
    public const float ViewFor9x165 = 50f;
    public const float ViewFor9x16 = 47f;

    public const float NearClip = 0.3f;
    public const float FarClip = 600f;
}
