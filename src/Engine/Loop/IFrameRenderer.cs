namespace Engine;

/// <summary>Draws the world once per frame, after the late hooks and before end-of-frame routines.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
