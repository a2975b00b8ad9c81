using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Look;

/// <summary>
/// Gives a level its daylight while its play copy is up: nearer fog than the menu's and the sea under the land far
/// below the path. When the last play copy goes, the look from before the first comes back (the menu's island on
/// its shallow sea). A retry's fresh copy starts before the old one goes, so the look never flickers back.
/// </summary>
public sealed class PlayLook : Behaviour
{
    public float FogStart = 35f;
    public float FogEnd = 150f;
    public float SeaHeight = PlayTemplate.LandHeight - 2f;

    /// <summary>Sun shadows reach over the level, not down to the land far below, which would only pay for them.</summary>
    public float ShadowDistance = 42f;

    protected override void OnEnable()
    {
        var world = World!;
        var look = RenderSettings.Of(world);
        var saved = world.Services.GetOrAdd(static () => new Saved());
        saved.Before ??= new Before(look.FogStartDistance, look.FogEndDistance, look.SeaHeight, look.ShadowDistance);

        look.FogStartDistance = FogStart;
        look.FogEndDistance = FogEnd;
        look.SeaHeight = SeaHeight;
        look.ShadowDistance = ShadowDistance;
    }

    protected override void OnDisable()
    {
        var world = World!;
        foreach (var other in world.FindObjectsOfType<PlayLook>())
        {
            if (!ReferenceEquals(other, this) && other.IsActiveAndEnabled)
            {
                return;
            }
        }

        if (world.Services.TryGet<Saved>(out var saved) && saved.Before is { } before)
        {
            saved.Before = null;
            var look = RenderSettings.Of(world);
            look.FogStartDistance = before.FogStart;
            look.FogEndDistance = before.FogEnd;
            look.SeaHeight = before.SeaHeight;
            look.ShadowDistance = before.ShadowDistance;
        }
    }

    private sealed record Before(float FogStart, float FogEnd, float? SeaHeight, float ShadowDistance);

    /// <summary>The world's look from before its first play copy, while one is up.</summary>
    private sealed class Saved
    {
        public Before? Before { get; set; }
    }
}
