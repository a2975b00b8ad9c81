using System.Numerics;

namespace QiaoKuai.Engine.Physics;

public sealed class CharacterMotor : Behaviour
{
    public void Move(Vector3 move, bool crouch, bool jump)
    {
    }

    internal void Simulate(PhysicsSystem physics, PhysicsBody body, float dt)
    {
    }
}
