using QiaoKuai.Engine;

namespace QiaoKuai.Game.Screens;

/// <summary>Puts its object away a few seconds of game time after it shows (a line of dialogue nobody dismissed): the same
/// seconds in the window and in a headless run, and none while the game is paused.</summary>
public class AutoClose : Behaviour
{
    public float Seconds = 4f;

    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.DeltaTime;
        if (_shown >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }
}
