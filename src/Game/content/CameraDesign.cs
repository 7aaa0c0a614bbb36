using System.Numerics;

namespace BlockArena.Content;

/// <summary>The following camera's designer values: above and behind the car, looking at it.</summary>
internal static class CameraDesign
{
    public static readonly Vector3 Offset = new(0f, 30f, -20f);
    public const float FollowSpeed = 3f;
    public const float PlayerScoreInfluence = 0.1f;

    public const float ViewFor9x18 = 41f;
    public const float ViewFor9x175 = 38f;
    public const float ViewFor9x165 = 35.5f;
    public const float ViewFor9x16 = 33f;

    public const float NearClip = 0.3f;
    public const float FarClip = 400f;
}
