using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.LevelTool;

/// <summary>
/// A headless world for authoring: a temporary writable data folder, the play template and its model
/// templates, and stand-ins that carry behaviour state as written in a source, so a level can be exported
/// through the game's own exporter without the real behaviours waking up.
/// </summary>
public sealed class AuthoringWorld : IDisposable
{
    private readonly World.CurrentScope _scope;

    public AuthoringWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "qiaokuai-leveltool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "byte"));
        Log = new Log();
        World = new World(new MemoryPreferenceStore(), new DataFolder(Root, Log), Log);
        _scope = World.MakeCurrent();
        PlayTemplate.Register(World);
    }

    public string Root { get; }

    public Log Log { get; }

    public World World { get; }

    /// <summary>The encrypted level file of a source, written by the exporter.</summary>
    /// <exception cref="InvalidDataException">A behaviour class that does not travel in level files, or an exporter error.</exception>
    public byte[] Export(IReadOnlyList<SourceObject> roots, string levelName)
    {
        ArgumentNullException.ThrowIfNull(roots);
        StandIns.Register(World);
        var exporter = World.CreateObject("BianLi");
        exporter.SetActive(false);
        exporter.AddComponent<BianLi>().GuangKa = levelName;
        foreach (var root in roots)
        {
            var placed = Place(root, exporter.Transform);
            foreach (var child in root.Children)
            {
                Place(child, placed.Transform);
            }
        }

        var errorsBefore = Log.Errors.Count;
        exporter.SetActive(true);
        World.Destroy(exporter);
        if (Log.Errors.Count > errorsBefore)
        {
            throw new InvalidDataException(string.Join(Environment.NewLine, Log.Errors.Skip(errorsBefore)));
        }

        return File.ReadAllBytes(Path.Combine(Root, "byte", levelName + JingTaiLei.LevelExtension));
    }

    private SceneObject Place(SourceObject source, Transform parent)
    {
        var o = World.CreateObject(source.Name, parent);
        o.Transform.Position = source.Position;
        o.Transform.Rotation = source.Rotation;
        o.Transform.LocalScale = source.Scale;
        o.Tag = source.Tag;
        foreach (var behaviour in source.Behaviours)
        {
            var type = StandIns.TypeOf(behaviour.Class)
                ?? throw new InvalidDataException($"{source.Name}: \"{behaviour.Class}\" is not a behaviour whose state travels in level files ({string.Join(", ", Class_Piass.SerialisableClasses)}).");
            ((StandIns.State)o.AddComponent(type)).Strings = behaviour.State;
        }

        o.SetActive(source.Active);
        return o;
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>One stand-in class per serialisable class name: the exporter tells records apart by class.</summary>
    private static class StandIns
    {
        // One stand-in class per mechanic with saved state, each its own type so the world can tell them apart.
        private static readonly Type[] Types = [.. MechanicKinds.All.Select(k => typeof(StandIn<>).MakeGenericType(k.Behaviour))];

        public static void Register(World world)
        {
            for (var i = 0; i < Types.Length; i++)
            {
                LevelBehaviours.Register(world, Class_Piass.SerialisableClasses[i], Types[i]);
            }
        }

        public static Type? TypeOf(string className) =>
            Class_Piass.ShiFouShiLei(className) is var index and >= 0 ? Types[index] : null;

        public abstract class State : Behaviour, ISerialisableBehaviour
        {
            public string[]? Strings;

            public string[]? GetZhi() => Strings;

            public void SetZhi(string[] values) => Strings = values;
        }

        /// <summary>Carries the state of mechanic T as written, without T's behaviour.</summary>
        public sealed class StandIn<T> : State;
    }
}
