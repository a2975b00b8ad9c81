using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// 开始事件 — a scene's start-up binding: calls its bindings once, when it starts.
public class StartBindings : Behaviour
{
    public UiEvent OnStart = new();

    protected override void Start() => OnStart.Invoke();
}
