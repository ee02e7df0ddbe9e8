namespace Hearth.Platform.Raylib;

/// <summary>
/// The world's shaders, one light for all: a directional sun with ambient, bright faces rolling off softly
/// instead of clipping to white, and fog toward the horizon. Where a triangle has one normal at all three
/// corners its light is the same all over it, so it is worked out once per vertex instead of once per pixel
/// (the software renderer spends most of a frame shading pixels); only the fog is left to each pixel:
/// <list type="bullet">
/// <item><b>Smooth</b>: normals vary across the triangle; everything per pixel.</item>
/// <item><b>Planar</b>: one normal, colours graded (the sea): the light per vertex, the roll-off and fog per pixel.</item>
/// <item><b>Faceted</b>: one normal and one colour: the finished colour comes from the triangle's last corner,
/// so the other corners may be shared with the faces around them.</item>
/// </list>
/// All three give the same colours as the smooth one for their triangles.
/// </summary>
public static class WorldShaders
{
    private const string Uniforms = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;

        """;

    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        """;

    private const string Light = """
        vec3 light(vec3 n)
        {
            return ambient + lightColor * max(dot(n, -lightDir), 0.0);
        }

        vec3 rollOff(vec3 lit)
        {
            // Bright sunlit faces roll off softly instead of clipping to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            return min(lit, vec3(0.8)) + 0.2 * (1.0 - exp(-over / 0.2));
        }

        vec3 fogged(vec3 lit, vec3 view)
        {
            float fog = clamp((length(view) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog));
        }

        """;

    public const string SmoothVertex = VertexInputs + Uniforms + """
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragView;
        void main()
        {
            fragView = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPos;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SmoothFragment = "#version 330\n" + Uniforms + Light + """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragView;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 lit = rollOff(base.rgb * light(normalize(fragNormal)));
            finalColor = vec4(fogged(lit, fragView), base.a);
        }
        """;

    public const string PlanarVertex = VertexInputs + Uniforms + Light + """
        out vec4 fragLit;
        out vec3 fragView;
        void main()
        {
            fragView = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPos;
            vec4 base = vertexColor * colDiffuse;
            // Linear in the colour, so it blends across the triangle exactly as the colours do.
            fragLit = vec4(base.rgb * light(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlanarFragment = "#version 330\n" + Uniforms + Light + """
        in vec4 fragLit;
        in vec3 fragView;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fogged(rollOff(fragLit.rgb), fragView), fragLit.a);
        }
        """;

    public const string FacetedVertex = VertexInputs + Uniforms + Light + """
        flat out vec4 fragLit;
        out vec3 fragView;
        void main()
        {
            fragView = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPos;
            vec4 base = vertexColor * colDiffuse;
            fragLit = vec4(rollOff(base.rgb * light(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz))), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FacetedFragment = "#version 330\n" + Uniforms + Light + """
        flat in vec4 fragLit;
        in vec3 fragView;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fogged(fragLit.rgb, fragView), fragLit.a);
        }
        """;

    /// <summary>
    /// The same three shaders with the fog worked out at each vertex instead of each pixel, what the world pass
    /// draws with: the fog follows the distance over a couple of hundred metres and starts well beyond the near
    /// islands, so across one triangle it is as good as linear and the picture keeps to within a step of 255,
    /// while each pixel is spared a square root and a smoothstep, and the renderer one interpolated vector. Graded
    /// flat triangles (the sea, all the view behind the islands) roll their bright light off at each vertex too:
    /// their colours change slowly across a triangle, where the roll-off's bend is a step or two at most, and
    /// their pixels are left a blend alone. The plain ones above stay the baseline a benchmark draws with.
    /// </summary>
    public static class VertexFog
    {
        private const string Fog = """
            float fogAt(vec3 view)
            {
                float fog = clamp((length(view) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                return fog * fog * (3.0 - 2.0 * fog);
            }

            """;

        public const string SmoothVertex = VertexInputs + Uniforms + Fog + """
            out vec3 fragNormal;
            out vec4 fragColor;
            out float fragFog;
            void main()
            {
                fragFog = fogAt((matModel * vec4(vertexPosition, 1.0)).xyz - viewPos);
                fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        public const string SmoothFragment = "#version 330\n" + Uniforms + Light + """
            in vec3 fragNormal;
            in vec4 fragColor;
            in float fragFog;
            out vec4 finalColor;
            void main()
            {
                vec4 base = fragColor * colDiffuse;
                vec3 lit = rollOff(base.rgb * light(normalize(fragNormal)));
                finalColor = vec4(mix(lit, fogColor, fragFog), base.a);
            }
            """;

        public const string PlanarVertex = VertexInputs + Uniforms + Light + Fog + """
            out vec4 fragLit;
            out float fragFog;
            void main()
            {
                fragFog = fogAt((matModel * vec4(vertexPosition, 1.0)).xyz - viewPos);
                vec4 base = vertexColor * colDiffuse;
                fragLit = vec4(rollOff(base.rgb * light(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz))), base.a);
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        public const string PlanarFragment = "#version 330\n" + Uniforms + """
            in vec4 fragLit;
            in float fragFog;
            out vec4 finalColor;
            void main()
            {
                finalColor = vec4(mix(fragLit.rgb, fogColor, fragFog), fragLit.a);
            }
            """;

        public const string FacetedVertex = VertexInputs + Uniforms + Light + Fog + """
            flat out vec4 fragLit;
            out float fragFog;
            void main()
            {
                fragFog = fogAt((matModel * vec4(vertexPosition, 1.0)).xyz - viewPos);
                vec4 base = vertexColor * colDiffuse;
                fragLit = vec4(rollOff(base.rgb * light(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz))), base.a);
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        public const string FacetedFragment = "#version 330\n" + Uniforms + """
            flat in vec4 fragLit;
            in float fragFog;
            out vec4 finalColor;
            void main()
            {
                finalColor = vec4(mix(fragLit.rgb, fogColor, fragFog), fragLit.a);
            }
            """;
    }
}
