using System.Numerics;

namespace Engine.Audio;

/// <summary>One playing instance of a sound: where it reads its clip, how fast, how loud in each ear, and its fade.</summary>
internal sealed class Voice
{
    public int Generation;
    public bool Active;
    public int Sound;
    public float[] Data = [];
    public bool Loop;
    public double Cursor;
    public double Step;
    public float Volume;
    public bool Spatial;
    public Vector3 Position;

    /// <summary>The ear gains reached at the end of the last block; the next block ramps from these.</summary>
    public float GainLeft;
    public float GainRight;

    /// <summary>Fade level 0..1, where it is heading, and how much it moves per sample frame.</summary>
    public float Fade;
    public float FadeTarget;
    public float FadeStep;

    /// <summary>When it started, in sample frames since the mixer began (older voices are let go first).</summary>
    public long StartFrame;

    /// <summary>Fading out to make room or because it was stopped: no longer counts against its sound's limit.</summary>
    public bool Releasing => FadeTarget <= 0f;
}
