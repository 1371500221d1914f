namespace Brivolt.Desktop.Render;

/// <summary>The one lighting shader: a directional sun, ambient light and linear fog.</summary>
static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Clip-space w is the view depth for meshes and for immediate-mode batches alike.
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// For many plain opaque shapes in one draw: each instance's matrix carries its colour in the bottom row,
    /// which an affine transform leaves unused (always 0, 0, 0, 1).
    /// </summary>
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;

        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * vec4(tint, 1.0);
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                float n2 = dot(fragNormal, fragNormal);
                vec3 n = n2 > 0.0 ? fragNormal * inversesqrt(n2) : vec3(0.0, 1.0, 0.0);
                // Wrapped sun light: faces turned a little away still get some, so box sides never go black.
                float sun = clamp((dot(n, -lightDir) + 0.5) / 1.5, 0.0, 1.0);
                float sky = 0.5 + 0.5 * n.y;
                vec3 light = ambient * (0.85 + 0.15 * sky) + (vec3(1.0) - ambient) * sun;
                rgb *= min(light, vec3(1.15));
            }
            float fog = clamp((fogRange.y - fragDepth) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, fog), base.a);
        }
        """;
}
