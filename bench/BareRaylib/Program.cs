/*
 * Times raylib drawing one lit scene and prints the frame rate, or the time to the first frame.
 * Main parses the arguments into an Options record, opens the window, builds a Scene and calls its
 * Draw once per frame, first untimed, then under a stopwatch. Scene creates the shaders, textures
 * and transforms in its constructor, and Draw reuses them, filling the shadow map before the
 * colour pass that samples it. These steps need a live OpenGL context, so Scene is built after
 * InitWindow and unloaded before CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.BareRaylib;

/// <summary>
/// The game's block bench scene drawn the way a plain raylib program draws it: the same window, camera, sun,
/// hemisphere ambient and fog, the same terraced blocks in the same colours on the same tiled floor, one
/// <c>DrawMesh</c> per block with a per-pixel lit shader, a plain clear, and — when asked — raylib's own
/// shadow-map recipe (a depth render texture from the sun, nine depth taps per pixel) and its 4× MSAA window
/// hint. No culling, no batching: what raylib gives out of the box. The game's <c>--bench --blocks N</c> runs the
/// same scene through the engine, so the two can be timed side by side.
/// </summary>
public static class Program
{
    private const int Columns = 50;
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly Color[] Palette =
    [
        Hex(0xEF5350), Hex(0xFFA726), Hex(0xFFD54F), Hex(0x66BB6A), Hex(0x42A5F5), Hex(0xAB47BC),
    ];

    public static int Main(string[] args)
    {
        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: BareRaylib [--blocks N] [--frames N] [--warmup N] [--msaa on|off] [--shadows off|on|high] [--fps-cap N] [--first-frame] [--screenshot FILE]");
            return 2;
        }

        // Counting from the process start, not from here, puts the runtime's own startup into the
        // first-frame figure.
        var started = Process.GetCurrentProcess().StartTime;
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The MSAA hint is read when the window is created, so the flags have to be set before
        // InitWindow.
        SetConfigFlags(options.Msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "bare raylib");
        SetTargetFPS(options.FpsCap);

        var scene = new Scene(options);
        BeginDrawing();
        scene.Draw();
        EndDrawing();
        var firstFrameMs = (DateTime.Now - started).TotalMilliseconds;
        if (options.FirstFrame)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare first frame: {firstFrameMs:0} ms after the process started"));
            scene.Unload();
            CloseWindow();
            return 0;
        }

        // Warm-up frames run before the stopwatch starts, so they stay out of the average. Closing
        // the window ends either loop early.
        for (var i = 0; i < options.Warmup && !WindowShouldClose(); i++)
        {
            BeginDrawing();
            scene.Draw();
            EndDrawing();
        }

        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (frames < options.Frames && !WindowShouldClose())
        {
            BeginDrawing();
            scene.Draw();
            EndDrawing();
            frames++;
        }

        // Read before the screenshot, so reading back and exporting the image costs no measured
        // time.
        var seconds = clock.Elapsed.TotalSeconds;
        if (options.Screenshot is { } shot)
        {
            var image = LoadImageFromScreen();
            ExportImage(image, shot);
            UnloadImage(image);
        }

        // The averages use the frames really drawn: 300 frames in 1.5 s print 200.0 fps and 5.00
        // ms/frame. Math.Max avoids a zero divisor when the window closes before the first timed
        // frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare {options.Blocks} blocks: {frames} frames at {GetScreenWidth()}×{GetScreenHeight()}, {frames / seconds:0.0} fps, {seconds * 1000 / Math.Max(1, frames):0.00} ms/frame, msaa {(options.Msaa ? "on" : "off")}, shadows {options.Shadows}"));
        scene.Unload();
        CloseWindow();
        return 0;
    }

    private static Color Hex(int rgb) => new((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255, 255);

    private sealed class Scene
    {
        private readonly Options _options;
        private readonly Mesh _cube;
        private readonly Shader _shader;
        private readonly Material[] _materials;
        private readonly Material _floor;
        private readonly Texture2D _tiles;
        private readonly Matrix4x4[] _blocks;
        private readonly int[] _blockMaterial;
        private readonly Camera3D _camera;
        private readonly int _tilingLoc;
        private readonly int _lightVpLoc;
        private readonly int _shadowMapLoc;
        private readonly Shader _depthShader;
        private readonly Material _depthMaterial;
        private readonly RenderTexture2D _shadowMap;
        /// <summary>
        /// Side of the square shadow map in texels; 0 means shadows are off, and then the depth
        /// shader, depth material and render texture stay at their defaults and aren't used.
        /// </summary>
        private readonly int _shadowSize;
        private readonly Vector3 _towardSun;

        public Scene(Options options)
        {
            _options = options;
            _cube = GenMeshCube(1f, 1f, 1f);
            // The game's camera at (0, 16, -34) looking at (0, 0, 4), its z mirrored into OpenGL's.
            _camera = new Camera3D(new Vector3(0, 16f, 34f), new Vector3(0, 0, -4f), Vector3.UnitY, 55f, CameraProjection.Perspective);
            // BeginMode3D builds its projection from these planes, for the view camera and the
            // sun's camera alike, so changing them also changes the depth range of the shadow map.
            Rlgl.SetClipPlanes(0.3, 200.0);

            // The game's sun: pitch 50°, yaw -30°; the light travels along its forward.
            var pitch = 50f * MathF.PI / 180f;
            var yaw = -30f * MathF.PI / 180f;
            var travel = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            // The light travels along about (-0.321, -0.766, 0.557). Pointing back at the sun
            // negates all three parts, and mirroring z into OpenGL's axes negates z again, so z
            // keeps its sign: (0.321, 0.766, 0.557).
            _towardSun = Vector3.Normalize(new Vector3(-travel.X, -travel.Y, travel.Z));

            _shadowSize = options.Shadows switch { "high" => 2048, "on" => 1024, _ => 0 };
            // GLSL wants #version ahead of the other code, so the fragment source leaves it out
            // and gets it here, with the SHADOWS define between the two when a map exists.
            _shader = LoadShaderFromMemory(VertexShader, (_shadowSize > 0 ? "#version 330\n#define SHADOWS\n" : "#version 330\n") + FragmentShader);
            SetVec3(_shader, "lightDir", _towardSun);
            SetVec3(_shader, "lightColor", new Vector3(1f, 0.957f, 0.878f) * 0.75f);
            SetVec3(_shader, "ambientSky", Rgb(0x9DB4D6) * 0.85f);
            SetVec3(_shader, "ambientEquator", Rgb(0x8A8F99) * 0.85f);
            SetVec3(_shader, "ambientGround", Rgb(0x6B625A) * 0.85f);
            SetVec3(_shader, "fogColor", Rgb(0xD6E8F7));
            SetShaderValue(_shader, GetShaderLocation(_shader, "fogRange"), new Vector2(25f, 140f), ShaderUniformDataType.Vec2);
            SetVec3(_shader, "viewPos", _camera.Position);
            SetShaderValue(_shader, GetShaderLocation(_shader, "shadowMapResolution"), _shadowSize, ShaderUniformDataType.Int);
            unsafe
            {
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_shader, "matModel");
            }

            _tilingLoc = GetShaderLocation(_shader, "tiling");
            _lightVpLoc = GetShaderLocation(_shader, "lightVP");
            _shadowMapLoc = GetShaderLocation(_shader, "shadowMap");

            _materials = new Material[Palette.Length];
            for (var i = 0; i < Palette.Length; i++)
            {
                _materials[i] = LoadMaterialDefault();
                _materials[i].Shader = _shader;
                SetDiffuse(ref _materials[i], Palette[i]);
            }

            // The game's floor: 400 × 1 × 400 under the blocks, a two-tone checker repeated 200 times.
            var image = GenImageChecked(32, 32, 16, 16, Color.White, Hex(0xE8EEDC));
            _tiles = LoadTextureFromImage(image);
            UnloadImage(image);
            // GenTextureMipmaps writes the new mipmap count through the pointer. A local can be
            // addressed without pinning the scene object, and copying it back gives the trilinear
            // filter the right count.
            var tiles = _tiles;
            unsafe
            {
                GenTextureMipmaps(&tiles);
            }

            _tiles = tiles;
            SetTextureFilter(_tiles, TextureFilter.Trilinear);
            SetTextureWrap(_tiles, TextureWrap.Repeat);
            _floor = LoadMaterialDefault();
            _floor.Shader = _shader;
            SetDiffuse(ref _floor, Hex(0xC5E1A5));
            unsafe
            {
                _floor.Maps[(int)MaterialMapIndex.Albedo].Texture = _tiles;
            }

            var rows = Math.Max(1, options.Blocks / Columns);
            _blocks = new Matrix4x4[options.Blocks];
            _blockMaterial = new int[options.Blocks];
            for (var i = 0; i < options.Blocks; i++)
            {
                var x = i % Columns;
                var z = i / Columns;
                // The sum lies in 0 to 4, so the floored product is 0 to 4 and heights go from 0.5
                // to 2.5 in half-unit terraces. Block 0 has (0 + 1 + 2) × 1.2 = 3.6, floored to 3,
                // so its centre is at 2.0. A centre of 0.5 rests the unit cube on the floor's top
                // at y = 0.
                var height = 0.5f + (MathF.Floor((MathF.Sin(x * 0.35f) + MathF.Cos(z * 0.3f) + 2f) * 1.2f) * 0.5f);
                // The z is negated to mirror the game's axis: with 40 rows, row 0 lies at z = 12,
                // nearest the camera, and row 39 at -30.9.
                var position = new Vector3((x - (Columns / 2f)) * 1.1f, height, -(((z - (rows / 2f)) * 1.1f) + 10f));
                // System.Numerics keeps translation in the last row, raylib in the last column,
                // hence the transpose.
                _blocks[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(position));
                // Colours step by one along a row and by three between rows; block 53 (x 3, z 1)
                // gets (3 + 3) % 6 = 0.
                _blockMaterial[i] = (x + (z * 3)) % Palette.Length;
            }

            if (_shadowSize > 0)
            {
                _depthShader = LoadShaderFromMemory(DepthVertexShader, DepthFragmentShader);
                _depthMaterial = LoadMaterialDefault();
                _depthMaterial.Shader = _depthShader;
                _shadowMap = LoadShadowmapRenderTexture(_shadowSize, _shadowSize);
            }
        }

        private static Vector3 Rgb(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

        private static void SetVec3(Shader shader, string name, Vector3 value) =>
            SetShaderValue(shader, GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

        private static unsafe void SetDiffuse(ref Material material, Color color) =>
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

        /// <summary>
        /// Call between BeginDrawing and EndDrawing. The shadow pass comes first because it
        /// switches the render target and leaves the matrix and depth map that the colour pass
        /// reads.
        /// </summary>
        public void Draw()
        {
            if (_shadowSize > 0)
            {
                DrawShadowMap();
            }

            // The same colour as the shader's fogColor, so the far floor fades into the background
            // without an edge.
            ClearBackground(Hex(0xD6E8F7));
            BeginMode3D(_camera);
            DrawBlocks(depthOnly: false);
            EndMode3D();
        }

        private void DrawBlocks(bool depthOnly)
        {
            var floor = Matrix4x4.Transpose(Matrix4x4.CreateScale(400f, 1f, 400f) * Matrix4x4.CreateTranslation(0, -0.5f, 0));
            if (depthOnly)
            {
                DrawMesh(_cube, _depthMaterial, floor);
                foreach (var model in _blocks)
                {
                    DrawMesh(_cube, _depthMaterial, model);
                }

                return;
            }

            // tiling belongs to the program shared by floor and blocks, so it is raised for the
            // floor and must go back to 1 before the blocks are drawn.
            SetShaderValue(_shader, _tilingLoc, 200f, ShaderUniformDataType.Float);
            DrawMesh(_cube, _floor, floor);
            SetShaderValue(_shader, _tilingLoc, 1f, ShaderUniformDataType.Float);
            for (var i = 0; i < _blocks.Length; i++)
            {
                DrawMesh(_cube, _materials[_blockMaterial[i]], _blocks[i]);
            }
        }

        // raylib's shadow-map recipe: draw depth from an orthographic camera at the sun, then sample it per pixel.
        private void DrawShadowMap()
        {
            // The camera sits 60 units toward the sun from the view target, near (19.3, 46.0,
            // 29.4). For an orthographic camera 80 is the height of the view in world units, so at
            // 1024 texels one texel covers about 0.08 units.
            var lightCamera = new Camera3D(_camera.Target + (_towardSun * 60f), _camera.Target, Vector3.UnitY, 80f, CameraProjection.Orthographic);
            BeginTextureMode(_shadowMap);
            // This clears depth too, to the farthest value, so texels where nothing is drawn cast
            // no shadow.
            ClearBackground(Color.White);
            BeginMode3D(lightCamera);
            // Read inside the 3D mode, since EndMode3D restores the former matrices.
            var lightView = Rlgl.GetMatrixModelview();
            var lightProjection = Rlgl.GetMatrixProjection();
            DrawBlocks(depthOnly: true);
            EndMode3D();
            EndTextureMode();

            // raylib's matrices are column-vector ones: projection after view.
            SetShaderValueMatrix(_shader, _lightVpLoc, Matrix4x4.Multiply(lightProjection, lightView));
            Rlgl.EnableShader(_shader.Id);
            // The sampler uniform and the active slot must name the same unit. The materials here
            // put their texture on unit 0, so the depth map stays bound on unit 10 through the
            // colour pass.
            var slot = 10;
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(_shadowMap.Depth.Id);
            unsafe
            {
                Rlgl.SetUniform(_shadowMapLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }

        private static RenderTexture2D LoadShadowmapRenderTexture(int width, int height)
        {
            var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
            // There is no colour texture; these sizes are set because BeginTextureMode takes the
            // viewport and aspect ratio from them.
            target.Texture.Width = width;
            target.Texture.Height = height;
            Rlgl.EnableFramebuffer(target.Id);
            // False asks for a texture and not a renderbuffer, so the shader can sample the depth.
            target.Depth.Id = Rlgl.LoadTextureDepth(width, height, false);
            target.Depth.Width = width;
            target.Depth.Height = height;
            target.Depth.Format = (PixelFormat)19;
            target.Depth.Mipmaps = 1;
            Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferComplete(target.Id);
            Rlgl.DisableFramebuffer();
            return target;
        }

        public void Unload()
        {
            UnloadTexture(_tiles);
            UnloadMesh(_cube);
            UnloadShader(_shader);
            if (_shadowSize > 0)
            {
                UnloadShader(_depthShader);
                Rlgl.UnloadFramebuffer(_shadowMap.Id); // its depth texture goes with it
            }
        }
    }

    /// <summary>
    /// raylib binds these attributes and matrices by name, so renaming one cuts it off from
    /// DrawMesh. matNormal keeps normals perpendicular under the floor's uneven 400 × 1 × 400
    /// scale.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient blends by the normal's y: sky at 1, equator at 0, ground at -1. With SHADOWS, the
    /// point is projected by the sun's matrix, mapped from -1..1 to 0..1 and compared with nine
    /// neighbouring depths; 3 hits out of 9 leave two thirds of the diffuse light. The bias,
    /// 0.00003 face-on and 0.00011 at a dot product of 0.5, keeps surfaces from shading themselves.
    /// Fog rises linearly from 0 at 25 units to 1 at 140, so 82.5 gives one half.
    /// </summary>
    private const string FragmentShader = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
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
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform int shadowMapResolution;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float up = n.y;
            vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
            float diffuse = max(dot(n, lightDir), 0.0);
        #ifdef SHADOWS
            vec4 p = lightVP * vec4(fragPosition, 1.0);
            p.xyz = (p.xyz / p.w + 1.0) / 2.0;
            float bias = max(0.0002 * (1.0 - dot(n, lightDir)), 0.00002) + 0.00001;
            int shadowCounter = 0;
            vec2 texelSize = vec2(1.0 / float(shadowMapResolution));
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float sampleDepth = texture(shadowMap, p.xy + texelSize * vec2(x, y)).r;
                    if (p.z - bias > sampleDepth) shadowCounter++;
                }
            }
            diffuse *= 1.0 - float(shadowCounter) / 9.0;
        #endif
            vec3 color = base.rgb * (ambient + lightColor * diffuse);
            float d = length(fragPosition - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private const string DepthVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Settings are immutable; TryParse starts from the defaults and swaps in a changed copy per
    /// option, so a repeated option's last value wins.
    /// </summary>
    private sealed record Options
    {
        public int Blocks { get; private init; } = 2000;

        public int Frames { get; private init; } = 300;

        public int Warmup { get; private init; } = 60;

        public bool Msaa { get; private init; }

        public string Shadows { get; private init; } = "off";

        public int FpsCap { get; private init; }

        public bool FirstFrame { get; private init; }

        public string? Screenshot { get; private init; }

        public static bool TryParse(string[] args, out Options options, out string error)
        {
            options = new Options();
            error = "";
            for (var i = 0; i < args.Length; i++)
            {
                var name = args[i];
                if (name == "--first-frame")
                {
                    options = options with { FirstFrame = true };
                    continue;
                }

                if (i + 1 >= args.Length)
                {
                    error = $"{name} needs a value.";
                    return false;
                }

                var value = args[++i];
                // Text that isn't a number becomes -1, which every numeric guard below turns down,
                // so it ends in the default case: --blocks abc is refused just as --blocks -5 is.
                var number = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
                switch (name)
                {
                    case "--blocks" when number >= 0:
                        options = options with { Blocks = number };
                        break;
                    case "--frames" when number > 0:
                        options = options with { Frames = number };
                        break;
                    case "--warmup" when number >= 0:
                        options = options with { Warmup = number };
                        break;
                    case "--fps-cap" when number >= 0:
                        options = options with { FpsCap = number };
                        break;
                    case "--msaa" when value is "on" or "off":
                        options = options with { Msaa = value == "on" };
                        break;
                    case "--screenshot":
                        options = options with { Screenshot = value };
                        break;
                    case "--shadows" when value is "off" or "on" or "high":
                        options = options with { Shadows = value };
                        break;
                    default:
                        error = $"Unknown option or bad value: {name} {value}";
                        return false;
                }
            }

            return true;
        }
    }
}
