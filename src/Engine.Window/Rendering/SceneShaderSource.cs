namespace Engine.Window.Rendering;

/// <summary>
/// GLSL 330 sources of the scene shaders and the fog function they share. The shaders that fog per vertex or
/// per pixel do so only where <c>FOG</c> is defined (<see cref="WithFog"/>): without fog they carry no
/// visibility at all, which a software renderer would otherwise interpolate and mix on every pixel for nothing.
/// </summary>
internal static class SceneShaderSource
{
    /// <summary>The source with <c>FOG</c> defined (after its <c>#version</c> line, which must stay the first).</summary>
    public static string WithFog(string source)
    {
        var lineEnd = source.IndexOf('\n');
        return lineEnd < 0 ? source : source[..(lineEnd + 1)] + "#define FOG\n" + source[(lineEnd + 1)..];
    }

    // Visibility 1 = clear; mode 0 = off, else Engine.Rendering.FogMode (1 linear, 2 exp, 3 exp squared).
    private const string FogFunction = """
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogParams;

        float fogVisibility(vec3 worldPosition)
        {
            if (fogMode == 0) return 1.0;
            float dist = length(worldPosition - cameraPosition);
            float v;
            if (fogMode == 1) v = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4);
            else if (fogMode == 2) v = exp(-fogParams.x * dist);
            else v = exp(-(fogParams.x * dist) * (fogParams.x * dist));
            return clamp(v, 0.0, 1.0);
        }
        """;

    // Three 0-255 channels packed into one float as r + 256 g + 65536 b (exact in a float's 24 bits).
    private const string UnpackRgbFunction = """
        vec3 unpackRgb(float v)
        {
            return vec3(mod(v, 256.0), mod(floor(v / 256.0), 256.0), floor(v / 65536.0)) / 255.0;
        }
        """;

    /// <summary>
    /// Boxes built on the CPU in world space, already lit per face (flat colours from the vertex that ends each
    /// triangle). Each vertex also says which corner of the unit cube it is; interpolated, that gives the point on
    /// the cube, from which the fragment shader draws the outline colour along the face's border at a width
    /// measured in screen pixels (derivatives), so it stays crisp at any distance.
    /// </summary>
    public const string BoxVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec4 vertexLit;
        layout(location = 2) in vec4 vertexOutline;
        layout(location = 3) in vec4 vertexCorner;

        uniform mat4 viewProjection;
        """ + FogFunction + """

        flat out vec4 litColor;
        flat out vec4 outlineColor;
        out vec3 cubePoint;
        #ifdef FOG
        out float visibility;
        #endif

        void main()
        {
            litColor = vertexLit;
            outlineColor = vertexOutline;
            cubePoint = vertexCorner.xyz - 0.5;
            #ifdef FOG
            visibility = fogVisibility(vertexPosition);
            #endif
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BoxFragment = """
        #version 330
        flat in vec4 litColor;
        flat in vec4 outlineColor;
        in vec3 cubePoint;
        #ifdef FOG
        in float visibility;
        #endif

        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec3 perPixel = fwidth(cubePoint);
            // Across a face the coordinate of its own axis does not change: that axis has no border here.
            vec3 ownAxis = step(perPixel, vec3(1e-5));
            perPixel = max(perPixel, vec3(1e-6));
            vec3 toBorder = (0.5 - abs(cubePoint)) / perPixel;
            // About 7% of the face, one to a few pixels, but never more than 15% of a small, far face.
            vec3 width = min(clamp(0.07 / perPixel, vec3(1.0), vec3(2.5)), 0.15 / perPixel);
            vec3 d = toBorder - width + ownAxis * 1e6;
            // The outline's alpha says how much outline to draw (0 for particles).
            float edge = clamp(0.5 - min(d.x, min(d.y, d.z)), 0.0, 1.0) * outlineColor.a;
            vec3 color = mix(litColor.rgb, outlineColor.rgb, edge);
            #ifdef FOG
            color = mix(fogColor, color, visibility);
            #endif
            finalColor = vec4(color, litColor.a);
        }
        """;

    /// <summary>
    /// Instanced spheres: each instance carries the rows of its object-to-world matrix and its body and outline
    /// colours; lit per pixel, with the outline colour along the silhouette.
    /// </summary>
    public const string SphereVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        layout(location = 13) in vec4 instanceBody;
        layout(location = 14) in vec4 instanceOutline;

        uniform mat4 viewProjection;
        """ + FogFunction + """

        out vec3 worldPosition;
        out vec3 worldNormal;
        #ifdef FOG
        out float visibility;
        #endif
        flat out vec4 bodyColor;
        flat out vec4 outlineColor;

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            worldPosition = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            worldNormal = vec3(dot(instanceRow0.xyz, vertexNormal), dot(instanceRow1.xyz, vertexNormal),
                               dot(instanceRow2.xyz, vertexNormal));
            #ifdef FOG
            visibility = fogVisibility(worldPosition);
            #endif
            bodyColor = instanceBody;
            outlineColor = instanceOutline;
            gl_Position = viewProjection * vec4(worldPosition, 1.0);
        }
        """;

    public const string SphereFragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        #ifdef FOG
        in float visibility;
        #endif
        flat in vec4 bodyColor;
        flat in vec4 outlineColor;

        uniform vec3 cameraPosition;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(worldNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = bodyColor.rgb * (ambient * (0.8 + 0.2 * sky) + (1.0 - ambient) * diffuse * lightColor);

            // |cos| falls to 0 at the silhouette; divided by its change per pixel it is the distance in pixels.
            float facing = abs(dot(n, normalize(cameraPosition - worldPosition)));
            float edge = clamp(2.5 - facing / max(fwidth(facing), 1e-4), 0.0, 1.0) * outlineColor.a;
            vec3 color = mix(lit, outlineColor.rgb, edge);
            #ifdef FOG
            color = mix(fogColor, color, visibility);
            #endif
            finalColor = vec4(color, bodyColor.a);
        }
        """;

    /// <summary>
    /// Boxes as points (<see cref="ImpostorBatch"/>): each pixel of the point casts a ray into the box's unit
    /// cube, keeps the face it enters (or is dropped when it misses), and writes that point's own depth, so boxes
    /// meet each other and triangle-drawn things correctly. Colours come lit and fogged.
    /// </summary>
    public const string ImpostorVertex = """
        #version 330
        layout(location = 0) in vec4 pointCenter;
        layout(location = 1) in vec3 pointOrigin;
        layout(location = 2) in vec3 pointDirection;
        layout(location = 3) in vec3 pointStepX;
        layout(location = 4) in vec3 pointStepY;
        layout(location = 5) in vec4 pointColors;
        layout(location = 6) in float pointOutlineStrength;

        flat out vec3 rayOrigin;
        flat out vec3 rayDirection;
        flat out vec3 rayStepX;
        flat out vec3 rayStepY;
        flat out vec4 colors;
        flat out vec2 alphaAndOutline;

        void main()
        {
            rayOrigin = pointOrigin;
            rayDirection = pointDirection;
            rayStepX = pointStepX;
            rayStepY = pointStepY;
            colors = pointColors;
            alphaAndOutline = vec2(pointCenter.z, pointOutlineStrength);
            gl_PointSize = pointCenter.w;
            gl_Position = vec4(pointCenter.xy, 0.0, 1.0);
        }
        """;

    public const string ImpostorFragment = """
        #version 330
        flat in vec3 rayOrigin;
        flat in vec3 rayDirection;
        flat in vec3 rayStepX;
        flat in vec3 rayStepY;
        flat in vec4 colors;
        flat in vec2 alphaAndOutline;

        uniform vec2 viewportSize;
        // x, y: the projection's depth terms (clip z = x * eye z + y); z: 1 for perspective, 0 for orthographic.
        uniform vec3 projectionDepth;

        out vec4 finalColor;
        """ + UnpackRgbFunction + """

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewportSize * 2.0 - 1.0;
            vec3 step = ndc.x * rayStepX + ndc.y * rayStepY;
            bool perspective = projectionDepth.z > 0.5;
            vec3 o = perspective ? rayOrigin : rayOrigin + step;
            vec3 d = perspective ? rayDirection + step : rayDirection;

            // Slab test against the unit cube: the ray enters at the largest of the near-side crossings.
            vec3 inv = 1.0 / d;
            vec3 t0 = (-0.5 - o) * inv;
            vec3 t1 = (0.5 - o) * inv;
            vec3 near3 = min(t0, t1);
            vec3 far3 = max(t0, t1);
            float tNear = max(max(near3.x, near3.y), near3.z);
            float tFar = min(min(far3.x, far3.y), far3.z);
            if (tNear > tFar || tFar < 0.0)
            {
                discard;
            }

            vec3 p = o + d * tNear;
            vec3 ownAxis = vec3(near3.x == tNear, near3.y == tNear && near3.x != tNear, near3.z == tNear && near3.x != tNear && near3.y != tNear);
            float face = ownAxis.x > 0.5 ? colors.x : (ownAxis.y > 0.5 ? colors.y : colors.z);

            vec3 perPixel = max(fwidth(p), vec3(1e-6));
            vec3 toBorder = (0.5 - abs(p)) / perPixel;
            // About 7% of the face, one to a few pixels, but never more than 15% of a small, far face.
            vec3 width = min(clamp(0.07 / perPixel, vec3(1.0), vec3(2.5)), 0.15 / perPixel);
            vec3 e = toBorder - width + ownAxis * 1e6;
            float edge = clamp(0.5 - min(e.x, min(e.y, e.z)), 0.0, 1.0) * alphaAndOutline.y;

            // The ray's parameter is the distance along the camera's forward axis: eye z is its negative.
            float eyeZ = -tNear;
            float clipZ = projectionDepth.x * eyeZ + projectionDepth.y;
            float ndcZ = perspective ? clipZ / -eyeZ : clipZ;
            gl_FragDepth = ndcZ * 0.5 + 0.5;
            finalColor = vec4(mix(unpackRgb(face), unpackRgb(colors.w), edge), alphaAndOutline.x);
        }
        """;

    /// <summary>
    /// Spheres as points (<see cref="SphereImpostorBatch"/>): each pixel casts a ray at the sphere, is dropped
    /// when it misses, and is lit, outlined and fogged as the mesh spheres are, writing the hit point's own depth.
    /// The rays' directions are the camera's, the same for every sphere, so they come as uniforms.
    /// </summary>
    public const string SphereImpostorVertex = """
        #version 330
        layout(location = 0) in vec4 pointCenter;
        layout(location = 1) in vec4 pointSphere;
        layout(location = 2) in vec3 pointColors;

        flat out vec4 sphere;
        flat out vec4 colors;

        void main()
        {
            sphere = pointSphere;
            colors = vec4(pointColors, pointCenter.z);
            gl_PointSize = pointCenter.w;
            gl_Position = vec4(pointCenter.xy, 0.0, 1.0);
        }
        """;

    public const string SphereImpostorFragment = """
        #version 330
        flat in vec4 sphere;
        flat in vec4 colors;

        uniform vec2 viewportSize;
        // x, y: the projection's depth terms (clip z = x * eye z + y); z: 1 for perspective, 0 for orthographic.
        uniform vec3 projectionDepth;
        // The camera's forward axis, and its right and up axes per unit of normalized device coordinates.
        uniform vec3 rayForward;
        uniform vec3 rayStepX;
        uniform vec3 rayStepY;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 fogColor;
        """ + FogFunction + """

        out vec4 finalColor;
        """ + UnpackRgbFunction + """

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewportSize * 2.0 - 1.0;
            vec3 step = ndc.x * rayStepX + ndc.y * rayStepY;
            bool perspective = projectionDepth.z > 0.5;
            // Ray from the camera, relative to the sphere's centre.
            vec3 o = perspective ? sphere.xyz : sphere.xyz + step;
            vec3 d = perspective ? rayForward + step : rayForward;
            float r = sphere.w;

            // The ray's closest approach to the centre: past the radius it misses. Its change per pixel gives the
            // distance to the silhouette in pixels; taken before the discard, while the neighbours still run.
            float dd = dot(d, d);
            float tMiddle = -dot(o, d) / dd;
            vec3 closest = o + d * tMiddle;
            float h2 = dot(closest, closest);
            float h = sqrt(h2);
            float toSilhouette = (r - h) / max(fwidth(h), 1e-6);
            if (h2 > r * r)
            {
                discard;
            }

            float t = tMiddle - sqrt((r * r - h2) / dd);
            vec3 local = o + d * t;
            vec3 n = local / r;

            float diffuse = max(dot(n, -lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 body = unpackRgb(colors.x);
            vec3 lit = body * (ambient * (0.8 + 0.2 * sky) + (1.0 - ambient) * diffuse * lightColor);
            float edge = clamp(2.0 - toSilhouette, 0.0, 1.0) * colors.z;
            vec3 color = mix(lit, unpackRgb(colors.y), edge);

            // The ray's parameter is the distance along the camera's forward axis: eye z is its negative.
            float eyeZ = -t;
            float clipZ = projectionDepth.x * eyeZ + projectionDepth.y;
            float ndcZ = perspective ? clipZ / -eyeZ : clipZ;
            gl_FragDepth = ndcZ * 0.5 + 0.5;
            #ifdef FOG
            color = mix(fogColor, color, fogVisibility(cameraPosition - sphere.xyz + local));
            #endif
            finalColor = vec4(color, colors.w);
        }
        """;

    public const int InstanceRow0Location = 10;
    public const int InstanceBodyLocation = 13;
    public const int InstanceOutlineLocation = 14;
}
