namespace Engine.Window.Rendering;

/// <summary>
/// One scene shader in its two forms, with fog and without (see <see cref="SceneShaderSource.WithFog"/>). The form
/// without fog is compiled at once (a driver that cannot compile it fails where the renderer is made), the fogged
/// one the first time a camera with fog needs it, so a scene without fog never compiles it.
/// </summary>
internal sealed class FogShaderPair : IDisposable
{
    private readonly string vertexSource;
    private readonly string fragmentSource;
    private readonly ShaderProgram clear;
    private ShaderProgram? fogged;

    public FogShaderPair(string vertexSource, string fragmentSource)
    {
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        clear = new ShaderProgram(vertexSource, fragmentSource);
    }

    /// <summary>The form for the camera being drawn.</summary>
    public ShaderProgram For(in CameraPass pass) =>
        pass.FogMode == 0
            ? clear
            : fogged ??= new ShaderProgram(SceneShaderSource.WithFog(vertexSource), SceneShaderSource.WithFog(fragmentSource));

    public void Dispose()
    {
        clear.Dispose();
        fogged?.Dispose();
        fogged = null;
    }
}
