/*
 * Loads the built game assembly and checks from its reference list that it depends on the engine
 * and on no Raylib assembly.
 */
namespace QiaoKuai.Game.Tests.Architecture;

public class ReferenceTests
{
    [Fact]
    public void Game_DoesNotReferenceTheWindowLibrary()
    {
        var game = System.Reflection.Assembly.Load("QiaoKuai.Game");
        var references = game.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("QiaoKuai.Engine", references);
    }
}
