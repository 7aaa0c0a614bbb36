using System.Collections;
using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.CameraRig;

/// <summary>
/// Follows the player's car at an offset, smoothly and in step with the physics, and backs away along the
/// designed viewing line as the player's score grows (never coming closer than designed).
/// </summary>
public sealed class CameraMove : Behaviour
{
    public Transform? playerTransform;

    /// <summary>Camera position minus the followed point; changes with the score.</summary>
    public Vector3 offset;

    /// <summary>Follow rate, fraction per second.</summary>
    [Range(0, 100)]
    public float speed = 1f;

    /// <summary>World units of offset per point of score.</summary>
    [Range(0, 10)]
    public float playerScoreInfluence = 0.1f;

    private Vector3 direction;
    private Vector3 startOffset;

    public Vector3 Direction => direction;

    public Vector3 StartOffset => startOffset;

    public void OnPlayerScoreChanged(int value) => offset += direction * (playerScoreInfluence * value);

    protected override void OnCreate()
    {
        if (playerTransform.Exists())
        {
            var player = playerTransform.GetComponent<Player>();
            if (player.Exists())
            {
                player.PlayerScoreChanged += OnPlayerScoreChanged;
            }

            direction = VectorUtils.SafeNormalize(Transform.Position - playerTransform.Position);
        }

        startOffset = offset;
    }

    protected override void OnStart() => StartCoroutine(Follow());

    private IEnumerator Follow()
    {
        while (playerTransform.Exists())
        {
            var p = Transform.Position - offset;
            p = VectorUtils.Lerp(p, playerTransform.Position, speed * World.Time.DeltaTime);
            if (startOffset.Y > offset.Y)
            {
                offset = startOffset;
            }

            Transform.Position = p + offset;
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
