using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Figures;

/// <summary>
/// The blocky figure: body, head with eyes and a cap, arms and legs hung from joints so the procedural
/// walk, jump, crouch and wave clips can swing them. Its animator follows the character motor's values.
/// </summary>
public static class Figure
{
    public const string FigureName = "Figure";
    public const string HipsName = "Hips";
    public const string TorsoName = "Torso";
    public const string HeadName = "Head";
    public const string ArmLeftName = "Arm L";
    public const string ArmRightName = "Arm R";
    public const string LegLeftName = "Leg L";
    public const string LegRightName = "Leg R";

    // The names the character motor writes its animation values under.
    public const string ForwardParameter = "Forward";
    public const string TurnParameter = "Turn";
    public const string OnGroundParameter = "OnGround";
    public const string CrouchParameter = "Crouch";
    public const string JumpParameter = "Jump";

    public const string GroundedState = "Grounded";
    public const string AirborneState = "Airborne";
    public const string CrouchingState = "Crouching";

    /// <summary>A wave of the right hand, played by name (the character page's centred figure); back to standing after.</summary>
    public const string WaveState = "wave";

    public const float LegLength = 0.62f;
    public const float HipsHeight = LegLength;
    public const float CrouchHipsHeight = 0.24f;

    /// <summary>Top of the cap above the feet.</summary>
    public const float Height = 1.86f;

    public static readonly Color DefaultShirt = Color.ParseHex("EF5350");
    public static readonly Color DefaultTrousers = Color.ParseHex("42A5F5");
    public static readonly Color DefaultCap = Color.ParseHex("FFD54F");
    public static readonly Color Skin = Color.ParseHex("FFCC80");
    public static readonly Color Eyes = Color.ParseHex("263238");
    public static readonly Color Shoes = Color.ParseHex("5D4037");

    /// <summary>
    /// The figure's joints and blocks as a detached tree named "Figure", feet at its origin, facing +z.
    /// Put it under the object that carries the animator (<see cref="AddAnimator"/>).
    /// </summary>
    public static SceneObject Build(Color? shirt = null, Color? trousers = null, Color? cap = null)
    {
        var cube = MeshFactory.Cube();
        var skin = new Material(Skin) { Name = "Skin" };
        var shirtMaterial = new Material(shirt ?? DefaultShirt) { Name = "Shirt" };
        var trouserMaterial = new Material(trousers ?? DefaultTrousers) { Name = "Trousers" };
        var capMaterial = new Material(cap ?? DefaultCap) { Name = "Cap" };
        var eyes = new Material(Eyes) { Name = "Eyes" };
        var shoes = new Material(Shoes) { Name = "Shoes" };

        var figure = new SceneObject(FigureName);
        var hips = Joint(HipsName, figure, new Vector3(0f, HipsHeight, 0f));
        var torso = Joint(TorsoName, hips, Vector3.Zero);
        Block("Body", torso, new Vector3(0f, 0.33f, 0f), new Vector3(0.56f, 0.66f, 0.34f), shirtMaterial, cube);
        Block("Belt", torso, new Vector3(0f, 0.03f, 0f), new Vector3(0.58f, 0.08f, 0.36f), trouserMaterial, cube);

        var head = Joint(HeadName, torso, new Vector3(0f, 0.68f, 0f));
        Block("Face", head, new Vector3(0f, 0.24f, 0f), new Vector3(0.48f, 0.46f, 0.46f), skin, cube);
        Block("Eye L", head, new Vector3(-0.11f, 0.28f, 0.235f), new Vector3(0.08f, 0.11f, 0.02f), eyes, cube);
        Block("Eye R", head, new Vector3(0.11f, 0.28f, 0.235f), new Vector3(0.08f, 0.11f, 0.02f), eyes, cube);
        Block("Cap", head, new Vector3(0f, 0.52f, -0.01f), new Vector3(0.52f, 0.14f, 0.5f), capMaterial, cube);
        Block("Cap brim", head, new Vector3(0f, 0.46f, 0.3f), new Vector3(0.5f, 0.05f, 0.2f), capMaterial, cube);

        Limb(ArmLeftName, torso, new Vector3(-0.37f, 0.6f, 0f), new Vector3(0.17f, 0.58f, 0.2f), shirtMaterial, skin, cube);
        Limb(ArmRightName, torso, new Vector3(0.37f, 0.6f, 0f), new Vector3(0.17f, 0.58f, 0.2f), shirtMaterial, skin, cube);
        Limb(LegLeftName, hips, new Vector3(-0.14f, 0f, 0f), new Vector3(0.22f, LegLength, 0.26f), trouserMaterial, shoes, cube);
        Limb(LegRightName, hips, new Vector3(0.14f, 0f, 0f), new Vector3(0.22f, LegLength, 0.26f), trouserMaterial, shoes, cube);
        return figure;
    }

    /// <summary>The animator states: standing and walking, in the air, crouching; switched by the motor's values.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Figure");
        controller.AddFloat(ForwardParameter);
        controller.AddFloat(TurnParameter);
        controller.AddBool(OnGroundParameter, defaultValue: true);
        controller.AddBool(CrouchParameter);
        controller.AddFloat(JumpParameter);
        controller.AddState(GroundedState, new FigureWalkClip());
        controller.AddState(AirborneState, new FigureJumpClip());
        controller.AddState(CrouchingState, new FigureCrouchClip());
        controller.AddState(WaveState, new FigureWaveClip());
        controller.DefaultState = GroundedState;

        controller.AddTransition(GroundedState, AirborneState).WhenFalse(OnGroundParameter).WithDuration(0.1f);
        controller.AddTransition(CrouchingState, AirborneState).WhenFalse(OnGroundParameter).WithDuration(0.1f);
        controller.AddTransition(AirborneState, CrouchingState).WhenTrue(OnGroundParameter).WhenTrue(CrouchParameter).WithDuration(0.1f);
        controller.AddTransition(AirborneState, GroundedState).WhenTrue(OnGroundParameter).WithDuration(0.12f);
        controller.AddTransition(GroundedState, CrouchingState).WhenTrue(CrouchParameter).WithDuration(0.15f);
        controller.AddTransition(CrouchingState, GroundedState).WhenFalse(CrouchParameter).WithDuration(0.15f);
        controller.AddTransition(WaveState, AirborneState).WhenFalse(OnGroundParameter).WithDuration(0.1f);
        controller.AddTransition(WaveState, GroundedState).AfterExitTime().WithDuration(0.25f);
        return controller;
    }

    /// <summary>Adds an animator playing the figure's clips to the object above the figure (the one with the motor).</summary>
    public static Animator AddAnimator(SceneObject owner)
    {
        var animator = owner.AddComponent<Animator>();
        animator.Controller = CreateController();
        return animator;
    }

    /// <summary>Lets blob shadows fall on whatever collider lies below, not just a flat ground height.</summary>
    public static void ProbeShadowsWithPhysics(World world)
    {
        var physics = world.GetSystem<PhysicsSystem>();
        if (physics is null)
        {
            return;
        }

        RenderSettings.Of(world).GroundProbe = (origin, reach) =>
            physics.Raycast(origin, -Vector3.UnitY, reach, out var hit) ? hit.Point : null;
    }

    private static SceneObject Joint(string name, SceneObject parent, Vector3 position)
    {
        var joint = new SceneObject(name);
        joint.Transform.SetParent(parent.Transform, keepWorld: false);
        joint.Transform.LocalPosition = position;
        return joint;
    }

    // A limb hangs from its joint; its lowest tenth is a hand or a shoe.
    private static void Limb(string name, SceneObject parent, Vector3 joint, Vector3 size, Material material, Material end, Mesh cube)
    {
        var pivot = Joint(name, parent, joint);
        var endHeight = size.Y * 0.18f;
        Block(name + " part", pivot, new Vector3(0f, -(size.Y - endHeight) / 2f, 0f), size with { Y = size.Y - endHeight }, material, cube);
        Block(name + " end", pivot, new Vector3(0f, -size.Y + (endHeight / 2f), 0.01f), new Vector3(size.X * 1.04f, endHeight, size.Z * 1.08f), end, cube);
    }

    private static void Block(string name, SceneObject parent, Vector3 position, Vector3 size, Material material, Mesh cube)
    {
        var block = new SceneObject(name);
        block.Transform.SetParent(parent.Transform, keepWorld: false);
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshFilter>().Mesh = cube;
        block.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
