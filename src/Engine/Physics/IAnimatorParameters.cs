namespace QiaoKuai.Engine;

/// <summary>
/// Named animation values a component accepts; the character motor writes its walk, turn, ground and crouch
/// state through this, so it does not depend on any particular animator.
/// </summary>
public interface IAnimatorParameters
{
    void SetFloat(string name, float value);

    void SetBool(string name, bool value);
}
