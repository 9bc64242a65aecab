namespace Busline.Desktop.Rendering;

/// <summary>Our GLSL 330 programs: the lit instanced surface (textured and plain), the sky, world-space lines, and the blur.</summary>
internal static class ShaderSources
{
    // Every mesh is drawn instanced. The instance matrix's free projective row carries the instance's colour, so
    // boxes of any colours share one draw call; the shader takes it out again before transforming. Beside it each
    // instance brings its texture placement and its layer of the array texture (and whether it is lit), so boxes of
    // any textures share one draw call as well. The lit surface
    // comes in two programs from one source: with a texture, and without one (a software rasteriser pays for every
    // texture fetch, and most of a city is plain colour). Light and colour are combined per vertex, so a pixel only
    // fetches its texel, multiplies once and blends in the fog.
    public static string LitVertex(bool textured) => (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // Placed past the window library's own attributes, and the same in both programs, so that a mesh's vertex
        // array holds the instances in one place whichever program draws it.
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceUv;
        layout(location = 15) in vec2 instanceLook;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec3 fragView;
        #ifdef TEXTURED
        out vec3 fragTexCoord;
        #endif
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The inverse transpose of rotation-times-scale without inverting: divide by the squared axis scales.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / s2));
            // Lit per vertex: exact for flat faces under a sun, and software GL shades far fewer vertices than pixels.
            // Light from the sky above keeps faces turned from the sun from going flat.
            vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
            fragColor = vec4(tint.rgb * mix(light, vec3(1.0), instanceLook.y), tint.a);
            // From the eye, so the fog's distance is one length per pixel.
            fragView = world.xyz - viewPosition;
        #ifdef TEXTURED
            fragTexCoord = vec3(vertexTexCoord * instanceUv.xy + instanceUv.zw, instanceLook.x);
        #endif
            gl_Position = mvp * world;
        }
        """;

    // fogRange is (1 / (end - start), -start / (end - start)): the fog's share is one multiply-add of the distance.
    public static string LitFragment(bool textured) => (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + """
        in vec4 fragColor;
        in vec3 fragView;
        #ifdef TEXTURED
        in vec3 fragTexCoord;
        uniform sampler2DArray texture0;
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            float f = clamp(length(fragView) * fogRange.x + fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, f), base.a);
        }
        """;

    // The sky is a quad just inside the far plane; each corner's ray from the eye, interpolated, is every pixel's view
    // direction (exact on a flat quad), so a pixel normalises one vector instead of unprojecting two points.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 eye;
        out vec3 ray;
        void main()
        {
            ray = vertexPosition - eye;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float h = dir.y;
            // One power for either side of the horizon: up to the top colour, or down to the ground's.
            float k = pow(abs(h), h > 0.0 ? 0.55 : 0.35);
            vec3 c = mix(horizonColor, h > 0.0 ? topColor : groundColor, k);
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            c += sunColor * (smoothstep(0.9992, 0.9996, s) * 1.2 + s8 * s8 * 0.25);
            finalColor = vec4(c, 1.0);
        }
        """;

    // Lines come through the batch with world-space vertices and take fog like everything else.
    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LineFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float d = distance(viewPosition, fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            float weight = 0.0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                {
                    float k = 1.0 / (1.0 + float(x * x + y * y));
                    sum += texture(texture0, fragTexCoord + vec2(x, y) * texel * radius * 0.5) * k;
                    weight += k;
                }
            finalColor = sum / weight * fragColor;
        }
        """;
}
