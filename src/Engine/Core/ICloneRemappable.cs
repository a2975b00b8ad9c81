namespace QiaoKuai.Engine;

/// <summary>A value that knows how to copy itself when the tree holding it is cloned (event bindings, for one).</summary>
public interface ICloneRemappable
{
    object CloneFor(CloneContext context);
}
