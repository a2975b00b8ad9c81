using QiaoKuai.Engine;

namespace QiaoKuai.Game.Screens;

/// 场景初始化 — the play holder: while active it holds one copy of the play template "UIDT".
// Switching it off throws the level away; switching it on (or ShuaXin) clones a fresh copy, whose
// builder then builds level GuanShu.
public class ChangJingCSh : Behaviour
{
    public const string TemplateName = "UIDT";

    protected override void OnEnable() => Clone();

    protected override void OnDisable() => DestroyChildren();

    /// <summary>Restarts the level: the old copy goes at the end of the frame, the new one is there at once.</summary>
    public void ShuaXin()
    {
        DestroyChildren();
        Clone();
    }

    private void Clone()
    {
        var template = TheWorld.Templates.Load(TemplateName);
        if (template is null)
        {
            Log.Error($"{nameof(ChangJingCSh)}: no play template \"{TemplateName}\"; no level is started.");
            return;
        }

        Instantiate(template, Transform);
    }

    private void DestroyChildren()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            Destroy(child.SceneObject);
        }
    }
}
