namespace QiaoKuai.Engine.Raylib;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    /// <summary>No shadow map; only blob shadows.</summary>
    Off,

    /// <summary>A 1024² shadow map with filtered edges.</summary>
    On,

    /// <summary>A 2048² shadow map with wider filtering.</summary>
    High,
}
