/*
 * Holds the GLSL sources that SceneRenderer builds into two programs, both ending in the same
 * Fragment stage: Vertex serves single meshes, blobs and immediate shapes, VertexInstanced the
 * batched primitives. Each vertex stage hands on a normal of any length, a shadow-map position
 * scaled to 0..1 and the view depth, and Fragment turns these into sun, shadow and fog. The five
 * out variables must keep the same names and types in both vertex stages, or one program no longer
 * links with Fragment. Uniform values belong to one program, so the renderer sets scene and shadow
 * values on both before drawing.
 */
namespace Brivolt.Desktop.Render;

/// <summary>The one lighting shader: a directional sun with its shadow map, ambient light and linear fog.</summary>
static class Shaders
{
    /// <summary>
    /// The position goes to the screen through mvp alone; matModel serves just the shadow lookup,
    /// so an error there shifts shadows and not shapes. The normal is transformed with w = 0 to
    /// keep translation out of it. Scaling by inversesqrt(n2) makes the offset exactly shadowOffset
    /// long: a normal of length 2 has n2 = 4 and is halved first. A zero normal gets no offset,
    /// since inversesqrt(0) is undefined. The 0.5 scale and shift map -1..1 to 0..1, and with no
    /// divide by w this holds only while lightVP is a projection without perspective.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowOffset;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        out vec3 fragShadow;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // Looked up a little off the surface along its normal, so a face never shades itself.
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float n2 = dot(fragNormal, fragNormal);
            vec3 off = n2 > 0.0 ? fragNormal * (shadowOffset * inversesqrt(n2)) : vec3(0.0);
            fragShadow = (lightVP * vec4(world + off, 1.0)).xyz * 0.5 + 0.5;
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
        // One fixed slot in every instanced shader: raylib leaves the mesh's vertex array pointing there after each draw.
        layout(location = 12) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float shadowOffset;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        out vec3 fragShadow;

        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * vec4(tint, 1.0);
            // Pieces are turned and stretched, never sheared: dividing by each axis' squared length inverts the stretch,
            // as the inverse transpose would, at a fraction of its cost per vertex.
            mat3 axes = mat3(model);
            fragNormal = axes * (vertexNormal / vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2])));
            vec4 world = model * vec4(vertexPosition, 1.0);
            float n2 = dot(fragNormal, fragNormal);
            vec3 off = n2 > 0.0 ? fragNormal * (shadowOffset * inversesqrt(n2)) : vec3(0.0);
            fragShadow = (lightVP * vec4(world.xyz + off, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// The wrapped sun term gives 1 at facing 1, about 0.33 at 0 and nothing from -0.5 down.
    /// Testing facing &gt; 0 before calling sunlit also keeps its division by facing valid, and the
    /// smoothstep up to 0.2 brings the shadow in gradually, with no hard line where the test flips.
    /// Unlit skips sun and shadow but not fog, and alpha passes through both untouched. Fog is the
    /// share of the surface colour kept: with a range of 10 to 30, depth 20 keeps half. The 0.001
    /// floor avoids dividing by zero when start and end coincide.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
        in vec3 fragShadow;

        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform int shadowOn;
        uniform vec2 shadowFade;
        uniform float shadowTexel;
        uniform float shadowSlope;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;

        out vec4 finalColor;

        // How much sun reaches this point: four blended comparisons on a turned grid, for a soft edge.
        float sunlit(float facing)
        {
            // Past the reach, or outside the sun's box: nothing to look up.
            if (fragDepth >= shadowFade.y || any(lessThan(fragShadow, vec3(0.0))) || any(greaterThan(fragShadow, vec3(1.0)))) return 1.0;
            float t = shadowTexel;
            // A face the sun grazes changes depth fast across the looked-up texels: it gets a larger margin.
            float slope = min(sqrt(max(1.0 - facing * facing, 0.0)) / facing, 8.0);
            vec3 p = fragShadow - vec3(0.0, 0.0, shadowSlope * slope);
            float s = texture(shadowMap, p + vec3(-0.5 * t, -1.5 * t, 0.0))
                    + texture(shadowMap, p + vec3(1.5 * t, -0.5 * t, 0.0))
                    + texture(shadowMap, p + vec3(-1.5 * t, 0.5 * t, 0.0))
                    + texture(shadowMap, p + vec3(0.5 * t, 1.5 * t, 0.0));
            // Fades out toward the end of the shaded box, so its edge never shows as a line.
            return mix(s * 0.25, 1.0, smoothstep(shadowFade.x, shadowFade.y, fragDepth));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                float n2 = dot(fragNormal, fragNormal);
                vec3 n = n2 > 0.0 ? fragNormal * inversesqrt(n2) : vec3(0.0, 1.0, 0.0);
                // Wrapped sun light: faces turned a little away still get some, so box sides never go black.
                float facing = dot(n, -lightDir);
                float sun = clamp((facing + 0.5) / 1.5, 0.0, 1.0);
                // Faces turned from the sun are shaded by their own turn; only the lit ones look the map up.
                if (shadowOn == 1 && facing > 0.0) sun *= mix(1.0, sunlit(facing), smoothstep(0.0, 0.2, facing));
                float sky = 0.5 + 0.5 * n.y;
                vec3 light = ambient * (0.85 + 0.15 * sky) + (vec3(1.0) - ambient) * sun;
                rgb *= min(light, vec3(1.15));
            }
            float fog = clamp((fogRange.y - fragDepth) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, fog), base.a);
        }
        """;
}
