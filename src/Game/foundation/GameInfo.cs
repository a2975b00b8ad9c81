namespace QiaoKuai.Game;

/// <summary>巧块 — the game's name and the version the desktop build reports.</summary>
public static class GameInfo
{
    public const string Title = "巧块";
    public const string LatinTitle = "QiaoKuai";

    /// <summary>The engine the game runs on; keeps the project reference real until the game's own code lands.</summary>
    public static Type EngineWorld => typeof(QiaoKuai.Engine.World);
}
