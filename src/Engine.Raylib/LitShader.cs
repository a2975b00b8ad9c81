using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The one shader of the 3D view: a directional light over sky/horizon/ground ambient, texture offset and
/// scale, linear distance fog, and an unlit mode for shadow discs. Flat shading comes from the meshes' face normals.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws carry the model matrix per instance; normals go through its inverse transpose here.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float up = n.y;
                vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
                float diffuse = max(dot(n, lightDir), 0.0);
                color = base.rgb * (ambient + lightColor * diffuse);
            }
            float d = length(fragPosition - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private readonly int _texST;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientEquator;
    private readonly int _ambientGround;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _viewPos;
    private readonly int _unlit;
    private Vector4 _lastTexST = new(float.NaN);
    private int _lastUnlit = -1;

    public LitShader(Diagnostics.Log log, bool instanced)
    {
        Shader = LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        IsLit = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (IsLit && instanced)
        {
            unsafe
            {
                // raylib feeds per-instance matrices to the attribute at the model-matrix location.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            }
        }

        if (!IsLit)
        {
            // Without GLSL 330 the scene still draws, unlit, with raylib's own shader.
            if (!instanced)
            {
                log.Warning("The lit shader did not compile; drawing unlit.");
            }

            unsafe
            {
                Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            }
        }

        _texST = GetShaderLocation(Shader, "texST");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambientSky = GetShaderLocation(Shader, "ambientSky");
        _ambientEquator = GetShaderLocation(Shader, "ambientEquator");
        _ambientGround = GetShaderLocation(Shader, "ambientGround");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _unlit = GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public bool IsLit { get; }

    /// <summary>Per frame: light, ambient, fog, all in raylib's (mirrored) space.</summary>
    public void SetFrame(Vector3 towardLight, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        if (!IsLit)
        {
            return;
        }

        SetShaderValue(Shader, _lightDir, Vector3.Normalize(towardLight), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientSky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientEquator, equator, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientGround, ground, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per draw; values that did not change are not sent again.</summary>
    public void SetDraw(Vector4 texST, bool unlit)
    {
        if (!IsLit)
        {
            return;
        }

        if (texST != _lastTexST)
        {
            _lastTexST = texST;
            SetShaderValue(Shader, _texST, texST, ShaderUniformDataType.Vec4);
        }

        var u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
        }
    }

    public void Dispose()
    {
        if (IsLit)
        {
            UnloadShader(Shader);
        }
    }
}
