namespace QiaoKuai.Engine.UI;

/// <summary>Fades, locks or lets clicks through a whole subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below (nested groups multiply).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>Off: the selectables below are not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the graphics below are not raycast targets, so touches go to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
