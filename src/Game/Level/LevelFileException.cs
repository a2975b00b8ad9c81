namespace QiaoKuai.Game.Level;

/// 关卡文件异常 — a level file that cannot be read: wrong key, damaged cipher text, bad JSON or wrong shape.
public sealed class LevelFileException : Exception
{
    public LevelFileException()
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
