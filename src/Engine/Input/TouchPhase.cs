namespace QiaoKuai.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame; its delta is zero.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger left the screen; reported once, at its last position.</summary>
    Ended,

    /// <summary>The system took the touch away (focus lost, source removed mid-gesture).</summary>
    Canceled,
}
