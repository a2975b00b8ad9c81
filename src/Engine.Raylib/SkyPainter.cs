using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = QiaoKuai.Engine.Rendering.Color;
using EngineMesh = QiaoKuai.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// What hangs in the sky in front of the gradient: the sun where the light comes from, with a soft glow, and a
/// few low-poly clouds around the horizon that drift slowly. They travel with the camera, so they stay as far
/// as the sky, and draw before the world without writing depth, so everything in the world stands in front.
/// They are neither lit nor fogged: raylib's own shader, vertex colours times the material colour.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private readonly List<Cloud> _clouds = [];
    private readonly EngineMesh _disc;
    private RlMaterial _material;
    private int _cloudSeed = int.MinValue;
    private int _cloudCount = -1;
    private Color _cloudColor;
    private Color _cloudShade;

    public SkyPainter(EngineMesh disc)
    {
        _disc = disc;
        _material = LoadMaterialDefault();
    }

    /// <summary>Draws the sun and clouds for a camera at <paramref name="eye"/>; call inside the 3D pass, before the world.</summary>
    public void Draw(RaylibMeshCache meshes, RenderSettings settings, Vector3 eye, Vector3 towardSun, float farClip, double time, RenderStats stats)
    {
        var showSun = settings.SunInSky && towardSun.Y > -0.05f;
        if (!showSun && settings.CloudCount <= 0)
        {
            return;
        }

        // Far enough to sit behind any level, near enough to stay inside the far plane.
        var distance = MathF.Min(150f, farClip * 0.75f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (showSun)
        {
            var centre = eye + (Vector3.Normalize(towardSun) * distance);
            var radius = distance * MathF.Tan(Math.Clamp(settings.SunSize, 0.1f, 20f) * Mathf.Deg2Rad);
            var glow = settings.SunColor.WithAlpha(0.35f);
            DrawFacing(meshes, _disc, centre, eye, radius * 4f, glow, stats);
            DrawFacing(meshes, _disc, centre, eye, radius * 1.6f, settings.SunColor, stats);
        }

        if (settings.CloudCount > 0)
        {
            EnsureClouds(settings);
            var drift = (float)(time * settings.CloudDrift % 360.0);
            foreach (var cloud in _clouds)
            {
                var yaw = (cloud.Azimuth + drift) * Mathf.Deg2Rad;
                var pitch = cloud.Elevation * Mathf.Deg2Rad;
                var direction = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
                var place = Matrix4x4.CreateScale(distance / 150f)
                    * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(eye + (direction * distance));
                Draw(meshes, cloud.Mesh, place, Color.White, stats);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawFacing(RaylibMeshCache meshes, EngineMesh disc, Vector3 centre, Vector3 eye, float radius, Color color, RenderStats stats)
    {
        // The disc lies in x/z facing up; turn its up toward the eye.
        var toEye = Vector3.Normalize(eye - centre);
        var turn = Rotation.FromToRotation(Vector3.UnitY, toEye);
        var place = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre);
        Draw(meshes, disc, place, color, stats);
    }

    private void Draw(RaylibMeshCache meshes, EngineMesh mesh, Matrix4x4 localToWorld, Color color, RenderStats stats)
    {
        var gpu = meshes.Get(mesh);
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibConvert.ToRaylib(color);
            _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
        }

        var model = RaylibConvert.ModelMatrix(localToWorld);
        foreach (var piece in gpu.SubMeshes[0])
        {
            DrawMesh(piece, _material, model);
            stats.DrawCalls++;
        }

        stats.Triangles += gpu.Triangles[0];
    }

    private void EnsureClouds(RenderSettings settings)
    {
        if (_cloudSeed == settings.CloudSeed && _cloudCount == settings.CloudCount && _cloudColor == settings.CloudColor && _cloudShade == settings.CloudShadeColor)
        {
            return;
        }

        _cloudSeed = settings.CloudSeed;
        _cloudCount = settings.CloudCount;
        _cloudColor = settings.CloudColor;
        _cloudShade = settings.CloudShadeColor;
        _clouds.Clear();
        var random = new Random(settings.CloudSeed);
        var count = Math.Min(settings.CloudCount, 32);
        for (var i = 0; i < count; i++)
        {
            // Spread round the sky in even slices, each nudged, so no two clouds pile up.
            var azimuth = (360f * i / count) + (float)((random.NextDouble() - 0.5) * (300.0 / count));
            // Low over the horizon, where a camera looking down on a level still sees them.
            var elevation = 2.5f + (float)(random.NextDouble() * 9.0);
            _clouds.Add(new Cloud(azimuth, elevation, MakeCloud(random, settings.CloudColor, settings.CloudShadeColor)));
        }
    }

    /// <summary>A flat-bottomed heap of squashed low-poly balls, white on top and shaded underneath, about 30 units long.</summary>
    private static EngineMesh MakeCloud(Random random, Color top, Color shade)
    {
        var parts = new List<(EngineMesh, Matrix4x4, int)>();
        var puffs = 4 + random.Next(3);
        var length = 22f + (float)(random.NextDouble() * 14.0);
        for (var p = 0; p < puffs; p++)
        {
            var along = ((p / (float)(puffs - 1)) - 0.5f) * length;
            // Bigger in the middle, smaller at the ends.
            var size = (8f + (float)(random.NextDouble() * 4.0)) * (1.15f - MathF.Abs(along / length));
            var place = Matrix4x4.CreateScale(size, size * 0.55f, size * 0.8f)
                * Matrix4x4.CreateTranslation(along, size * 0.12f, (float)((random.NextDouble() - 0.5) * 5.0));
            parts.Add((MeshFactory.Sphere(0.5f, 10, 6), place, 0));
        }

        var cloud = MeshCombiner.Combine(parts);
        var colors = new Color[cloud.VertexCount];
        var normals = cloud.Normals;
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = Color.Lerp(shade, top, Mathf.Clamp01((normals[i].Y * 0.6f) + 0.55f));
        }

        cloud.Colors = colors;
        cloud.Name = "Cloud";
        return cloud;
    }

    public void Dispose()
    {
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
        }

        UnloadMaterial(_material);
    }

    private sealed record Cloud(float Azimuth, float Elevation, EngineMesh Mesh);
}
