using System.Numerics;

namespace Brelt.Engine.Desktop;

/// <summary>The GLSL of the lit mesh shader: one directional light, ambient light, a soft highlight, linear fog.</summary>
internal static class LitShader
{
    /// <summary>
    /// The w of 1 lets translation move the position, while the w of 0 keeps it out of the normal.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What depends on uniforms alone is worked out once on the CPU (see the helpers below), not for every pixel: on
    // a software rasteriser the fragment shader is most of a frame's cost.
    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightToward;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec3 surface;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 color;
            vec3 toEye = viewPos - worldPos;
            float d = length(toEye);
            if (surface.y > 0.5)
            {
                color = base;
            }
            else
            {
                vec3 n = normalize(worldNormal);
                vec3 v = toEye / max(d, 1e-20);
                // Faces seen from behind (open meshes, mirrored scales) are lit as their front.
                if (dot(n, v) < 0.0) n = -n;
                vec3 l = lightToward;
                // Half-wrapped diffuse keeps the shadow side soft and bright.
                float wrap = max(dot(n, l) * 0.8 + 0.2, 0.0);
                vec3 h = normalize(l + v);
                float spec = surface.x * pow(max(dot(n, h), 0.0), surface.z);
                color = base * (ambient + lightColor * wrap) + lightColor * spec * 0.35;
            }
            if (fogRange.z > 0.5)
            {
                float f = clamp((d - fogRange.x) * fogRange.y, 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    /// <summary>The light's uniform: the unit direction towards the light, from the direction it shines in.</summary>
    public static Vector3 LightToward(Vector3 direction) => -MathX.NormalizeOrZero(direction);

    /// <summary>The surface uniform: glossiness, 1 for unlit, and the highlight's exponent (8 matte to 96 glossy).</summary>
    public static Vector3 Surface(float glossiness, bool unlit) => new(glossiness, unlit ? 1f : 0f, 8f + (96f - 8f) * glossiness);

    /// <summary>The fog uniform: where it starts, one over its depth, and whether it is on.</summary>
    public static Vector3 FogRange(float start, float end, bool on) => new(start, 1f / MathF.Max(end - start, 0.0001f), on ? 1f : 0f);
}
