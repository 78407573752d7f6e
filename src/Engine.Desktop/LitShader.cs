using System.Numerics;
using Raylib_cs;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The world's shading: one warm sun from the upper left, about a third ambient, the emission colour added,
/// texture offset and scale, and distance fog toward the sky. One variant takes a matrix per instance.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Per pixel (Nice): the normal and position go to the fragment stage, which works out sun and fog.
    // Per vertex (Fast): everything but the picture is worked out at the corners and blended across: the light for
    // each face that can be seen (the back only on two-sided surfaces) with the colours folded in, and how far into the fog the corner lies (left unclamped, so a
    // triangle reaching into the fog blends it right; the ground is cut into cells small enough for distance
    // blended from their corners). A software renderer pays for every value a pixel reads.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float lit;
        out vec2 fragTexCoord;
        #ifdef PER_VERTEX
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 tintFront;
        #ifdef TWO_SIDED
        out vec4 tintBack;
        #endif
        out float fogDepth;
        #else
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 world = vec3(model * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
        #ifdef PER_VERTEX
            vec3 n = normalize(mat3(model) * vertexNormal);
            float sun = dot(n, -lightDir);
            vec4 c = vertexColor * colDiffuse;
            tintFront = c * vec4(mix(vec3(1.0), vec3(ambient) + lightColor * max(sun, 0.0) * (1.0 - ambient), lit), 1.0);
        #ifdef TWO_SIDED
            tintBack = c * vec4(mix(vec3(1.0), vec3(ambient) + lightColor * max(-sun, 0.0) * (1.0 - ambient), lit), 1.0);
        #endif
            fogDepth = (length(world - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        #else
            fragPosition = world;
            fragColor = vertexColor;
            fragNormal = mat3(model) * vertexNormal;
        #endif
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 emission;
        uniform vec4 fogColor;
        #ifdef PER_VERTEX
        in vec4 tintFront;
        #ifdef TWO_SIDED
        in vec4 tintBack;
        #endif
        in float fogDepth;
        #else
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float lit;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef PER_VERTEX
        #ifdef TWO_SIDED
            vec4 tint = gl_FrontFacing ? tintFront : tintBack;
        #else
            vec4 tint = tintFront;
        #endif
            float f = clamp(fogDepth, 0.0, 1.0) * fogColor.a;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            vec4 tint = colDiffuse * fragColor * vec4(mix(vec3(1.0), vec3(ambient) + lightColor * sun * (1.0 - ambient), lit), 1.0);
            float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
        #endif
        #ifdef NO_TEXTURE
            vec4 base = tint;
        #else
            vec4 base = texture(texture0, fragTexCoord) * tint;
        #endif
            finalColor = vec4(mix(base.rgb + emission.rgb, fogColor.rgb, f), base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int _emission, _uv, _lightDir, _lightColor, _ambient, _lit, _viewPos, _fogColor, _fogRange;

    /// <param name="textured">False for surfaces with no picture: their white texel is left unread, which spares the
    /// software renderer a filtered read for every pixel of them.</param>
    /// <param name="twoSided">False for surfaces whose back faces are culled: per vertex, their back's light is left out.</param>
    public LitShader(bool instanced, bool perVertex, bool textured = true, bool twoSided = true)
    {
        string defines = (instanced ? "#define INSTANCED\n" : "") + (perVertex ? "#define PER_VERTEX\n" : "") +
                         (textured ? "" : "#define NO_TEXTURE\n") + (twoSided ? "#define TWO_SIDED\n" : "");
        string vs = Vertex.Replace("#version 330\n", "#version 330\n" + defines);
        string fs = Fragment.Replace("#version 330\n", "#version 330\n" + defines);
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _uv = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public bool Valid => Shader.Id != 0;

    /// <summary>Sun, ambient and fog for one camera's pass; directions and points in the GPU's space.</summary>
    public void SetScene(Vector3 lightDirGpu, Vector3 lightColor, float ambient, Vector3 viewPosGpu, Vector4 fogColor, Vector2 fogRange)
    {
        Set3(_lightDir, Vector3.Normalize(lightDirGpu));
        Set3(_lightColor, lightColor);
        Set1(_ambient, ambient);
        Set3(_viewPos, viewPosGpu);
        Set4(_fogColor, fogColor);
        Set2(_fogRange, fogRange);
    }

    public void SetSurface(Vector4 emission, Vector2 uvOffset, Vector2 uvScale, bool lit)
    {
        Set4(_emission, emission);
        Set4(_uv, new Vector4(uvOffset, uvScale.X, uvScale.Y));
        Set1(_lit, lit ? 1f : 0f);
    }

    private void Set1(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
    private void Set2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    private void Set3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    private void Set4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}
