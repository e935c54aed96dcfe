namespace Hexfield.Engine.Raylib;

/// <summary>The GLSL 330 programs of the 3D renderer (public so the benchmark's bare loop draws the same work).</summary>
public static class Shaders
{
    // What every vertex program of the lit family hands on and every fragment program of it reads: one set of
    // inputs, so a software rasteriser sets all their triangles up with one routine it compiles once.
    private const string VertexOutputs = """
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        """;

    private const string FragmentInputs = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        """;

    // Never taken (colDiffuse is never negative): a program that needs fewer inputs still reads them all.
    private const string ReadEveryInput = """
            if (colDiffuse.a < 0.0) finalColor = vec4(fragUv, 0.0, 0.0) + vec4(fragNormal, 0.0) + fragColor + fragLight;
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        """ + "\n" + VertexOutputs + "\n" + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many objects of one look in one call: each instance brings its own matrix.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        """ + "\n" + VertexOutputs + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord;
            // Board pieces scale evenly (a breath squashes a few per cent): the matrix itself turns the normal.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // shading: 0 lit, 1 unlit, 2 gradient. Half-Lambert keeps the side away from the sun readable; a
    // shadow takes away only the sun's share, so ambient still shows form inside it.
    public const string LitFragment = LitFragmentHead + "\n" + ShadowedSun + "\n" + LitFragmentMain;

    // Surfaces that take no shadow are drawn with this one: a software rasteriser
    // runs both sides of a branch, so the shadow map's taps cost every pixel of the program that has them.
    public const string UnshadowedLitFragment = LitFragmentHead + "\n" + UnshadowedSun + "\n" + LitFragmentMain;

    private const string LitFragmentHead = """
        #version 330
        """ + "\n" + FragmentInputs + "\n" + """
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform int shading;
        uniform vec4 color2;
        uniform float gradPosition;
        uniform float gradSpread;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float shadowStrength;
        uniform int receiveShadows;
        uniform float shadowTexel;
        out vec4 finalColor;
        """;

    private const string ShadowedSun = """
        float sunVisibility(vec3 n)
        {
            if (receiveShadows == 0 || shadowStrength <= 0.0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            float lit = 0.0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel * 0.8).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            lit /= 25.0;
            return mix(1.0, lit, shadowStrength);
        }
        """;

    // Only for surfaces with receiveShadows 0: the sun's whole share. It reads every input the shadowed program
    // reads, so a software rasteriser sets triangles up for both with one routine it compiles instead of two.
    private const string UnshadowedSun = """
        float sunVisibility(vec3 n) { return receiveShadows == 0 ? 1.0 : dot(fragLight, vec4(shadowStrength)); }
        """;

    private const string LitFragmentMain = """
        void main()
        {
            vec4 tex = texture(texture0, fragUv * uvScale + uvOffset);
            vec4 base = colDiffuse;
            if (shading == 2)
            {
                float t = clamp((fragUv.y - 0.5 + gradPosition) / max(gradSpread, 0.001) + 0.5, 0.0, 1.0);
                base = mix(color2, colDiffuse, t);
            }
            base *= tex * fragColor;
            if (shading == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -lightDir);
            float wrap = ndl * 0.5 + 0.5;
            float diffuse = wrap * wrap;
            vec3 light = ambient + lightColor * diffuse * sunVisibility(n);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // Raylib's shapes, text and pictures (the interface, labels, backdrops): raylib's own colour,
    // texel * colDiffuse * vertex colour, but with the lit programs' inputs and outputs, so a software
    // rasteriser sets their triangles up with the routine it already compiled for those.
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """ + "\n" + VertexOutputs + "\n" + """
        void main()
        {
            vec4 clip = mvp*vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragLight = clip;
            gl_Position = clip;
        }
        """;

    // The branch is never taken (colDiffuse is never negative); it reads every input as the lit programs do.
    public const string PlainFragment = """
        #version 330
        """ + "\n" + FragmentInputs + "\n" + """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texelColor = texture(texture0, fragUv);
            finalColor = texelColor*colDiffuse*fragColor;
        """ + "\n" + ReadEveryInput + "\n" + """
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The hull grows along the smooth normal (kept in the tangent) by a fixed number of pixels. A nearDepth of
    // zero or more pins it just behind the near plane (that far into the depth range), for outlines drawn on top.
    public const string OutlineVertex = OutlineInputs + """
        vec4 place(vec3 p) { return vec4(p, 1.0); }
        """ + OutlineMain;

    // The same hull for many objects of one mesh, colour and width in one call.
    public const string OutlineInstancedVertex = OutlineInputs + """
        layout(location = 10) in mat4 instanceTransform;
        vec4 place(vec3 p) { return instanceTransform * vec4(p, 1.0); }
        """ + OutlineMain;

    private const string OutlineInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;

        """;

    private const string OutlineMain = """

        uniform mat4 mvp;
        uniform vec2 viewportSize;
        uniform float widthPixels;
        uniform float nearDepth;
        """ + "\n" + VertexOutputs + "\n" + """
        void main()
        {
            vec4 clip = mvp * place(vertexPosition);
            vec4 dir = mvp * place(vertexPosition + vertexTangent.xyz * 0.01);
            vec2 screenDir = dir.xy / max(dir.w, 1e-5) - clip.xy / max(clip.w, 1e-5);
            float len = length(screenDir);
            if (len > 1e-6) clip.xy += screenDir / len * widthPixels * 2.0 / viewportSize * clip.w;
            if (nearDepth >= 0.0) clip.z = (nearDepth * 2.0 - 1.0) * clip.w;
            fragUv = vertexTexCoord;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragLight = clip;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        """ + "\n" + FragmentInputs + "\n" + """
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        """ + "\n" + ReadEveryInput + "\n" + """
        }
        """;
}
