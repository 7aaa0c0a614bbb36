public static class LayerMaskUtils
{
    /// <summary>Whether the layer's bit is set in the mask; layers count modulo 32 (layer 32 is layer 0).</summary>
    public static bool InMask(this int mask, int layer) => (mask | (1 << (layer & 31))) == mask;
}
