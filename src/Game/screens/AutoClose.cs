using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// <summary>Puts its object away a few seconds of real time after it shows (a line of dialogue nobody dismissed).</summary>
public class AutoClose : Behaviour
{
    public float Seconds = 4f;

    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }
}
