/*
 * Forwards casts and overlap tests to the PhysicsSystem of the current world, so a behaviour can
 * query physics without holding a reference to a world. The System property looks the system up
 * again on each use and throws InvalidOperationException when the world has none, so a missing
 * system does not look like a query that hit nothing. The class keeps no state of its own: results
 * come straight from the system, and what is added here is overloads and default arguments. A call
 * therefore acts on whichever world is current at that moment.
 */
using System.Numerics;

namespace QiaoKuai.Engine.Physics;

/// <summary>
/// Casts and overlaps against the physics of the current world (<see cref="World.Current"/>), for behaviours.
/// The same queries are on <see cref="PhysicsSystem"/> (<c>world.GetSystem&lt;PhysicsSystem&gt;()</c>).
/// </summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, which is -1 as an int. Bit n stands for layer n, as LayerMask builds it:
    /// LayerMask(8) | LayerMask(9) is 256 | 512 = 768. LayerMask keeps the low five bits of its
    /// argument, so layer 32 wraps round to layer 0.
    /// </summary>
    public const int DefaultLayers = ~0;

    /// <summary>The physics system of the current world.</summary>
    public static PhysicsSystem System =>
        World.Current.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("The current world has no PhysicsSystem.");

    /// <summary>
    /// The three Raycast overloads end in the same system call and differ in where maxDistance
    /// stands and whether the hit is returned.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers);

    /// <summary>
    /// An int given as the third argument converts to float and binds to maxDistance, not to the
    /// mask, so name layerMask when leaving the distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.Raycast(origin, direction, maxDistance, out _, layerMask, hitTriggers);

    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.Linecast(from, to, out hit, layerMask, hitTriggers);

    /// <summary>
    /// Here the third argument is the mask, because the two end points already fix the length.
    /// </summary>
    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.Linecast(from, to, out _, layerMask, hitTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.OverlapBox(center, halfExtents, orientation, layerMask, hitTriggers);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.OverlapCapsule(point0, point1, radius, layerMask, hitTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.CheckSphere(center, radius, layerMask, hitTriggers);

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.CheckCapsule(point0, point1, radius, layerMask, hitTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        System.CapsuleCast(point0, point1, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Goes to the current world's system like the queries, so call it while the world it is meant
    /// for is current.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>The mask of one layer, for casts: <c>LayerMask(8) | LayerMask(9)</c>.</summary>
    public static int LayerMask(int layer) => 1 << (layer & 31);
}
