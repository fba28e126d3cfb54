namespace BusGame.Desktop.Rendering;

/// <summary>
/// GLSL of the world: instanced (placement and tint per instance), vertex-coloured, one sun, ambient light and distance fog. Our meshes are
/// flat-shaded (one normal per face), so lighting per vertex gives the same picture as per pixel and
/// leaves software rasterisers only the fog (and, with shadow maps, one filtered depth look-up) to do per pixel.
/// The instance attributes have fixed locations, so the shadow pass's shader reads the same instance stream.
/// </summary>
internal static class Shaders
{
    /// <summary>The lit world's vertex shader; with shadows it also finds each vertex in the two shadow maps.</summary>
    public static string LitVertex(bool shadows) => Header(shadows) +
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceTint;
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float atFarPlane;
        out vec3 fragBase;
        out float fragAlpha;
        // depth along the view, which (unlike the distance to the eye) interpolates exactly across a long triangle
        out float fragDepth;
        #ifdef SHADOWS
        uniform mat4 shadowNear;
        // world units of one texel of the fine map: how far a receiver is lifted along its normal so it never shadows itself
        uniform float shadowTexel;
        out vec3 fragSun;
        out vec3 nearCoord;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float facing = dot(n, -lightDir);
            float sun = max(facing, 0.0);
            vec3 colour = vertexColor.rgb * instanceTint.rgb;
            // a little more ambient from the sky than from the ground keeps shaded sides readable
            vec3 sky = ambient * (0.85 + 0.15 * n.y);
        #ifdef SHADOWS
            fragBase = colour * mix(sky, vec3(1.0), unlit);
            fragSun = colour * lightColor * sun * (1.0 - unlit);
            float lift = 2.0 + 4.0 * (1.0 - clamp(facing, 0.0, 1.0));
            nearCoord = (shadowNear * vec4(world.xyz + n * (shadowTexel * lift), 1.0)).xyz;
        #else
            fragBase = colour * mix(sky + lightColor * sun, vec3(1.0), unlit);
        #endif
            fragAlpha = vertexColor.a * instanceTint.a;
            gl_Position = viewProjection * world;
            fragDepth = gl_Position.w;
            // the sky sits behind everything, whatever its radius
            if (atFarPlane > 0.5) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    public static string LitFragment(bool shadows) => Header(shadows) +
        """
        in vec3 fragBase;
        in float fragAlpha;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogAmount;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 fragSun;
        in vec3 nearCoord;
        // the scenery's map seen from the same sun: its coordinates are the fine map's scaled and moved
        uniform vec3 farScale;
        uniform vec3 farOffset;
        // both maps in one atlas: the moving things' square (a texel in from its edges), and the right edge of the scenery's
        uniform sampler2DShadow shadowMap;
        uniform vec4 nearBox;
        uniform float farRight;
        #endif
        void main()
        {
        #ifdef SHADOWS
            // one look-up: the fine map round the vehicles where it reaches, else the scenery's
            bool inNear = all(greaterThan(nearCoord.xy, nearBox.xy)) && all(lessThan(nearCoord.xy, nearBox.zw));
            vec3 farCoord = nearCoord * farScale + farOffset;
            vec3 s = inNear ? nearCoord : farCoord;
            // beyond the scenery's map nothing shades (a compared depth of 0 is always lit)
            if (!inNear && farCoord.x > farRight) s.z = 0.0;
            vec3 c = fragBase + fragSun * texture(shadowMap, s);
        #else
            vec3 c = fragBase;
        #endif
            float f = fogAmount * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), fragAlpha);
        }
        """;

    /// <summary>Depth only, seen from the sun: the casters of a shadow map.</summary>
    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment =
        """
        #version 330
        void main()
        {
        }
        """;

    private static string Header(bool shadows) => shadows ? "#version 330\n#define SHADOWS\n" : "#version 330\n";
}
