using System.Numerics;

namespace QiaoKuai.Engine.Physics;

// Moving the capsule against the world: sweeps, sliding along walls, stepping up ledges, crouching, and what
// counts as ground to stand on.
public sealed partial class CharacterMotor
{
    private static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg : 0f;
    }

    private void Measure(CapsuleCollider capsule, Transform t)
    {
        var scale = t.LossyScale;
        capsule.Measure(scale, out var radius, out _halfLength);
        // The sweeps use a capsule thinner by the skin, so the gap they keep leaves the real capsule just touching.
        _radius = MathF.Max(radius - SkinWidth, 0.01f);
        _centerOffset = capsule.Center * scale;
    }

    private int Layer => SceneObject.Layer;

    private bool Sweep(Vector3 feet, Vector3 dir, float distance, out RaycastHit hit) =>
        _physics.SweepSolid(_body, Layer, _radius, _halfLength, feet + _centerOffset, dir, distance, out hit);

    /// <summary>Pushes the capsule out of whatever it overlaps (a block moved into it, a teleport into a wall).</summary>
    private Vector3 Depenetrate(Vector3 pos)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            _physics.NearbySolids(_body, Layer, _radius, _halfLength, pos + _centerOffset, 0f, _nearby);
            var pushed = false;
            foreach (var (rec, shape) in _nearby)
            {
                if (PhysicsSystem.Separation(rec, shape, _radius, _halfLength, pos + _centerOffset, out var distance, out _, out var normal) && distance < 0f)
                {
                    pos += normal * (-distance + 1e-3f);
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        return pos;
    }

    private void UpdateCrouch(CapsuleCollider capsule, Transform t, ref Vector3 pos)
    {
        var crouchHeight = MathF.Max(_standHeight * CrouchHeightFactor, 2f * capsule.Radius);
        if (_crouch && !IsCrouching)
        {
            capsule.Height = crouchHeight;
            capsule.Center = _standCenter - new Vector3(0f, (_standHeight - crouchHeight) * 0.5f, 0f);
            IsCrouching = true;
            Measure(capsule, t);
        }
        else if (!_crouch && IsCrouching)
        {
            // Standing up needs the room above the crouched capsule.
            var rise = (_standHeight - capsule.Height) * MathF.Abs(t.LossyScale.Y);
            if (rise > 0f && Sweep(pos, Vector3.UnitY, rise + SkinWidth, out _))
            {
                return;
            }

            capsule.Height = _standHeight;
            capsule.Center = _standCenter;
            IsCrouching = false;
            Measure(capsule, t);
        }
    }

    /// <summary>Horizontal move with sliding along walls; when blocked on the ground, tries the same move raised by a step.</summary>
    private Vector3 MoveAcross(Vector3 pos, Vector3 move, bool grounded, float feetY)
    {
        var length = move.Length();
        if (length < 1e-6f)
        {
            return pos;
        }

        var dir = move / length;
        var plain = Slide(pos, move, horizontal: true, feetY);
        var plainProgress = Vector3.Dot(plain - pos, dir);
        if (!grounded || StepOffset <= 0f || plainProgress >= length - 1e-4f)
        {
            return plain;
        }

        var rise = StepOffset;
        if (Sweep(pos, Vector3.UnitY, StepOffset + SkinWidth, out var ceiling))
        {
            rise = MathF.Max(0f, ceiling.Distance - SkinWidth);
        }

        if (rise < 0.02f)
        {
            return plain;
        }

        var raised = Slide(pos + new Vector3(0f, rise, 0f), move, horizontal: true, feetY);
        if (!Sweep(raised, -Vector3.UnitY, rise + SkinWidth + 0.02f, out var landing) || !Walkable(landing, feetY, out _))
        {
            return plain;
        }

        var stepped = raised - new Vector3(0f, Travel(landing, -Vector3.UnitY, allowBack: true), 0f);
        return Vector3.Dot(stepped - pos, dir) > plainProgress + 0.005f ? stepped : plain;
    }

    /// <summary>How far to go along a sweep so that the gap left to the surface, measured along its normal, is the skin.</summary>
    private float Travel(in RaycastHit hit, Vector3 dir, bool allowBack = false)
    {
        var approach = MathF.Max(-Vector3.Dot(dir, hit.Normal), 0.2f);
        var travel = hit.Distance - (SkinWidth / approach);
        return allowBack ? travel : MathF.Max(0f, travel);
    }

    private Vector3 MoveVertically(Vector3 pos, float dy)
    {
        if (MathF.Abs(dy) < 1e-7f)
        {
            return pos;
        }

        var dir = dy > 0f ? Vector3.UnitY : -Vector3.UnitY;
        var distance = MathF.Abs(dy);
        if (!Sweep(pos, dir, distance + SkinWidth, out var hit))
        {
            return pos + (dir * distance);
        }

        var travel = Travel(hit, dir);
        pos += dir * travel;
        if (dy > 0f)
        {
            // A ceiling ends the rise.
            _ownVelocity.Y = MathF.Min(0f, _ownVelocity.Y);
            return pos;
        }

        if (Walkable(hit, pos.Y, out _))
        {
            _ownVelocity.Y = 0f;
            return pos;
        }

        // Too steep to stand on: slide down along it.
        return Slide(pos, Mathf.ProjectOnPlane(dir * (distance - travel), hit.Normal), horizontal: false, pos.Y);
    }

    private Vector3 Slide(Vector3 pos, Vector3 move, bool horizontal, float feetY)
    {
        var remaining = move;
        var firstNormal = Vector3.Zero;
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = remaining.Length();
            if (distance < 1e-6f)
            {
                break;
            }

            var dir = remaining / distance;
            if (!Sweep(pos, dir, distance + SkinWidth, out var hit))
            {
                pos += remaining;
                break;
            }

            var travel = Travel(hit, dir);
            pos += dir * travel;
            var normal = hit.Normal;
            if (horizontal && !Climbable(hit, feetY))
            {
                // Walls and slopes too steep to walk: slide along them as if they were upright.
                normal.Y = 0f;
                normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : -dir;
            }

            var next = Mathf.ProjectOnPlane(dir * (distance - travel), normal);
            if (firstNormal != Vector3.Zero && Vector3.Dot(next, firstNormal) < 0f)
            {
                // In a corner between two surfaces: only along their crease.
                var crease = Vector3.Cross(firstNormal, normal);
                if (crease.LengthSquared() < 1e-8f)
                {
                    break;
                }

                crease = Vector3.Normalize(crease);
                next = crease * Vector3.Dot(next, crease);
            }

            if (Vector3.Dot(next, move) <= 1e-7f)
            {
                break;
            }

            firstNormal = normal;
            remaining = next;
        }

        return pos;
    }

    /// <summary>A surface the character may move up onto while walking: walkable, or the edge of a low enough ledge.</summary>
    private bool Climbable(in RaycastHit hit, float feetY) => Walkable(hit, feetY, out _);

    /// <summary>
    /// Ground the character can stand on. The capsule's rounded bottom meets the edge of a ledge with a slanted
    /// normal; a short ray just inside the edge tells whether the surface there is flat enough.
    /// </summary>
    private bool Walkable(in RaycastHit hit, float feetY, out Vector3 surfaceNormal)
    {
        var normal = hit.Normal;
        surfaceNormal = normal;
        if (Mathf.Angle(normal, Vector3.UnitY) <= SlopeLimit + 0.01f)
        {
            return true;
        }

        if (normal.Y <= 0.05f || hit.Point.Y - feetY > StepOffset + 1e-3f)
        {
            return false;
        }

        var inward = -Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z));
        var origin = hit.Point + new Vector3(0f, 0.03f, 0f) + (inward * 0.02f);
        if (_physics.RaycastSolid(_body, Layer, origin, -Vector3.UnitY, 0.08f, out var surface)
            && surface.Collider == hit.Collider
            && Mathf.Angle(surface.Normal, Vector3.UnitY) <= SlopeLimit + 0.01f)
        {
            surfaceNormal = surface.Normal;
            return true;
        }

        return false;
    }
}
