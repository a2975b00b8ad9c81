namespace QiaoKuai.Game.Platform;

/// <summary>The host activity refused a call: no such method, or arguments of the wrong kind.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException()
    {
    }

    public HostCallException(string message)
        : base(message)
    {
    }

    public HostCallException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
