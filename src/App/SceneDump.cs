/*
 * Walks every loaded scene from its roots down and writes what it finds as indented JSON. Of owns
 * the buffer and the writer, Write lays out the frame and scenes, and WriteObject calls itself for
 * children, so the JSON nests as the hierarchy does. Coordinates and single numbers end in
 * WriteNumberValue, which decides between a number and null. WriteVector and WriteNumber are
 * internal because RunReport writes its numbers through them too.
 */
using System.Numerics;
using System.Text.Json;
using QiaoKuai.Engine;

namespace QiaoKuai.App;

/// <summary>
/// The scene graph as JSON: for tests and for looking at what a run left behind. A number that is not finite
/// (a NaN pose after a physics fault) is written as null, since JSON has no such numbers.
/// </summary>
internal static class SceneDump
{
    public static byte[] Of(World world)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending text into the buffer;
        // ToArray before that could return cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(json, world);
        }

        return buffer.ToArray();
    }

    private static void Write(Utf8JsonWriter json, World world)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", world.Time.FrameCount);
        json.WriteStartArray("scenes");
        foreach (var scene in world.Scenes.Loaded)
        {
            json.WriteStartObject();
            json.WriteString("name", scene.Name);
            json.WriteNumber("buildIndex", scene.BuildIndex);
            json.WriteStartArray("roots");
            foreach (var root in scene.Roots)
            {
                if (!root.IsDestroyed)
                {
                    WriteObject(json, root);
                }
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The caller must already have skipped destroyed objects, as nothing here checks o itself.
    /// Inactive objects are still written, with their two active flags.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter json, SceneObject o)
    {
        var t = o.Transform;
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        json.WriteString("tag", o.Tag);
        json.WriteBoolean("activeSelf", o.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        // World values, not local ones, so a child's pose reads without adding up its parents.
        WriteVector(json, "position", t.Position);
        WriteVector(json, "rotation", t.EulerAngles);
        WriteVector(json, "scale", t.LossyScale);
        json.WriteStartArray("behaviours");
        foreach (var c in o.Components)
        {
            if (c is Behaviour && !c.IsDestroyed)
            {
                json.WriteStringValue(c.GetType().Name);
            }
        }

        json.WriteEndArray();
        json.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            // Transform is left out because its pose is written above, and behaviours have their
            // own list.
            if (c is not Transform and not Behaviour && !c.IsDestroyed)
            {
                json.WriteStringValue(c.GetType().Name);
            }
        }

        json.WriteEndArray();
        json.WriteStartArray("children");
        foreach (var child in t.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                WriteObject(json, child.SceneObject);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    internal static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        WriteNumberValue(json, Round(v.X));
        WriteNumberValue(json, Round(v.Y));
        WriteNumberValue(json, Round(v.Z));
        json.WriteEndArray();
    }

    /// <summary>
    /// Does not round, unlike WriteVector, so the caller picks the precision.
    /// </summary>
    internal static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        WriteNumberValue(json, value);
    }

    private static void WriteNumberValue(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteNullValue();
        }
    }

    // Four decimals keep the file readable; the values are the same every run either way.
    private static double Round(float v)
    {
        var r = Math.Round((double)v, 4);
        // -0.00004 rounds to -0, which equals 0 and so becomes plain 0; NaN equals nothing and
        // passes through to become null.
        return r == 0 ? 0 : r; // no "-0"
    }
}
