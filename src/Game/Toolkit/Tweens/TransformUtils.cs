using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Utilities;

/// <summary>
/// Transform tweens: move, turn and scale a transform towards a target over seconds, one step per frame, as
/// routines on the shared routine host. Started tweens are registered by transform and kind (position, rotation,
/// scale), so a new tween of a kind stops the running one of that kind on that transform while other kinds run on.
/// The registry belongs to the transform's world, which outlives its scene loads.
/// A zero or negative time finishes at once: the target is written and the completion action runs, for every
/// kind (a turn about a point then turns by its whole angle in one step).
/// </summary>
public static class TransformUtils
{
    private enum CoroutineType
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
    }

    /// <summary>Registered tweens of the current world (running, or ended and not yet replaced).</summary>
    internal static int RegisteredCount =>
        ActiveRoutinesOf(World.Current ?? throw new InvalidOperationException("No current world to count tweens in.")).Count;

    public static Coroutine? MovePosition(this Transform t, Vector3 newPos, float time) =>
        StartActiveCoroutine(t, MovePosition(t, false, newPos, time, LerpType.Linear, null, false, null), CoroutineType.Position);

    public static Coroutine? MovePosition(this Transform t, Vector3 newPos, float time, AnimationCurve? curve) =>
        StartActiveCoroutine(t, MovePosition(t, false, newPos, time, LerpType.Linear, curve, false, null), CoroutineType.Position);

    public static Coroutine? MovePosition(this Transform t, Vector3 newPos, float time, AnimationCurve? curve, Action? postExecute) =>
        StartActiveCoroutine(t, MovePosition(t, false, newPos, time, LerpType.Linear, curve, false, postExecute), CoroutineType.Position);

    public static Coroutine? MoveLocalPosition(this Transform t, Vector3 newPos, float time) =>
        StartActiveCoroutine(t, MovePosition(t, true, newPos, time, LerpType.Linear, null, false, null), CoroutineType.Position);

    public static Coroutine? Rotate(this Transform t, Quaternion newRot, float time) =>
        StartActiveCoroutine(t, LerpRotation(t, false, newRot, time, LerpType.Linear), CoroutineType.Rotation);

    public static Coroutine? RotateLocal(this Transform t, Quaternion newRot, float time) =>
        StartActiveCoroutine(t, LerpRotation(t, true, newRot, time, LerpType.Linear), CoroutineType.Rotation);

    public static Coroutine? RotateAround(this Transform t, Vector3 pos, Vector3 axis, float angle, float time) =>
        StartActiveCoroutine(t, RotateAroundRoutine(t, pos, axis, angle, time), CoroutineType.Rotation);

    public static Coroutine? MoveScale(this Transform t, Vector3 scale, float time, Action? postExecute = null) =>
        StartActiveCoroutine(t, LerpScale(t, scale, time, null, postExecute), CoroutineType.Scale);

    public static Coroutine? MoveScale(this Transform t, Vector3 scale, float time, AnimationCurve? curve, Action? postExecute = null) =>
        StartActiveCoroutine(t, LerpScale(t, scale, time, curve, postExecute), CoroutineType.Scale);

    /// <summary>The position tween, not started; paced by physics steps when <paramref name="isFixedUpdate"/>.</summary>
    public static IEnumerator MovePosition(Transform objectTransform, bool local, Vector3 newPosition, float time,
        LerpType lerpType, AnimationCurve? curve, bool isFixedUpdate, Action? postExecute)
    {
        if (time <= 0f)
        {
            WritePosition(objectTransform, local, newPosition);
            postExecute?.Invoke();
            yield break;
        }

        var t = 0f;
        var initialPosition = local ? objectTransform.LocalPosition : objectTransform.Position;
        while (t < time)
        {
            var k = Advance(ref t, time, curve, objectTransform);
            var position = lerpType switch
            {
                LerpType.Linear => VectorUtils.Lerp(initialPosition, newPosition, k),
                LerpType.Spherical => VectorUtils.Slerp(initialPosition, newPosition, k),
                _ => throw new ArgumentOutOfRangeException(nameof(lerpType), lerpType, "Unknown interpolation kind."),
            };
            WritePosition(objectTransform, local, position);
            yield return isFixedUpdate ? WaitForFixedUpdate.Instance : null;
        }

        WritePosition(objectTransform, local, newPosition);
        postExecute?.Invoke();
    }

    /// <summary>The scale tween, not started. Its curve may overshoot: the blend is not clamped.</summary>
    public static IEnumerator LerpScale(Transform objectTransform, Vector3 targetScale, float time,
        AnimationCurve? curve = null, Action? postExecute = null)
    {
        if (time <= 0f)
        {
            if (objectTransform.Exists())
            {
                objectTransform.LocalScale = targetScale;
                postExecute?.Invoke();
            }

            yield break;
        }

        var t = 0f;
        var initialScale = objectTransform.LocalScale;
        while (t < time)
        {
            var k = Advance(ref t, time, curve, objectTransform);
            var scale = VectorUtils.LerpUnclamped(initialScale, targetScale, k);
            if (!objectTransform.Exists())
            {
                yield break;
            }

            objectTransform.LocalScale = scale;
            yield return null;
        }

        postExecute?.Invoke();
    }

    /// <summary>The rotation tween, not started; always paced by frames, without a completion action.</summary>
    public static IEnumerator LerpRotation(Transform objectTransform, bool local, Quaternion newRotation, float time,
        LerpType lerpType, AnimationCurve? curve = null)
    {
        if (time <= 0f)
        {
            WriteRotation(objectTransform, local, newRotation);
            yield break;
        }

        var t = 0f;
        var initialRotation = local ? objectTransform.LocalRotation : objectTransform.Rotation;
        while (t < time)
        {
            var k = MathUtils.Clamp01(Advance(ref t, time, curve, objectTransform));
            var rotation = lerpType switch
            {
                LerpType.Linear => QuaternionUtils.Lerp(initialRotation, newRotation, k),
                LerpType.Spherical => QuaternionUtils.Slerp(initialRotation, newRotation, k),
                _ => throw new ArgumentOutOfRangeException(nameof(lerpType), lerpType, "Unknown interpolation kind."),
            };
            WriteRotation(objectTransform, local, rotation);
            yield return null;
        }

        WriteRotation(objectTransform, local, newRotation);
    }

    /// <summary>Turns about the world point <paramref name="pos"/> around the world <paramref name="axis"/> by <paramref name="angle"/> degrees.</summary>
    public static IEnumerator RotateAroundRoutine(Transform tr, Vector3 pos, Vector3 axis, float angle, float time)
    {
        var currentAngle = 0f;
        if (angle <= 0f)
        {
            yield break;
        }

        var degPerSecond = time > 0f ? angle / time : float.PositiveInfinity;
        while (currentAngle < angle)
        {
            var step = degPerSecond * tr.World.Time.DeltaTime;
            var next = MathF.Min(angle, currentAngle + (float.IsNaN(step) ? angle : step));
            tr.RotateAround(pos, axis, next - currentAngle);
            currentAngle = next;
            yield return null;
        }
    }

    public static void SetScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };

    public static void SetScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };

    public static void SetScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };

    public static void SetPositionX(this Transform t, float x) => t.Position = t.Position with { X = x };

    public static void SetPositionY(this Transform t, float y) => t.Position = t.Position with { Y = y };

    public static void SetPositionZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };

    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    private static Coroutine? StartActiveCoroutine(Transform t, IEnumerator enumerator, CoroutineType coroutineType)
    {
        StopActiveCoroutines(t, coroutineType);
        var handle = CoroutineUtils.HostOf(t.World).StartCoroutine(enumerator);
        ActiveRoutinesOf(t.World).Add(new ActiveRoutine(handle, t, coroutineType));
        return handle;
    }

    private static void StopActiveCoroutines(Transform t, CoroutineType coroutineType)
    {
        var list = ActiveRoutinesOf(t.World);
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            // Records of destroyed transforms go too: nothing can start a tween on them again to replace them.
            var matches = record.Coroutine is null
                || !record.Transform.Exists()
                || (ReferenceEquals(record.Transform, t) && record.CoroutineType == coroutineType);
            if (matches)
            {
                if (record.Coroutine is not null)
                {
                    CoroutineUtils.HostOf(t.World).StopCoroutine(record.Coroutine);
                }
            }
            else
            {
                list[kept++] = record;
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    // The tweens that the world's transforms run, kept by the world across its scene loads.
    private static List<ActiveRoutine> ActiveRoutinesOf(World world) => world.Service(static _ => new List<ActiveRoutine>());

    /// <summary>Moves the elapsed time on by one step (never past the end) and gives the blend, through the curve if any.</summary>
    private static float Advance(ref float t, float time, AnimationCurve? curve, Transform transform)
    {
        t = MathF.Min(time, t + transform.World.Time.DeltaTime);
        var k = t / time;
        return curve is null ? k : curve.Evaluate(k);
    }

    private static void WritePosition(Transform t, bool local, Vector3 value)
    {
        if (local)
        {
            t.LocalPosition = value;
        }
        else
        {
            t.Position = value;
        }
    }

    private static void WriteRotation(Transform t, bool local, Quaternion value)
    {
        if (local)
        {
            t.LocalRotation = value;
        }
        else
        {
            t.Rotation = value;
        }
    }

    private readonly record struct ActiveRoutine(Coroutine? Coroutine, Transform Transform, CoroutineType CoroutineType);
}
