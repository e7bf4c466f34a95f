/*
 * Holds the two GLSL sources that SceneRenderer compiles into one program for its mesh renderers.
 * The vertex stage hands world-space position and normal to the fragment stage, which shades each
 * pixel; light, eye and fog values are set once per frame, colour and surface per mesh.
 * SceneRenderer finds its uniforms by name and skips a vector it can't find, so a rename on one
 * side fails without an error.
 */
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

    /// <summary>
    /// A surface.y above 0.5 skips lighting but not fog. Wrapped diffuse gives 1 facing the light,
    /// 0.2 side-on and 0 from a dot product of -0.25 down. With fog from 10 to 50, a pixel 30 away
    /// is half fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec2 surface;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base;
            }
            else
            {
                vec3 n = normalize(worldNormal);
                vec3 v = normalize(viewPos - worldPos);
                // Faces seen from behind (open meshes, mirrored scales) are lit as their front.
                if (dot(n, v) < 0.0) n = -n;
                vec3 l = -normalize(lightDir);
                // Half-wrapped diffuse keeps the shadow side soft and bright.
                float wrap = max(dot(n, l) * 0.8 + 0.2, 0.0);
                vec3 h = normalize(l + v);
                float gloss = surface.x;
                float spec = gloss * pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss));
                color = base * (ambient + lightColor * wrap) + lightColor * spec * 0.35;
            }
            if (fogParams.z > 0.5)
            {
                float d = length(viewPos - worldPos);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
