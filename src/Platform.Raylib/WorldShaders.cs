namespace Hearth.Platform.Raylib;

/// <summary>
/// The world's two shaders: the same light (a directional sun with a soft roll-off of bright faces, ambient) and
/// fog toward the horizon. The smooth one takes the vertex normal; the faceted one takes the face's own normal
/// from the change of position across the pixel and the colour of the triangle's last corner, so faceted
/// meshes share vertices between their faces and carry no normals at all.
/// </summary>
public static class WorldShaders
{
    public const string SmoothVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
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

    public const string SmoothFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragView;
        uniform vec4 colDiffuse;
        """ + "\n" + Shading + """
        void main()
        {
            finalColor = shade(fragColor * colDiffuse, normalize(fragNormal), fragView);
        }
        """;

    public const string FacetedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        flat out vec4 fragColor;
        out vec3 fragView;
        void main()
        {
            fragView = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPos;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FacetedFragment = """
        #version 330
        flat in vec4 fragColor;
        in vec3 fragView;
        uniform vec4 colDiffuse;
        """ + "\n" + Shading + """
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragView), dFdy(fragView)));
            // The screen's two directions across the face give its normal turned toward the eye, which is the
            // outside of every face drawn (back faces are culled); the check keeps that whatever way y runs.
            if (dot(n, fragView) > 0.0) n = -n;
            finalColor = shade(fragColor * colDiffuse, n, fragView);
        }
        """;

    private const string Shading = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        vec4 shade(vec4 base, vec3 n, vec3 view)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            // Bright sunlit faces roll off softly instead of clipping to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, vec3(0.8)) + 0.2 * (1.0 - exp(-over / 0.2));
            float fog = clamp((length(view) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }

        """;
}
