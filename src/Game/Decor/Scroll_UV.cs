using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// 滚动贴图 — slides the main texture of its renderer's own material (the red pit's glowing surface).
public class Scroll_UV : Behaviour
{
    /// <summary>Texture offset per second along u.</summary>
    public float scrollSpeed_X = 0.5f;

    /// <summary>Texture offset per second along v.</summary>
    public float scrollSpeed_Y = 0.5f;

    protected override void Update()
    {
        // The renderer's own material instance: the template's material is shared by every copy.
        if (GetComponent<Renderer>()?.Material is { } material)
        {
            var t = (float)Time.ScaledTime;
            material.MainTextureOffset = new Vector2(t * scrollSpeed_X, t * scrollSpeed_Y);
        }
    }
}
