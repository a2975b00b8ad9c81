using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Camera = QiaoKuai.Engine.Rendering.Camera;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The sun's shadows: which casters stand still (drawn once into the still map) and which move (drawn over it each
/// frame), and the box the maps cover. The box is fitted to every caster within twice the reach of the view's
/// shadows and kept while the view's own square stays inside it, so a walking camera does not redraw the map; a
/// box wider than one map can hold at the usual texel size gets a map of twice the side, so the shadows keep
/// their sharpness.
/// </summary>
public sealed partial class RaylibRenderSystem
{
    // Room toward the sun over the highest caster, for what jumps or rises above everything still.
    private const float DepthRoomTowardSun = 8f;

    private readonly List<ShadowCasterState> _casterStates = [];
    private readonly ShadowCasterCache _casterCache = new();
    private readonly List<ShadowCaster> _stillCasters = [];
    private ShadowQuality _stillQuality = ShadowQuality.Off;
    private (float MinX, float MinY, float MaxX, float MaxY) _stillExtent;
    private bool _tracking;

    /// <summary>Forgets what the cache knew (shadows switched off, the maps lost): every caster settles again.</summary>
    private void ResetCasterCache()
    {
        foreach (var state in _casterStates)
        {
            _casterCache.Leave(state);
        }

        _casterCache.Invalidate();
        _stillQuality = ShadowQuality.Off;
    }

    /// <summary>
    /// One renderer as the shadows see it this frame: true when its shadow is in the still map, false when it is
    /// to be drawn over the map (or casts none).
    /// </summary>
    private bool ObserveCaster(int index, bool casts, in Matrix4x4 localToWorld, Mesh mesh)
    {
        var state = _casterStates[index];
        if (!casts)
        {
            _casterCache.Leave(state);
            return false;
        }

        return _casterCache.Observe(state, localToWorld, mesh);
    }

    /// <summary>Draws the frame's shadow map, redrawing the still map first when the cache or the box asks; false without shadows.</summary>
    private bool DrawShadowMap(Camera camera, RenderSettings settings)
    {
        if (camera.Orthographic)
        {
            return false;
        }

        var sun = Sun();
        var travel = sun is null ? -DefaultTowardLight : sun.Direction;
        var t = camera.Transform;
        var distance = MathF.Min(settings.ShadowDistance, camera.FarClip);
        var (centre, radius) = ShadowBox.ViewSphere(t.Position, t.Forward, camera.FieldOfView, camera.Aspect, camera.NearClip, distance);
        if (_casterCache.RedrawDue || !BoxHolds(travel, centre, radius))
        {
            if (!RedrawStill(travel, centre, radius))
            {
                // Whatever joined is in no map yet: the next frame tries again.
                _casterCache.Invalidate();
                return false;
            }
        }

        _shadowPass!.DrawFrame(_casters, InstancingThreshold, Stats);
        _shadowBox = _shadowPass.Box;
        return true;
    }

    /// <summary>The still map's box still serves: same quality and sun, the view's square inside it, every mover within its depth.</summary>
    private bool BoxHolds(Vector3 travel, Vector3 viewCentre, float viewRadius)
    {
        var pass = _shadowPass!;
        if (!pass.HasStillMap || _stillQuality != Shadows)
        {
            return false;
        }

        var box = pass.Box;
        if (Vector3.Dot(ShadowBox.Frame(travel).Forward, box.Forward) < 0.99999f)
        {
            return false;
        }

        // The part of the casters the view can see shadows of, as the box was fitted to them.
        var view = box.ToLight(viewCentre);
        var (minX, minY, maxX, maxY) = _stillExtent;
        minX = MathF.Max(minX, view.X - viewRadius);
        minY = MathF.Max(minY, view.Y - viewRadius);
        maxX = MathF.Min(maxX, view.X + viewRadius);
        maxY = MathF.Min(maxY, view.Y + viewRadius);
        if (minX <= maxX && minY <= maxY
            && (minX < box.Min.X || minY < box.Min.Y || maxX > box.Max.X || maxY > box.Max.Y))
        {
            return false;
        }

        foreach (var mover in _casters)
        {
            if (box.Covers(mover.Bounds) && box.ToLight(mover.Bounds).Min.Z < box.Min.Z)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Settled casters join, the box is fitted anew round every caster and the still map is drawn.</summary>
    private bool RedrawStill(Vector3 travel, Vector3 viewCentre, float viewRadius)
    {
        _stillCasters.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var state = _casterStates[i];
            _casterCache.Join(state);
            if (state.Cached)
            {
                AddStill(_renderers[i]);
            }
        }

        var count = _stillCasters.Count + _casters.Count;
        if (count == 0)
        {
            return false;
        }

        if (_casterBounds.Length < count)
        {
            _casterBounds = new Bounds[Math.Max(count, _casterBounds.Length * 2)];
        }

        for (var i = 0; i < _stillCasters.Count; i++)
        {
            _casterBounds[i] = _stillCasters[i].Bounds;
        }

        for (var i = 0; i < _casters.Count; i++)
        {
            _casterBounds[_stillCasters.Count + i] = _casters[i].Bounds;
        }

        var bounds = _casterBounds.AsSpan(0, count);
        var size = Shadows == ShadowQuality.High ? 2048 : 1024;
        // Twice the view's reach, so the camera can walk half a view before the box must move.
        if (ShadowBox.Fit(travel, bounds, viewCentre, viewRadius * 2f, size) is not { } box)
        {
            return false;
        }

        // The usual texel is the widest box of one view over the usual map: a wider box gets a map twice as big.
        var usualSide = MathF.Ceiling(2f * viewRadius / ShadowBox.DefaultSideStep) * ShadowBox.DefaultSideStep;
        if (box.Max.X - box.Min.X > usualSide + 0.01f && ShadowBox.Fit(travel, bounds, viewCentre, viewRadius * 2f, size * 2) is { } wide)
        {
            box = wide;
        }

        box = box with { Min = box.Min with { Z = box.Min.Z - DepthRoomTowardSun } };
        _stillExtent = Extent(box, bounds);
        if (!_shadowPass!.DrawStill(box, _stillCasters, InstancingThreshold, Stats))
        {
            return false;
        }

        _casterCache.Redrawn();
        _stillQuality = Shadows;
        _stillCasters.Clear();
        return true;
    }

    /// <summary>The still sub-meshes of one cached renderer, placed where the cache saw them.</summary>
    private void AddStill(MeshRenderer renderer)
    {
        if (!renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh)
        {
            return;
        }

        var gpu = _meshes!.Get(mesh);
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        var bounds = mesh.Bounds.Transformed(localToWorld);
        var model = RaylibConvert.ModelMatrix(localToWorld);
        for (var s = 0; s < gpu.SubMeshes.Length; s++)
        {
            if (CastsFrom(renderer, s))
            {
                _stillCasters.Add(new ShadowCaster(gpu, s, model, bounds, renderer.TwoSidedShadow));
            }
        }

    }

    /// <summary>
    /// Whether sub-mesh <paramref name="subMesh"/> throws a shadow: not grass, which sways in its shader, and opaque
    /// unless the renderer asks for the shadow of a see-through piece.
    /// </summary>
    private bool CastsFrom(MeshRenderer renderer, int subMesh)
    {
        var materials = renderer.Materials;
        var material = materials.Count == 0 ? _fallbackMaterial : materials[Math.Min(subMesh, materials.Count - 1)] ?? _fallbackMaterial;
        return (!material.IsTransparent || renderer.ShadowWhenTransparent) && material.Shader != ShaderNames.Grass;
    }

    /// <summary>The light-frame extent of the casters the box fits (not ground-sized ones), for telling when the view leaves it.</summary>
    private static (float, float, float, float) Extent(ShadowBox box, ReadOnlySpan<Bounds> casters)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var b in casters)
        {
            var size = b.Size;
            if (size.X > ShadowBox.DefaultWidestFitted || size.Z > ShadowBox.DefaultWidestFitted)
            {
                continue;
            }

            var (lo, hi) = box.ToLight(b);
            minX = MathF.Min(minX, lo.X);
            minY = MathF.Min(minY, lo.Y);
            maxX = MathF.Max(maxX, hi.X);
            maxY = MathF.Max(maxY, hi.Y);
        }

        return (minX, minY, maxX, maxY);
    }
}
