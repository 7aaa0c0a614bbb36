namespace Engine.Window;

/// <summary>Draws 2D content (the UI) over the 3D view, inside the frame's drawing pass.</summary>
public interface IOverlayDrawer
{
    void Draw(World world);
}
