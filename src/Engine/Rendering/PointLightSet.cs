using System.Numerics;

namespace QiaoKuai.Engine.Rendering;

/// <summary>A point light as one frame sees it: where it is, how far it reaches, its colour times its intensity.</summary>
public readonly record struct PointLightSample(Vector3 Position, float Range, Vector3 Colour);

/// <summary>
/// The lights that light one object: up to <see cref="PointLightSet.PerObject"/> indices into the frame's
/// <see cref="PointLightSet.Samples"/>, nearest first, -1 where there are fewer. Equal picks batch together.
/// </summary>
public readonly record struct LightPick(int A, int B, int C, int D)
{
    public static LightPick None => new(-1, -1, -1, -1);

    public int Count => A < 0 ? 0 : B < 0 ? 1 : C < 0 ? 2 : D < 0 ? 3 : 4;

    public int this[int slot] => slot switch
    {
        0 => A,
        1 => B,
        2 => C,
        3 => D,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };
}

/// <summary>
/// The frame's point lights and, per object, the few nearest that reach it. <see cref="Gather"/> once a frame takes
/// every enabled point light on an active object whose reach touches the view (the <see cref="PerFrame"/> nearest
/// the camera when there are more); <see cref="Pick"/> then chooses an object's lights by the distance from each
/// light to the object's bounds. Neither allocates once the set is made.
/// </summary>
public sealed class PointLightSet
{
    /// <summary>Lights one object is lit by, at most.</summary>
    public const int PerObject = 4;

    /// <summary>Lights one frame holds, at most.</summary>
    public const int PerFrame = 16;

    private readonly PointLightSample[] _samples = new PointLightSample[PerFrame];
    private readonly float[] _distances = new float[PerFrame];

    public int Count { get; private set; }

    /// <summary>The frame's lights, nearest the camera first.</summary>
    public ReadOnlySpan<PointLightSample> Samples => _samples.AsSpan(0, Count);

    /// <summary>
    /// Takes the frame's lights from <paramref name="lights"/>: point lights that are enabled, on an active object,
    /// give some light and reach into the view; their colour times intensity times <paramref name="strength"/>
    /// (the world's <see cref="RenderSettings.PointLightIntensity"/>). An empty <paramref name="view"/> culls nothing.
    /// </summary>
    public void Gather(IReadOnlyList<Light> lights, ReadOnlySpan<Plane> view, Vector3 camera, float strength)
    {
        ArgumentNullException.ThrowIfNull(lights);
        Count = 0;
        if (strength <= 0f)
        {
            return;
        }

        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Point || !light.Enabled || light.IsDestroyed || !light.SceneObject.ActiveInHierarchy
                || light.Range <= 0f || light.Intensity <= 0f)
            {
                continue;
            }

            var colour = new Vector3(light.Color.R, light.Color.G, light.Color.B) * (light.Intensity * strength);
            if (colour.X + colour.Y + colour.Z <= 0f)
            {
                continue;
            }

            var position = light.Transform.Position;
            if (view.Length > 0 && !GeometryUtility.TestPlanesAABB(view, new Bounds(position, new Vector3(light.Range * 2f))))
            {
                continue;
            }

            Insert(_samples, _distances, PerFrame, Count, new PointLightSample(position, light.Range, colour), Vector3.DistanceSquared(position, camera), out var count);
            Count = count;
        }
    }

    /// <summary>Up to <see cref="PerObject"/> of the frame's lights whose reach touches <paramref name="bounds"/>, nearest first.</summary>
    public LightPick Pick(Bounds bounds)
    {
        if (Count == 0)
        {
            return LightPick.None;
        }

        Span<int> picked = stackalloc int[PerObject];
        Span<float> distances = stackalloc float[PerObject];
        var count = 0;
        for (var i = 0; i < Count; i++)
        {
            var sample = _samples[i];
            var d2 = bounds.SqrDistance(sample.Position);
            if (d2 >= sample.Range * sample.Range)
            {
                continue;
            }

            Insert(picked, distances, PerObject, count, i, d2, out count);
        }

        return count == 0 ? LightPick.None : new LightPick(
            picked[0],
            count > 1 ? picked[1] : -1,
            count > 2 ? picked[2] : -1,
            count > 3 ? picked[3] : -1);
    }

    /// <summary>Keeps the <paramref name="capacity"/> nearest in order: the new one goes in its place, the farthest falls off.</summary>
    private static void Insert<T>(Span<T> items, Span<float> keys, int capacity, int count, T item, float key, out int newCount)
    {
        var at = count;
        while (at > 0 && keys[at - 1] > key)
        {
            at--;
        }

        if (at >= capacity)
        {
            newCount = count;
            return;
        }

        var last = Math.Min(count, capacity - 1);
        for (var j = last; j > at; j--)
        {
            items[j] = items[j - 1];
            keys[j] = keys[j - 1];
        }

        items[at] = item;
        keys[at] = key;
        newCount = Math.Min(count + 1, capacity);
    }
}
