namespace QiaoKuai.Game.Foundation;

/// <summary>
/// The play state's event flags as the helpers see them: the global object's play state carries them, and the
/// wallet raises the money-changed flag through this, so the helpers need not know the play state's own type.
/// </summary>
public interface IEventFlags
{
    /// <summary>The flags array itself: callers raise and lower its elements in place.</summary>
    bool[] GetBool();
}
