/*
 * Reads the compiled QiaoKuai.Game assembly by reflection to find which of its types, and so which
 * folders, use which others. TypeUses runs Collect over the game's types, nested ones included;
 * signatures and decoded method bodies all end in Add, which keeps only types of the game
 * assembly. The sets hold raw types until collecting is done and are then folded to outermost
 * types. FolderGraph reduces those type pairs to folder pairs. Only the assembly and the opcode
 * table are kept between calls, so each call walks the assembly again.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace QiaoKuai.Game.Tests.Architecture;

/// <summary>
/// Which game folder the compiled game uses, read from the assembly itself: every type a game type names in its
/// base, its members' signatures, its locals and the instructions of its method bodies (lambdas and iterators
/// count for the type that wrote them). A folder is the namespace under QiaoKuai.Game.
/// </summary>
internal static class FolderUses
{
    /// <summary>
    /// The trailing dot matters: a type directly in QiaoKuai.Game has no folder, and a namespace
    /// that merely begins with the same letters does not match.
    /// </summary>
    private const string Root = "QiaoKuai.Game.";
    /// <summary>
    /// DeclaredOnly keeps inherited members from being charged to the derived type.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(c => c.Value);

    public static Assembly Game { get; } = Assembly.Load("QiaoKuai.Game");

    /// <summary>The folder of a game type (its outermost type's namespace below the root), or null for others.</summary>
    public static string? FolderOf(Type? type)
    {
        if (type is null) return null;
        while (type.DeclaringType is not null) type = type.DeclaringType;
        if (type.Assembly != Game || type.Namespace is null || !type.Namespace.StartsWith(Root, StringComparison.Ordinal))
            return null;
        // All that follows the root is returned, so a deeper namespace such as
        // QiaoKuai.Game.Screens.Menu would give "Screens.Menu", not "Screens".
        return type.Namespace[Root.Length..];
    }

    /// <summary>For each top-level game type, the other game types it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> TypeUses()
    {
        var uses = new Dictionary<Type, HashSet<Type>>();
        foreach (var type in Game.GetTypes())
        {
            // Closures and iterators compile to nested types, so climbing to the outermost type
            // credits their uses to the type that wrote them.
            var outer = type;
            while (outer.DeclaringType is not null) outer = outer.DeclaringType;
            if (!uses.TryGetValue(outer, out var set)) uses[outer] = set = [];
            Collect(type, set);
        }
        foreach (var (outer, set) in uses)
        {
            // ToHashSet must run before Clear: a lazy query would read the set after it was
            // emptied.
            var tops = set.Select(Top).Where(t => t != outer && FolderOf(t) is not null).ToHashSet();
            set.Clear();
            set.UnionWith(tops);
        }
        return uses;
    }

    /// <summary>For each folder, the other folders its types use, with one type pair as the example.</summary>
    public static Dictionary<string, Dictionary<string, string>> FolderGraph()
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (type, used) in TypeUses())
        {
            var from = FolderOf(type);
            if (from is null) continue;
            if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = [];
            // Sorted so that the example TryAdd keeps for a type does not depend on hash order.
            foreach (var u in used.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // Cannot be null, since TypeUses keeps only used types that have a folder.
                var to = FolderOf(u)!;
                if (to != from) edges.TryAdd(to, $"{type.Name} uses {u.Name}");
            }
        }
        return graph;
    }

    private static Type Top(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    private static void Collect(Type type, HashSet<Type> set)
    {
        Add(type.BaseType, set);
        foreach (var i in type.GetInterfaces()) Add(i, set);
        foreach (var f in type.GetFields(All)) Add(f.FieldType, set);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType, set);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType, set);
        // GetMethods leaves constructors out, and field initialisers are compiled into them, so
        // they are joined here.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, set);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, set);
            Body(type, m, set);
        }
    }

    private static void Body(Type type, MethodBase method, HashSet<Type> set)
    {
        var body = method.GetMethodBody();
        // Abstract methods, for one, have no body.
        if (body is null) return;
        foreach (var local in body.LocalVariables) Add(local.LocalType, set);
        var il = body.GetILAsByteArray();
        if (il is null) return;
        // Tokens inside generic code may refer to type parameters, which can only be resolved with
        // these arguments.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        // Each pass must advance by exactly one opcode and its operand; a wrong size would make
        // operand bytes be read as opcodes.
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01, matching the signed
            // key in Codes.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var code = Codes[value];
            switch (code.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    AddMember(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, set);
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then 4 bytes per target, so three targets
                    // skip 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                // The remaining operands, such as strings, long branches and 32-bit numbers, take
                // 4 bytes.
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static void AddMember(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, HashSet<Type> set)
    {
        MemberInfo? member;
        // A token that cannot be resolved in this context adds nothing, and the walk goes on.
        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { return; }
        switch (member)
        {
            case Type t: Add(t, set); break;
            case FieldInfo f: Add(f.DeclaringType, set); Add(f.FieldType, set); break;
            case MethodBase m:
                Add(m.DeclaringType, set);
                if (m is MethodInfo mi)
                {
                    Add(mi.ReturnType, set);
                    if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Add(a, set);
                }
                break;
        }
    }

    private static void Add(Type? type, HashSet<Type> set)
    {
        if (type is null || type.IsGenericParameter) return;
        // Arrays, by-refs and pointers are unwrapped until the element type is reached.
        if (type.HasElementType) { Add(type.GetElementType(), set); return; }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            // Arguments are followed even when the generic type is foreign: List<LevelEditor> adds
            // LevelEditor, while List itself is dropped by the assembly check below.
            foreach (var a in type.GetGenericArguments()) Add(a, set);
            Add(type.GetGenericTypeDefinition(), set);
            return;
        }
        if (type.Assembly == Game) set.Add(type);
    }
}
