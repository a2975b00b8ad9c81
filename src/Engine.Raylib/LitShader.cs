using System.Numerics;
using LightPick = QiaoKuai.Engine.Rendering.LightPick;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Which build of the 3D view's shader: per-instance matrices, how many shadow-map taps (0 for none), the grass
/// sway, whether the material has a texture to read (flat colours skip the fetch, the software rasteriser's
/// dearest step), and how many point lights reach the draw (0 to 4: a pixel pays for those and no more, in a loop
/// of fixed length that reads each lamp at a fixed place).
/// </summary>
internal readonly record struct ShaderVariant(bool Instanced, int ShadowTaps, bool Grass, bool Textured, int Lamps = 0);

/// <summary>
/// The shader of the 3D view, in variants: a directional light over sky/horizon/ground ambient, up to four point
/// lights a draw (sent with the draw, worked out per pixel in the variant for draws a lamp reaches; the sun's
/// shadow does not dim them), the sun's shadow map sampled with depth compare (each tap already filters 2×2 texels; four taps soften
/// the edge further), texture offset and scale, linear distance fog, an unlit mode for shadow discs and the sky,
/// and for grass a sway that reads the global position array. Flat shading comes from the meshes' face normals;
/// the sun and the ambient light are worked out per vertex, where the software rasteriser pays least for them.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Longest array a shader reads from the global store (the grass reads this many positions).</summary>
    public const int MaxArrayLength = 100;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // One fixed place for the per-instance matrix in every shader: raylib leaves it attached to the
        // mesh's vertex array after an instanced draw, and another shader must not read it as a normal.
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 texST;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int unlit;
        uniform vec4 colDiffuse;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        // The colour times the light the sun's shadow does not dim (all of it without shadows), and its alpha:
        // a pixel then has fewer values to interpolate and fewer products to form.
        out vec4 fragLit;
        #if SHADOW_TAPS > 0
        uniform mat4 lightVP;
        uniform vec3 shadowReach;
        out vec3 fragSunLit;
        out vec3 fragShadow;
        #endif
        #ifdef LAMPS
        out vec3 fragNormal;
        out vec3 fragTint;
        #endif
        #ifdef GRASS
        uniform float _Time;
        uniform float _PositionArray;
        uniform vec4 _Positions[100];
        uniform vec4 grassWind;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef GRASS
            // Blades bend more the higher the vertex stands above the tuft's foot; the wind sways them, and
            // anyone listed in _Positions pushes them aside.
            float height = max(vertexPosition.y, 0.0);
            vec3 foot = vec3(model[3]);
            float phase = _Time * grassWind.z + dot(foot.xz, vec2(0.37, 0.21));
            vec3 bend = vec3(sin(phase), 0.0, cos(phase * 0.7)) * grassWind.x * height;
            int count = int(min(_PositionArray, 100.0));
            for (int i = 0; i < count; i++)
            {
                vec3 away = world.xyz - _Positions[i].xyz;
                float d = length(away.xz);
                float push = clamp(1.0 - d / grassWind.y, 0.0, 1.0) * step(abs(away.y), 2.0);
                bend.xz += (d > 0.001 ? away.xz / d : vec2(0.0)) * push * height * 0.8;
            }
            world.xyz += bend;
            world.y -= dot(bend.xz, bend.xz) * 0.25;
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            vec4 tint = colDiffuse * vertexColor;
            // Faces are flat, so light worked out at their corners is the light all over them.
            vec3 n = normalize(normalMatrix * vertexNormal);
            vec3 ambient = vec3(1.0);
            vec3 sun = vec3(0.0);
            if (unlit == 0)
            {
                ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                sun = lightColor * max(dot(n, lightDir), 0.0);
            }
        #if SHADOW_TAPS > 0
            fragLit = vec4(tint.rgb * ambient, tint.a);
            fragSunLit = tint.rgb * sun;
        #else
            fragLit = vec4(tint.rgb * (ambient + sun), tint.a);
        #endif
        #ifdef LAMPS
            fragNormal = n;
            fragTint = tint.rgb;
        #endif
        #if SHADOW_TAPS > 0
            // Pushed out along the normal by about a texel so that lit faces do not shade themselves.
            vec4 shadow = lightVP * vec4(world.xyz + n * shadowReach.x, 1.0);
            fragShadow = shadow.xyz * 0.5 + 0.5;
        #endif
        #if defined(GRASS)
            gl_Position = matProjection * matView * world;
        #elif defined(INSTANCED)
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragLit;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        #ifdef LAMPS
        // The draw's point lights, nearest first: position and 1 / range², colour times intensity. Sent per draw
        // rather than picked from the frame's list by index, so each pixel reads them at fixed places.
        uniform vec4 lampPlace[LAMPS];
        uniform vec3 lampColour[LAMPS];
        in vec3 fragNormal;
        in vec3 fragTint;
        // Per pixel: a lamp's pool is smaller than the faces it falls on. Smooth to nothing at the range; faces
        // turned away keep a little, as from the light about them. Not shadowed: the sun casts the only shadows.
        vec3 lampLight()
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 toLight = lampPlace[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                float fall = max(1.0 - d2 * lampPlace[i].w, 0.0);
                float facing = max(dot(fragNormal, toLight) * inversesqrt(max(d2, 1e-4)), 0.0);
                sum += lampColour[i] * (fall * fall * (0.2 + 0.8 * facing));
            }

            return sum;
        }
        #endif
        #if SHADOW_TAPS > 0
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowShape;
        uniform vec3 shadowReach;
        in vec3 fragSunLit;
        in vec3 fragShadow;
        // Per pixel, not per vertex: a floor's corners lie far beyond the shadows' reach.
        float sunLight(float distance)
        {
            float fade = clamp((shadowReach.z - distance) * shadowReach.y, 0.0, 1.0);
            if (fade <= 0.0 || any(lessThan(fragShadow.xy, vec2(0.0))) || any(greaterThan(fragShadow.xy, vec2(1.0))))
            {
                return 1.0;
            }
        #if SHADOW_TAPS >= 4
            vec2 o = shadowShape.xy;
            float lit = 0.25 * (texture(shadowMap, fragShadow + vec3(-o.x, -o.y, 0.0))
                + texture(shadowMap, fragShadow + vec3(o.x, -o.y, 0.0))
                + texture(shadowMap, fragShadow + vec3(-o.x, o.y, 0.0))
                + texture(shadowMap, fragShadow + vec3(o.x, o.y, 0.0)));
        #else
            float lit = texture(shadowMap, fragShadow);
        #endif
            return 1.0 - (1.0 - lit) * shadowShape.z * fade;
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            float d = length(fragPosition - viewPos);
            vec3 color = fragLit.rgb;
        #if SHADOW_TAPS > 0
            if (fragSunLit.r + fragSunLit.g + fragSunLit.b > 0.0)
            {
                color += fragSunLit * sunLight(d);
            }
        #endif
        #ifdef LAMPS
            color += fragTint * lampLight();
        #endif
            float alpha = fragLit.a;
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            color *= texel.rgb;
            alpha *= texel.a;
        #endif
            float fog = clamp((d - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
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
    private readonly int _lightVP;
    private readonly int _shadowReach;
    private readonly int _shadowShape;
    private readonly int _time;
    private readonly int _positionCount;
    private readonly int _positions;
    private readonly int _grassWind;
    private readonly int _lampPlace;
    private readonly int _lampColour;
    private readonly Vector4[] _drawPlaces = new Vector4[4];
    private readonly Vector3[] _drawColours = new Vector3[4];
    private Vector4[] _framePlaces = [];
    private Vector3[] _frameColours = [];
    private int _pickFrame = -1;
    private Vector4 _lastTexST = new(float.NaN);
    private LightPick? _lastPick;
    private int _lastUnlit = -1;
    private Vector4 _lastGrass = new(float.NaN);

    public LitShader(Diagnostics.Log log, ShaderVariant variant)
    {
        Variant = variant;
        var defines = "#version 330\n"
            + (variant.Instanced ? "#define INSTANCED\n" : "")
            + (variant.Grass ? "#define GRASS\n" : "")
            + (variant.Textured ? "#define TEXTURED\n" : "")
            + (variant.Lamps > 0 ? $"#define LAMPS {variant.Lamps}\n" : "")
            + $"#define SHADOW_TAPS {variant.ShadowTaps}\n";
        Shader = LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        IsLit = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (IsLit && variant.Instanced)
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
            log.Warning($"The 3D shader ({variant}) did not compile; drawing unlit.");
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
        _lightVP = GetShaderLocation(Shader, "lightVP");
        _shadowReach = GetShaderLocation(Shader, "shadowReach");
        _shadowShape = GetShaderLocation(Shader, "shadowShape");
        _time = GetShaderLocation(Shader, "_Time");
        _positionCount = GetShaderLocation(Shader, "_PositionArray");
        _positions = GetShaderLocation(Shader, "_Positions");
        _grassWind = GetShaderLocation(Shader, "grassWind");
        _lampPlace = GetShaderLocation(Shader, "lampPlace");
        _lampColour = GetShaderLocation(Shader, "lampColour");
        if (IsLit && variant.ShadowTaps > 0)
        {
            unsafe
            {
                // The shadow map rides in the material's occlusion slot, so raylib binds it with every draw.
                Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = GetShaderLocation(Shader, "shadowMap");
            }
        }
    }

    public ShaderVariant Variant { get; }

    public Shader Shader { get; }

    public bool IsLit { get; }

    /// <summary>Set before the frame's first draw with this shader; it may not be the frame's first use of the variant.</summary>
    public int FrameStamp { get; set; } = -1;

    /// <summary>Per frame: light, ambient, fog, all in raylib's (mirrored) space.</summary>
    public void SetFrame(in FrameLighting frame)
    {
        if (!IsLit)
        {
            return;
        }

        SetShaderValue(Shader, _lightDir, Vector3.Normalize(frame.TowardLight), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, frame.LightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientSky, frame.Sky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientEquator, frame.Equator, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientGround, frame.Ground, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, frame.FogColor, ShaderUniformDataType.Vec3);
        // Divisions by values the whole frame shares are made once here, not in every pixel.
        var fog = new Vector2(frame.FogRange.X, 1f / MathF.Max(frame.FogRange.Y - frame.FogRange.X, 0.001f));
        SetShaderValue(Shader, _fogRange, fog, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _viewPos, frame.ViewPosition, ShaderUniformDataType.Vec3);
        // The lamps breathe: this frame's values go out again with the first draw that needs them.
        _framePlaces = frame.PointPlaces;
        _frameColours = frame.PointColours;
        _pickFrame = -1;
        if (Variant.ShadowTaps > 0)
        {
            SetShaderValueMatrix(Shader, _lightVP, frame.LightViewProjection);
            var reach = frame.ShadowReach;
            var fade = new Vector3(reach.X, 1f / MathF.Max(reach.Z - reach.Y, 0.001f), reach.Z);
            SetShaderValue(Shader, _shadowReach, fade, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _shadowShape, frame.ShadowShape, ShaderUniformDataType.Vec4);
        }

        if (Variant.Grass)
        {
            SetShaderValue(Shader, _time, frame.Time, ShaderUniformDataType.Float);
            SetShaderValue(Shader, _positionCount, frame.PositionCount, ShaderUniformDataType.Float);
            if (_positions >= 0 && frame.Positions.Length > 0)
            {
                SetShaderValueV(Shader, _positions, frame.Positions, ShaderUniformDataType.Vec4, Math.Min(MaxArrayLength, frame.Positions.Length));
            }
        }
    }

    /// <summary>Per grass draw: sway amplitude, push radius and wind speed of its material.</summary>
    public void SetGrass(Vector4 wind)
    {
        if (IsLit && Variant.Grass && wind != _lastGrass)
        {
            _lastGrass = wind;
            SetShaderValue(Shader, _grassWind, wind, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Per draw; values that did not change are not sent again. The pick's indices are into this frame's lights.</summary>
    public void SetDraw(Vector4 texST, bool unlit, LightPick lights)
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

        if (Variant.Lamps > 0 && (_lastPick != lights || _pickFrame != FrameStamp) && _lampPlace >= 0)
        {
            _lastPick = lights;
            _pickFrame = FrameStamp;
            var count = Math.Min(lights.Count, Variant.Lamps);
            for (var i = 0; i < count; i++)
            {
                _drawPlaces[i] = _framePlaces[lights[i]];
                _drawColours[i] = _frameColours[lights[i]];
            }

            if (count > 0)
            {
                SetShaderValueV(Shader, _lampPlace, _drawPlaces, ShaderUniformDataType.Vec4, count);
                SetShaderValueV(Shader, _lampColour, _drawColours, ShaderUniformDataType.Vec3, count);
            }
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

/// <summary>What every 3D shader gets once a frame, in raylib's mirrored space.</summary>
internal readonly record struct FrameLighting(
    Vector3 TowardLight,
    Vector3 LightColor,
    Vector3 Sky,
    Vector3 Equator,
    Vector3 Ground,
    Vector3 FogColor,
    Vector2 FogRange,
    Vector3 ViewPosition,
    Matrix4x4 LightViewProjection,
    Vector3 ShadowReach,
    Vector4 ShadowShape,
    float Time,
    float PositionCount,
    Vector4[] Positions,
    Vector4[] PointPlaces,
    Vector3[] PointColours,
    int PointCount);
