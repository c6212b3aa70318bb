namespace Quillmore.Desktop.Rendering;

/// <summary>
/// The one shader every surface of the board is drawn with: a texture tinted by the material's colour,
/// a directional light from the upper left plus ambient light, optional unlit drawing and glow, and
/// texture coordinates either from the mesh (scaled and offset by "_MainTex_ST") or from the world's
/// ground plane (scrolling surfaces such as the abyss). Two-tone surfaces (hint markers) take their colour
/// from the picture's red channel, between a highlight colour and the tint.
/// </summary>
public static class SurfaceShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // xy uv scale, zw uv offset
        uniform vec4 uvTransform;
        // x: 1 = take uv from the world's ground plane, y: tiling, zw: scroll offset
        uniform vec4 uvWorld;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec2 meshUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec2 groundUv = vec2(world.x, -world.z) * uvWorld.y + uvWorld.zw;
            fragTexCoord = mix(meshUv, groundUv, uvWorld.x);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // towards the light, in world space
        uniform vec3 lightDir;
        // the camera's viewing direction, in world space
        uniform vec3 viewDir;
        // x: unlit (0 or 1), y: glow strength, z: two tones (0 or 1)
        uniform vec4 shading;
        // the second colour of two-tone surfaces
        uniform vec4 colHighlight;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse;
            if (shading.z > 0.5) base = vec4(mix(colHighlight.rgb, colDiffuse.rgb, texel.r), texel.a * colDiffuse.a);
            vec3 n = normalize(fragNormal);
            // Faces seen from behind (flat shapes, mirrored scales) light as their visible side.
            if (dot(n, viewDir) > 0.0) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 lit = base.rgb * (0.52 + 0.55 * diffuse);
            vec3 colour = mix(lit, base.rgb, shading.x) + base.rgb * shading.y;
            finalColor = vec4(colour, base.a);
        }
        """;
}
