namespace QiaoKuai.Game.Foundation;

/// 消息 — the names of the events published on the bus.
public static class XiaoXi
{
    /// <summary>Published by the level builder once the last group of a level is built.</summary>
    public const string WangCheng_ChangJing = "WangCheng_ChangJing";
}
