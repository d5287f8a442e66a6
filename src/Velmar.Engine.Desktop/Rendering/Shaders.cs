/*
 * Supplies the GLSL source that RaylibRenderer compiles into its lit shader variants. Each variant
 * pairs LitVertex with the result of LitFragment for one light count, and the renderer caches it
 * under that count. Per camera, SetLights picks the variant and fills the light arrays, ambient
 * and viewPos; per draw, emission and unlit are set. Uniforms and the instance attribute are
 * looked up by name, so renaming one here means changing the lookup too.
 */
namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// The lit instanced shader (GLSL 330): one world matrix per instance, lighting in world space with an ambient term
/// and up to eight directional or point lights (Blinn-Phong), a base colour times an optional texture, and an
/// emission colour added after lighting. The fragment shader is compiled once per light count: a software rasteriser
/// runs a loop over a uniform count and indexes uniform arrays far slower than a loop it can unroll.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Also sizes the renderer's light arrays and its variant cache, which has one extra slot for
    /// zero lights. SetLights stops collecting at this number.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The instance matrix is applied before mvp, so mvp must hold view and projection only. Normal
    /// example: scale (2, 1, 1) turns (1, 1, 0) into (0.25, 1, 0) after the division and (0.5, 1,
    /// 0) after m, still perpendicular to the stretched surface. The 1e-12 floor avoids dividing by
    /// zero on a flattened axis, and the fragment shader normalises the result.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For a rotation-and-scale matrix M = R·S the normal matrix R·S⁻¹ equals M·S⁻², and S² is the squared
            // length of each basis column: exact without shear, and far cheaper than inverting per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(scale2, vec3(1e-12)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The defines go between the version line, which must come first, and the body. For 0 lights
    /// LIGHT_COUNT is 0, so the loop never runs, while LIGHT_ARRAY is 1 because GLSL does not allow
    /// arrays of length zero.
    /// </summary>
    public static string LitFragment(int lightCount) =>
        "#version 330\n#define LIGHT_COUNT " + lightCount.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "\n#define LIGHT_ARRAY " + Math.Max(1, lightCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"
        + LitFragmentBody;

    /// <summary>
    /// In lightVector, w = 0 means xyz is the direction the light travels and w = 1 means it is a
    /// position; the alpha of lightColor carries the range. Falloff is squared: at distance 5 with
    /// range 10, k is 0.5 and attenuation 0.25, reaching 0 at the range. Normals facing away from
    /// the viewer are flipped, so back faces of double-sided materials are lit too.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec4 lightVector[LIGHT_ARRAY];
        uniform vec4 lightColor[LIGHT_ARRAY];
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                if (dot(n, v) < 0.0) n = -n;
                vec3 diffuse = ambient;
                vec3 specular = vec3(0.0);
                for (int i = 0; i < LIGHT_COUNT; i++)
                {
                    vec3 l;
                    float attenuation = 1.0;
                    if (lightVector[i].w < 0.5)
                    {
                        l = -normalize(lightVector[i].xyz);
                    }
                    else
                    {
                        vec3 d = lightVector[i].xyz - fragPosition;
                        float distance = length(d);
                        l = d / max(distance, 1e-4);
                        float k = clamp(1.0 - distance / max(lightColor[i].a, 1e-3), 0.0, 1.0);
                        attenuation = k * k;
                    }
                    float lambert = max(dot(n, l), 0.0);
                    diffuse += lightColor[i].rgb * lambert * attenuation;
                    if (lambert > 0.0)
                    {
                        vec3 h = normalize(l + v);
                        // x^32 by squaring: pow() is an exp and a log per pixel on a software rasteriser.
                        float x = max(dot(n, h), 0.0);
                        x *= x; x *= x; x *= x; x *= x; x *= x;
                        specular += lightColor[i].rgb * x * 0.3 * attenuation;
                    }
                }
                color = color * diffuse + specular;
            }
            finalColor = vec4(color + emission, base.a);
        }
        """;
}
