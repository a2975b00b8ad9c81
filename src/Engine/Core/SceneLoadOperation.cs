namespace QiaoKuai.Engine;

/// <summary>A scene load in the background: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Frames of simulated loading before the scene is ready to activate.</summary>
    internal int FramesLoaded { get; set; }

    public bool KeepWaiting(World world) => !IsDone;
}
