/*
 * Turns a vertex and fragment source pair into a GPU program and feeds it one camera's values per
 * pass. The constructor needs a live OpenGL context, compiles the pair and stores uniform
 * locations; SetCamera later writes a CameraPass through them. The order of calls is Bind,
 * SetCamera, draw, Unbind, because uniform writes go to whichever program is bound at that moment.
 * The instance owns the GPU program until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// A compiled shader with the uniforms the scene shaders share (view-projection, camera, light, fog, viewport, ray axes), their
/// locations looked up once so that setting them each frame allocates nothing.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Not readonly, since Dispose resets it to default so that a second call finds Id 0 and does
    /// nothing.
    /// </summary>
    private Shader shader;
    /// <summary>
    /// Each location is -1 when the linked program has no active uniform of that name, so the names
    /// looked up in the constructor must match the GLSL declarations exactly.
    /// </summary>
    private readonly int viewProjection;
    private readonly int cameraPosition;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int ambient;
    private readonly int fogMode;
    private readonly int fogParams;
    private readonly int fogColor;
    private readonly int viewportSize;
    private readonly int projectionDepth;
    private readonly int rayForward;
    private readonly int rayStepX;
    private readonly int rayStepY;

    public ShaderProgram(string vertexSource, string fragmentSource)
    {
        shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // On a failed build raylib can hand back its own default shader, which passes the validity
        // test, so the id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("A scene shader did not compile; OpenGL 3.3 is needed.");
        }

        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        fogMode = Raylib.GetShaderLocation(shader, "fogMode");
        fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        viewportSize = Raylib.GetShaderLocation(shader, "viewportSize");
        projectionDepth = Raylib.GetShaderLocation(shader, "projectionDepth");
        rayForward = Raylib.GetShaderLocation(shader, "rayForward");
        rayStepX = Raylib.GetShaderLocation(shader, "rayStepX");
        rayStepY = Raylib.GetShaderLocation(shader, "rayStepY");
    }

    public void Bind() => Rlgl.EnableShader(shader.Id);

    public void Unbind() => Rlgl.DisableShader();

    /// <summary>Sets the per-camera uniforms; the shader must be bound. Uniforms a shader lacks are skipped.</summary>
    public void SetCamera(in CameraPass pass)
    {
        // Rlgl hands raylib's matrix fields to OpenGL unchanged and OpenGL multiplies column vectors, so the
        // row-vector (System.Numerics) matrix goes over transposed.
        if (viewProjection >= 0)
        {
            Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(pass.ViewProjection));
        }

        SetVec3(cameraPosition, pass.CameraPosition);
        SetVec3(lightDirection, pass.Light.Direction);
        SetVec3(lightColor, pass.Light.Color);
        SetFloat(ambient, pass.Light.Ambient);
        SetInt(fogMode, pass.FogMode);
        SetVec3(fogParams, pass.FogParams);
        SetVec3(fogColor, pass.FogColor);
        if (viewportSize >= 0)
        {
            // Copied to a local because the native call takes a pointer, and a local's address can
            // be taken without pinning.
            var v = pass.Viewport;
            Rlgl.SetUniform(viewportSize, &v, (int)ShaderUniformDataType.Vec2, 1);
        }

        // With row vectors, clip z = M33 * eye z + M43; the shader reads the third component as
        // perspective when it exceeds 0.5.
        SetVec3(projectionDepth, new Vector3(pass.Projection.M33, pass.Projection.M43, pass.Orthographic ? 0f : 1f));
        SetVec3(rayForward, pass.CameraForward);
        // Projection scales eye x by M11, so dividing undoes it: with M11 = 2, the right edge (ndc
        // 1) lies 0.5 units right per unit of depth in perspective.
        SetVec3(rayStepX, pass.CameraRight / pass.Projection.M11);
        SetVec3(rayStepY, pass.CameraUp / pass.Projection.M22);
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }

    /// <summary>
    /// The by-value parameter lives on the stack, so its address stays valid for the call.
    /// </summary>
    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private static void SetInt(int location, int value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }
}
