using System.Reflection;
using System.Reflection.Emit;

namespace Dogfight.Tests.Support;

/// <summary>
/// Which types each type of an assembly uses, read from its metadata and its IL: base type and
/// interfaces, fields, properties, events, method signatures and locals, and every type, method
/// and field a method body names (generic arguments, arrays and pointers unwrapped). So a use
/// that a using directive hides, a fully qualified name or a call through a parent namespace
/// is found the same way.
/// </summary>
public static class TypeDependencies
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>One use: <paramref name="From"/> names <paramref name="To"/>.</summary>
    public readonly record struct Use(Type From, Type To);

    /// <summary>Every use by every type of the assembly (nested and compiler-made types included).</summary>
    public static List<Use> Of(Assembly assembly)
    {
        var uses = new List<Use>();
        foreach (var type in assembly.GetTypes())
        {
            var seen = new HashSet<Type>();
            void Add(Type? t)
            {
                if (t == null) return;
                while (t.HasElementType) t = t.GetElementType()!;
                if (t.IsGenericParameter || !seen.Add(t)) return;
                uses.Add(new Use(type, t));
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    Add(t.GetGenericTypeDefinition());
                    foreach (var a in t.GetGenericArguments()) Add(a);
                }
            }

            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            foreach (var f in type.GetFields(Everything)) Add(f.FieldType);
            foreach (var p in type.GetProperties(Everything)) Add(p.PropertyType);
            foreach (var e in type.GetEvents(Everything)) Add(e.EventHandlerType);
            foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                var body = m.GetMethodBody();
                if (body == null) continue;
                foreach (var local in body.LocalVariables) Add(local.LocalType);
                foreach (var member in MembersNamedIn(m, body))
                {
                    switch (member)
                    {
                        case Type t:
                            Add(t);
                            break;
                        case FieldInfo f:
                            Add(f.DeclaringType);
                            Add(f.FieldType);
                            break;
                        case MethodBase target:
                            Add(target.DeclaringType);
                            if (target is MethodInfo ti)
                            {
                                Add(ti.ReturnType);
                                if (ti.IsGenericMethod) foreach (var a in ti.GetGenericArguments()) Add(a);
                            }
                            foreach (var p in target.GetParameters()) Add(p.ParameterType);
                            break;
                    }
                }
            }
        }
        return uses;
    }

    /// <summary>Every method of the assembly with each method it calls and each string it loads (for banned calls).</summary>
    public static IEnumerable<(MethodBase Caller, object Named)> CallsAndStrings(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var named in NamedIn(m, body, strings: true))
                if (named is MethodBase or string) yield return (m, named);
        }
    }

    private static IEnumerable<MemberInfo> MembersNamedIn(MethodBase method, MethodBody body) =>
        NamedIn(method, body, strings: false).OfType<MemberInfo>();

    // Walks the IL and resolves every token that names a type, a method or a field (and, if asked, every string).
    private static IEnumerable<object> NamedIn(MethodBase method, MethodBody body, bool strings)
    {
        byte[] il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            if (!OpCodesByValue.TryGetValue(value, out var op))
                throw new InvalidOperationException($"unknown opcode 0x{value:X} in {method.DeclaringType}.{method.Name}");
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    yield return module.ResolveMember(token, typeArgs, methodArgs)!;
                    break;
                case OperandType.InlineString:
                    if (strings) yield return module.ResolveString(BitConverter.ToInt32(il, i));
                    i += 4;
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
                case OperandType.InlineSwitch:
                    int cases = BitConverter.ToInt32(il, i);
                    i += 4 + cases * 4;
                    break;
                default:
                    // Branch targets, 32-bit constants and signatures: four bytes, no type named.
                    i += 4;
                    break;
            }
        }
    }
}
