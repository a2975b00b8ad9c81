namespace QiaoKuai.Game.Decor;

/// <summary>The sounds of play: each is one event of the player or a mechanic.</summary>
public enum SoundEffect
{
    Jump,
    Land,
    Footstep,
    PickUp,
    FitHandle,
    Switch,
    Bridge,
    Plate,
    BlockStart,
    Door,
    Teleport,
    Spikes,
    Fall,
    Victory,
    Gem,
}
