using QiaoKuai.Engine;

namespace QiaoKuai.Game.Screens;

/// 加载场景 — an immediate scene switch for buttons.
public class JiaZaiChangJing : Behaviour
{
    /// <summary>Replaces the current scene with the scene of build index i at the end of this frame.</summary>
    public void An(int i) => TheWorld.Scenes.Load(i);
}
