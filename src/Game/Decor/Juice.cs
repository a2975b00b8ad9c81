using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// What the player hears and sees when something happens in play: one call per event, from the behaviour that
/// makes it happen. Each plays its sound through the effects source (so the effects volume applies) and, where
/// there is one, sets off its burst.
/// </summary>
public static class Juice
{
    /// <summary>How a run ended badly, for its sound and its puff.</summary>
    public enum Death
    {
        Fell,
        Spikes,
        Pit,
    }

    public static void Jumped(World world, Vector3 feet)
    {
        EffectsPlayer.Play(world, SoundEffect.Jump, 0.8f);
        Puff.At(world, feet + new Vector3(0f, 0.05f, 0f), Puff.Dust);
    }

    /// <summary>A landing after a fall of <paramref name="speed"/> metres per second: louder and dustier the harder.</summary>
    public static void Landed(World world, Vector3 feet, float speed)
    {
        var hard = Math.Clamp((speed - 2f) / 8f, 0.35f, 1f);
        EffectsPlayer.Play(world, SoundEffect.Land, hard);
        Puff.At(world, feet + new Vector3(0f, 0.05f, 0f), Puff.Dust with { Count = (int)(6 + (6 * hard)), Speed = 1.2f + (1.6f * hard) });
    }

    public static void Footstep(World world, bool quiet) => EffectsPlayer.Play(world, SoundEffect.Footstep, quiet ? 0.25f : 0.5f);

    public static void PickedUp(World world, Vector3 at)
    {
        EffectsPlayer.Play(world, SoundEffect.PickUp);
        Puff.At(world, at + new Vector3(0f, 0.4f, 0f), Puff.Sparkles with { Count = 10, Life = 0.5f, Unscaled = false });
    }

    /// <summary>A gem taken: a bright chime and a pink burst; a ghost taken again, softer. Captioned, being worth hearing.</summary>
    public static void GemTaken(World world, Vector3 at, bool again)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.Gem, at, again ? 0.5f : 1f);
        Puff.At(world, at, Puff.Sparkles with { Count = again ? 6 : 14, Life = 0.6f, Unscaled = false, Colour = new Color(1f, 0.45f, 0.75f) });
        SoundCaptions.Heard(world, again ? "又拾到这颗宝石" : "拾到宝石", at);
    }

    public static void FittedHandle(World world, Vector3 at)
    {
        EffectsPlayer.Play(world, SoundEffect.FitHandle);
        Puff.At(world, at + new Vector3(0f, 0.6f, 0f), Puff.Sparkles with { Count = 8, Life = 0.4f, Unscaled = false });
    }

    // The sounds below tell the player something happened somewhere: each is captioned too, when captions are on.

    public static void Switched(World world, Vector3 at)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.Switch, at);
        SoundCaptions.Heard(world, "开关拉动了", at);
    }

    /// <summary>A controlled object flipped its children: a bridge appears (or goes).</summary>
    public static void BridgeFlipped(World world, Vector3 at, bool shown)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.Bridge, at, shown ? 1f : 0.6f);
        SoundCaptions.Heard(world, shown ? "桥出现了" : "桥消失了", at);
    }

    public static void PlatePressed(World world, Vector3 at)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.Plate, at);
        SoundCaptions.Heard(world, "踏板被踩下", at);
    }

    public static void BlockStarted(World world, Vector3 at)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.BlockStart, at, 0.8f);
        SoundCaptions.Heard(world, "方块开始移动", at);
    }

    public static void Door(World world, Vector3 at, bool opening)
    {
        EffectsPlayer.PlayAt(world, SoundEffect.Door, at, opening ? 0.9f : 0.6f);
        SoundCaptions.Heard(world, opening ? "门开了" : "门关了", at);
    }

    /// <summary>The player was carried from one pad to its partner: the whoosh, a burst at both ends, the screen's flash.</summary>
    public static void Teleported(World world, Vector3 from, Vector3 to, Color colour)
    {
        EffectsPlayer.Play(world, SoundEffect.Teleport);
        Puff.At(world, from + new Vector3(0f, 0.3f, 0f), Puff.Flash(colour));
        Puff.At(world, to + new Vector3(0f, 0.3f, 0f), Puff.Flash(colour), seed: 1);
        ScreenFlash.Play(world, Color.Lerp(Color.White, colour, 0.35f).WithAlpha(0.7f), 0.35f);
    }

    public static void Died(World world, Vector3 at, Death how)
    {
        EffectsPlayer.Play(world, how == Death.Fell ? SoundEffect.Fall : SoundEffect.Spikes);
        if (how != Death.Fell)
        {
            Puff.At(world, at + new Vector3(0f, 0.8f, 0f), Puff.DeathPuff);
        }
    }
}
