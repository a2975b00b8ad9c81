using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>What the cache knows of one shadow caster (one renderer); the renderer keeps one beside each of its renderers.</summary>
public sealed class ShadowCasterState
{
    internal Matrix4x4 Model;
    internal Mesh? Mesh;
    internal int Version;
    internal bool Seen;
    internal int Still;

    /// <summary>Frames this caster must hold still before it joins the cached map; doubles each time it leaves it by moving.</summary>
    internal int Settle;

    /// <summary>In the cached depth map: drawn there once, not every frame.</summary>
    public bool Cached { get; internal set; }

    /// <summary>Held still long enough to join the cached map at its next redraw.</summary>
    public bool Settled => !Cached && Seen && Still >= Settle;
}

/// <summary>
/// Sorts the sun's shadow casters into those that stand still, drawn once into a cached depth map, and those that
/// move, drawn over a copy of it each frame. Nothing has to say it moves: a caster whose world matrix, mesh or
/// mesh version changed since the last frame moves (the player and its limbs, moving blocks and platforms, doors,
/// cloth, anything added later), and one that holds still for <see cref="SettleFrames"/> joins the cache at the
/// next redraw. One that was cached and moves, hides or goes away leaves it at once and the map is redrawn
/// without it; each time that happens it must hold still twice as long before it may come back, so a lift that
/// pauses at its stops does not redraw the map at every pause. Pure bookkeeping: the renderer does the drawing.
/// </summary>
public sealed class ShadowCasterCache
{
    /// <summary>Frames a new caster must hold still before it joins the cache (a second at 60 fps).</summary>
    public const int DefaultSettleFrames = 60;

    /// <summary>The longest a caster that keeps moving and stopping waits (about a minute at 60 fps).</summary>
    public const int MaxSettleFrames = 60 * 64;

    private int _framesSinceRedraw = int.MaxValue / 2;

    public int SettleFrames { get; init; } = DefaultSettleFrames;

    /// <summary>A cached caster moved, hid or went away: the cached map shows it where it no longer is.</summary>
    public bool Invalid { get; private set; }

    /// <summary>Casters that joined the cache since the last redraw began.</summary>
    public int Joined { get; private set; }

    /// <summary>Casters that have held still long enough to join, counted this frame.</summary>
    public int Settled { get; private set; }

    /// <summary>
    /// The cached map should be drawn again this frame: it is out of date, or casters wait to join and the last
    /// redraw is at least <see cref="SettleFrames"/> old (joining only saves work, so it never hurries).
    /// </summary>
    public bool RedrawDue => Invalid || (Settled > 0 && _framesSinceRedraw >= SettleFrames);

    /// <summary>Starts a frame's observations.</summary>
    public void BeginFrame()
    {
        Settled = 0;
        _framesSinceRedraw++;
    }

    /// <summary>
    /// One caster as it stands this frame. True when it is in the cached map (nothing to draw for it this frame),
    /// false when it must be drawn over the map.
    /// </summary>
    public bool Observe(ShadowCasterState state, in Matrix4x4 model, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(mesh);
        var same = state.Seen && ReferenceEquals(state.Mesh, mesh) && state.Version == mesh.Version && state.Model.Equals(model);
        if (!same)
        {
            if (state.Cached)
            {
                state.Cached = false;
                state.Settle = Math.Min(MaxSettleFrames, Math.Max(SettleFrames, state.Settle) * 2);
                Invalid = true;
            }
            else if (!state.Seen && state.Settle == 0)
            {
                state.Settle = SettleFrames;
            }

            state.Seen = true;
            state.Model = model;
            state.Mesh = mesh;
            state.Version = mesh.Version;
            state.Still = 0;
            return false;
        }

        if (state.Cached)
        {
            return true;
        }

        if (state.Still < int.MaxValue)
        {
            state.Still++;
        }

        if (state.Still >= state.Settle)
        {
            Settled++;
        }

        return false;
    }

    /// <summary>A caster that throws no shadow this frame (hidden, switched off, destroyed): out of the cache at once.</summary>
    public void Leave(ShadowCasterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Cached)
        {
            state.Cached = false;
            Invalid = true;
        }

        // It may come back elsewhere (a bridge that shows again): it settles anew from where it appears.
        state.Seen = false;
        state.Still = 0;
    }

    /// <summary>
    /// The renderer is drawing the cached map again: every settled caster goes in (the caller draws exactly the
    /// casters that are <see cref="ShadowCasterState.Cached"/> after this call).
    /// </summary>
    public void Join(ShadowCasterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Settled)
        {
            state.Cached = true;
            Joined++;
        }
    }

    /// <summary>The cached map has been drawn again from the cached casters.</summary>
    public void Redrawn()
    {
        Invalid = false;
        Settled = 0;
        Joined = 0;
        _framesSinceRedraw = 0;
    }

    /// <summary>The map was lost or moved (a new box, another quality): everything cached must be drawn into it again.</summary>
    public void Invalidate() => Invalid = true;
}
