using Engine;

namespace Utilities;

public static class ColorUtil
{
    public static Color SetAlpha(this Color color, float alpha) => color.WithAlpha(alpha);
}
