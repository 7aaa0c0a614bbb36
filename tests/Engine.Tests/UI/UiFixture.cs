using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with a screen of a chosen size, the UI event system and one canvas; drives the pointer frame by frame.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        World = new World();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Events = UiEventSystem.Install(World);
        Canvas = UiFactory.CreateCanvas(World);
    }

    public World World { get; }

    public UiEventSystem Events { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public void Press(Vector2 at)
    {
        World.Input.QueuePointerPosition(at);
        World.Input.QueuePointerDown();
        World.RunFrame(1f / 60f);
    }

    public void MoveTo(Vector2 at)
    {
        World.Input.QueuePointerPosition(at);
        World.RunFrame(1f / 60f);
    }

    public void Release(Vector2? at = null)
    {
        if (at is { } p)
        {
            World.Input.QueuePointerPosition(p);
        }

        World.Input.QueuePointerUp();
        World.RunFrame(1f / 60f);
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }
}
