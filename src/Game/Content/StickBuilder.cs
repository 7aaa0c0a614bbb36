using System.Numerics;
using BlockArena.Cars;
using BlockArena.Input;
using Engine;
using Engine.UI;

namespace BlockArena.Content;

/// <summary>Builds the drawn stick: its own pixel canvas under the HUD, a faint disc and a knob, both centred on their points.</summary>
internal static class StickBuilder
{
    private static readonly Color RingColor = new(1f, 1f, 1f, 0.10f);
    private static readonly Color KnobColor = new(1f, 1f, 1f, 0.32f);
    private const float KnobSize = 52f;

    public static StickView Build(World world, SceneObject root, Player player)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = -1;
        var view = root.AddComponent<StickView>();
        view.player = player;
        view.ring = Disc(world, root.Transform, "StickRing", RingColor, 2f * 77f);
        view.knob = Disc(world, root.Transform, "StickKnob", KnobColor, KnobSize);
        return view;
    }

    private static UiRect Disc(World world, Transform parent, string name, Color color, float size)
    {
        var rect = UiKit.Rect(world, name, parent, Vector2.Zero, Vector2.Zero, new Vector2(size));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Box(rect, color, cornerRadius: size / 2f);
        rect.SceneObject.SetActive(false);
        return rect;
    }
}
