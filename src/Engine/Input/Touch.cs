using System.Numerics;

namespace QiaoKuai.Engine.Input;

/// <summary>One finger as seen this frame. Positions are pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True while the finger is on the screen (not in its Ended or Canceled frame).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
