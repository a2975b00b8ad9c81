using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = QiaoKuai.Engine.Rendering.Camera;
using Color = QiaoKuai.Engine.Rendering.Color;
using EngineMaterial = QiaoKuai.Engine.Rendering.Material;
using EngineMesh = QiaoKuai.Engine.Rendering.Mesh;

namespace QiaoKuai.Engine.Raylib;

/// <summary>The frame's pieces round the world's meshes: the sky's gradient, the sea, the blob shadows, the screen layers, the capture.</summary>
public sealed partial class RaylibRenderSystem
{
    private void DrawBackground(Camera? camera, RenderSettings settings)
    {
        if (camera is { BackgroundIsSky: false })
        {
            _target!.Clear(RaylibConvert.ToRaylib(camera.ClearColor));
            return;
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var bottom = RaylibConvert.ToRaylib(settings.SkyBottomColor);
        _target!.Clear(bottom);
        // The gradient ends at the horizon, where the fogged ground meets the sky in the same colour.
        var horizon = height;
        if (camera is not null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-6f && !camera.Orthographic)
            {
                var far = camera.Transform.Position + (Vector3.Normalize(flat) * 10_000f);
                var screen = camera.WorldToScreenPoint(far);
                horizon = Math.Clamp((int)MathF.Round(height - (screen.Y * height / camera.PixelHeight)), 0, height);
            }
        }

        if (horizon > 0)
        {
            DrawRectangleGradientV(0, 0, width, horizon, RaylibConvert.ToRaylib(settings.SkyTopColor), bottom);
        }
    }

    /// <summary>
    /// The sea: one flat square under the camera reaching to the far plane on every side, lit, shadowed and fogged
    /// like the ground, so it fades into the horizon's haze. Drawn after the opaque world, which hides most of it.
    /// </summary>
    private void DrawSea(Camera camera, RenderSettings settings)
    {
        if (settings.SeaHeight is not { } height || camera.Orthographic)
        {
            return;
        }

        var eye = camera.Transform.Position;
        if (eye.Y <= height)
        {
            return;
        }

        var reach = MathF.Max(10f, camera.FarClip);
        if (settings.Fog && settings.FogColor == settings.SkyBottomColor && settings.FogEndDistance + 16f < reach)
        {
            // Beyond the fog's end the sea is the fog's colour, which is the colour the frame was cleared to
            // below the horizon: those pixels need not be shaded at all.
            reach = settings.FogEndDistance + 16f;
        }

        // Whole steps, so the square's corners do not swim under the camera.
        var centre = new Vector3(MathF.Round(eye.X / 16f) * 16f, height, MathF.Round(eye.Z / 16f) * 16f);
        var place = Matrix4x4.CreateScale(reach * 2f, 1f, reach * 2f) * Matrix4x4.CreateTranslation(centre);
        _seaMaterial.Color = settings.SeaColor;
        var shaded = eye.Y - height < MathF.Min(settings.ShadowDistance, camera.FarClip);
        DrawSubMesh(_meshes!.Get(_seaMesh), 0, _seaMaterial, RaylibConvert.ModelMatrix(place), shaded);
    }

    private void DrawShadows(RenderSettings settings)
    {
        if (_shadows.Count == 0)
        {
            return;
        }

        var gpu = _meshes!.Get(_disc!);
        var drawn = false;
        foreach (var shadow in _shadows)
        {
            if (!shadow.Enabled || shadow.IsDestroyed || !shadow.SceneObject.ActiveInHierarchy || shadow.Project(settings) is not { } disc)
            {
                continue;
            }

            if (!drawn)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                drawn = true;
            }

            // Lifted a hair above the ground so it does not fight with it for depth.
            var place = Matrix4x4.CreateScale(disc.Radius, 1f, disc.Radius) * Matrix4x4.CreateTranslation(disc.Point + new Vector3(0, 0.02f, 0));
            _discMaterial.Color = new Color(0f, 0f, 0f, Math.Clamp(disc.Opacity, 0f, 1f));
            DrawSubMesh(gpu, 0, _discMaterial, RaylibConvert.ModelMatrix(place), receive: false);
        }

        if (drawn)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawLayers()
    {
        foreach (var (layer, _) in _layers.ToArray())
        {
            try
            {
                layer.Draw(World);
            }
            catch (Exception ex)
            {
                // Once per layer and message: a layer failing every frame must not flood the log.
                if (_reportedLayerErrors.Add((layer, ex.Message)))
                {
                    World.Log.Error($"Screen layer {layer.GetType().Name} failed: {ex}");
                }
            }
        }
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var ok = false;
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var image = LoadImageFromScreen();
            ok = ExportImage(image, path);
            UnloadImage(image);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Screenshot to {path} failed: {ex.Message}");
        }

        if (ok)
        {
            World.Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            World.Log.Error($"Screenshot to {path} was not written.");
        }

        Captured?.Invoke(path, ok);
    }

    /// <summary>
    /// A unit disc facing up, dark out to an inner ring and fading to nothing at the rim through its vertex alpha:
    /// a soft shadow without a texture.
    /// </summary>
    private static EngineMesh MakeDisc(int segments)
    {
        const float inner = 0.55f;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { Color.White };
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            vertices.Add(new Vector3(MathF.Sin(a) * inner, 0, MathF.Cos(a) * inner));
            colors.Add(Color.White);
        }

        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            vertices.Add(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
            colors.Add(Color.Clear);
        }

        var tris = new List<int>();
        void Face(int a, int b, int c)
        {
            // Clockwise seen from above, the engine's front-face order.
            if (Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y < 0)
            {
                (b, c) = (c, b);
            }

            tris.AddRange([a, b, c]);
        }

        for (var i = 0; i < segments; i++)
        {
            var next = (i + 1) % segments;
            var (i0, i1) = (1 + i, 1 + next);
            var (o0, o1) = (1 + segments + i, 1 + segments + next);
            Face(0, i0, i1);
            Face(i0, o0, o1);
            Face(i0, o1, i1);
        }

        var mesh = new EngineMesh("Blob shadow")
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Normals = [.. vertices.Select(_ => Vector3.UnitY)],
        };
        mesh.Triangles = [.. tris];
        return mesh;
    }
}
