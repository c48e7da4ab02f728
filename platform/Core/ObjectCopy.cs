using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dogfight.Platform.Core;

/// <summary>
/// While a scene object is being copied: the objects and components of the copied hierarchy
/// and their copies, so references inside the hierarchy can point at the copies.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>
    /// The copy of a scene object or component inside the copied hierarchy; anything outside it
    /// (and null) is returned as it is, so a reference to another part of the scene stays one.
    /// </summary>
    public T? Remap<T>(T? original) where T : class =>
        original != null && _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>
    /// A field value for a copy: scene objects and components are remapped, arrays and lists get
    /// new containers with their items remapped, anything else is kept (values are copied,
    /// other references such as meshes and materials are shared).
    /// </summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return Remap(value);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
                return copy;
            }
            case IList list when IsList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is SceneObject or Component ? Remap(item) : item);
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}

/// <summary>
/// The default copy of a component's authored state: its public fields and the auto-properties
/// with a public setter, on its own type and every base below <see cref="Component"/>. Private
/// fields are run-time state and start fresh on the copy, as do event handlers.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> Fields = new();

    public static void CopyAuthoredState(Component original, Component copy, CopyMap map)
    {
        foreach (var field in AuthoredFields(original.GetType()))
        {
            object? value = field.GetValue(original);
            if (field.IsInitOnly)
            {
                // A read-only list keeps its container: fill the copy's own.
                if (value is IList from && field.GetValue(copy) is IList to && !ReferenceEquals(from, to) && !to.IsFixedSize)
                {
                    to.Clear();
                    foreach (var item in from) to.Add(item is SceneObject or Component ? map.Remap(item) : item);
                }
                continue;
            }
            field.SetValue(copy, map.CopyValue(value));
        }
    }

    private static FieldInfo[] AuthoredFields(Type type) => Fields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsPublic) { list.Add(f); continue; }
                // "<Name>k__BackingField" of an auto-property whose setter is public.
                if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                string name = f.Name[1..f.Name.IndexOf('>')];
                var p = c.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (p?.SetMethod is { IsPublic: true }) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
