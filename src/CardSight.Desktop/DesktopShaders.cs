namespace CardSight.Desktop;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Attribute and matrix names are the ones the drawing
/// library binds by itself (vertexPosition, mvp, matModel, matNormal, colDiffuse, texture0); the
/// rest are set per draw from the engine's material properties, light and ambient settings.
/// </summary>
internal static class DesktopShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uTexST;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec2 uv = vertexTexCoord * uTexST.xy + uTexST.zw;
            // Mesh v runs up from the picture's bottom; texture rows are stored top first.
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What every fragment shader takes from the vertex shader and the drawing library, and gives back.
    private const string FragmentHeader = "#version 330\n" + """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + "\n";

    // Our triangles wind so that (b - a) × (c - a) points out of the surface; seen through a
    // left-handed view that is clockwise on the screen, which GL calls the back face. Faces seen
    // from behind (inside a tube, the far side of a quad) light with the normal turned over.
    private const string Lighting = """
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientEquator;
        uniform vec3 uAmbientGround;
        uniform int uAmbientFlat;
        vec3 ambient(vec3 n)
        {
            if (uAmbientFlat == 1) return uAmbientSky;
            float up = n.y;
            return up >= 0.0 ? mix(uAmbientEquator, uAmbientSky, up) : mix(uAmbientEquator, uAmbientGround, -up);
        }
        vec3 lit(vec3 albedo, vec3 n)
        {
            float d = max(dot(n, -uLightDir), 0.0);
            return albedo * (ambient(n) + uLightColor * d);
        }
        """;

    public const string Unlit = FragmentHeader + """
        void main()
        {
            finalColor = texture(texture0, fragUv) * colDiffuse * fragColor;
        }
        """;

    public const string Lit = FragmentHeader + Lighting + "\n" + """
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            finalColor = vec4(lit(albedo.rgb, n), albedo.a);
        }
        """;

    /// <summary>
    /// The shader of the contents. Appears as a sphere growing from "_Offset" (radius "_Distance" times
    /// "_Scale", moved by the global "Wireframe_Offset") with a glowing rim of "_LineSize"; "_Dissolve" and
    /// the global "CartoonDissolve" eat it away with noise. Shading is toon-like and soft: a key light from
    /// above the viewer's shoulder (so a content reads the same from any side of the desk), two soft bands,
    /// a small highlight and a rim ("_RimColor", "_RimPower") that keeps the silhouette clear over a busy
    /// camera picture. "_Unlit" 1 draws the colour flat (glows, contact shadows). The globals "GlobalAlpha",
    /// "GlobalLerp" (shaded against flat) and "AddColor" act on every content at once.
    /// </summary>
    public const string Dissolve = FragmentHeader + Lighting + "\n" + """
        uniform float _Distance;
        uniform vec4 _Offset;
        uniform float _Scale;
        uniform float _Dissolve;
        uniform vec4 _DissolveColor;
        uniform float _DissolveColorAlpha;
        uniform float _LineSize;
        uniform vec4 _RimColor;
        uniform float _RimPower;
        uniform float _Unlit;
        uniform float CartoonDissolve;
        uniform float Wireframe_Offset;
        uniform float GlobalAlpha;
        uniform float GlobalLerp;
        uniform vec4 AddColor;
        uniform vec3 uViewPos;
        uniform vec3 uKeyDir;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        void main()
        {
            float scale = max(abs(_Scale), 0.0001);
            float d = length(fragWorld - _Offset.xyz) / scale;
            float reach = _Distance + Wireframe_Offset;
            if (d > reach) discard;
            float eat = max(_Dissolve, CartoonDissolve);
            // The noise costs most of the shader on a software rasteriser; only an eaten-away surface needs it.
            float n = 1.0;
            if (eat > 0.0)
            {
                n = noise(fragWorld * 8.0 / scale);
                if (n < eat) discard;
            }
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c = albedo.rgb;
            if (_Unlit < 0.5)
            {
                vec3 nn = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
                vec3 v = normalize(uViewPos - fragWorld);
                vec3 l = -normalize(uKeyDir);
                float ndl = dot(nn, l);
                float band = smoothstep(-0.05, 0.12, ndl) * 0.32 + smoothstep(0.45, 0.6, ndl) * 0.12;
                vec3 shade = mix(vec3(0.62, 0.64, 0.78), vec3(1.0), band / 0.44);
                vec3 shaded = albedo.rgb * shade * (0.78 + band * 0.6);
                vec3 h = normalize(l + v);
                float highlight = smoothstep(0.9, 0.97, max(dot(nn, h), 0.0)) * 0.18;
                float rimPower = _RimPower > 0.0 ? _RimPower : 3.0;
                float rim = pow(1.0 - clamp(dot(nn, v), 0.0, 1.0), rimPower) * smoothstep(-0.2, 0.3, ndl + 0.3);
                shaded += highlight + _RimColor.rgb * _RimColor.a * rim;
                c = mix(albedo.rgb, shaded, GlobalLerp);
            }
            float edge = max(step(reach - _LineSize * 0.5, d) * step(0.0001, _LineSize), eat > 0.0 ? step(n, eat + 0.05) : 0.0);
            c = mix(c, _DissolveColor.rgb, edge * _DissolveColorAlpha);
            finalColor = vec4(c + AddColor.rgb, albedo.a * GlobalAlpha);
        }
        """;
}
