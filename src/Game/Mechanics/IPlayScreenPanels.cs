using QiaoKuai.Engine;

namespace QiaoKuai.Game.Mechanics;

/// <summary>What the goal and death volumes need of the play screen controller on "MainCanvas": its numbered panels.</summary>
// The controller implements it; the result panels "BJ_Victory" and "BJ_GameOver" are children of panel 5.
public interface IPlayScreenPanels
{
    public const string MainCanvasTag = "MainCanvas";
    public const int ResultPanel = 5;

    /// <summary>Play-screen panel index, or null when there is none.</summary>
    SceneObject? Panel(int index);

    /// <summary>The named child of the result panel of the controller on "MainCanvas", or null when any link is missing.</summary>
    public static SceneObject? ResultChild(World world, string childName)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.FindWithTag(MainCanvasTag);
        var panel = canvas?.GetComponent<IPlayScreenPanels>()?.Panel(ResultPanel);
        return panel?.Transform.Find(childName)?.SceneObject;
    }
}
