namespace BusGame.Desktop.Rendering;

/// <summary>
/// GLSL of the world: instanced (placement and tint per instance), vertex-coloured, one sun, ambient light and distance fog. Our meshes are
/// flat-shaded (one normal per face), so lighting per vertex gives the same picture as per pixel and
/// leaves software rasterisers only the fog to do per pixel.
/// </summary>
internal static class Shaders
{
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceTint;
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float atFarPlane;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            // a little more ambient from the sky than from the ground keeps shaded sides readable
            vec3 light = mix(ambient * (0.85 + 0.15 * n.y) + lightColor * sun, vec3(1.0), unlit);
            fragColor = vec4(vertexColor.rgb * instanceTint.rgb * light, vertexColor.a * instanceTint.a);
            gl_Position = viewProjection * world;
            // the sky sits behind everything, whatever its radius
            if (atFarPlane > 0.5) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    public const string LitFragment =
        """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            float f = fogAmount * clamp((distance(fragWorld, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;
}
