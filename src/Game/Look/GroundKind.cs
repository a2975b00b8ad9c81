namespace QiaoKuai.Game.Look;

/// <summary>What lies far below a world's levels.</summary>
public enum GroundKind
{
    /// <summary>Green hills standing in a sea with rolling waves.</summary>
    HillsAndSea,

    /// <summary>Sand dunes in long ridges.</summary>
    Dunes,

    /// <summary>A snowfield of soft drifts.</summary>
    Snowfield,
}
