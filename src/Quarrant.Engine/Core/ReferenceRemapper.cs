/*
 * Finishes a copied component whose fields still hold the values of the component it was copied
 * from. Remap takes the fields that ReferenceFields picked for the component's type, reads each
 * value and branches on its runtime type: containers are rebuilt and written back, and a plain
 * reference is replaced when the map knows it. The map runs from original to copy, so it has to
 * hold the whole copied hierarchy before the first call, or references to what is missing keep
 * pointing at the original.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quarrant.Engine;

/// <summary>
/// After a copy: points the copied components' references to objects and components of the copied
/// hierarchy at their copies, and gives each copy its own arrays, lists, dictionaries and sets.
/// </summary>
internal static class ReferenceRemapper
{
    /// <summary>
    /// Fields per component type, found once by reflection; shared by all callers, so read and
    /// written only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components and their fields are the game's own types, which the native build keeps whole (TrimmerRootAssembly in the desktop project).")]
    private static FieldInfo[] ReferenceFields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // DeclaredOnly at each level reaches private fields of base classes, which a single
            // GetFields call on the derived type leaves out. The walk stops at Component and
            // Behaviour, so the engine's own fields there are never remapped.
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // The declared type decides here: a field typed as an interface or as object
                    // is not listed, whatever it holds.
                    if (IsObjectRef(ft) || ft.IsArray || IsCopiedCollection(ft))
                        list.Add(f);
                }
            fields = list.ToArray();
            FieldCache[t] = fields;
            return fields;
        }
    }

    // Collections held by a component belong to that component: a copy gets its own.
    private static bool IsCopiedCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var g = t.GetGenericTypeDefinition();
        // Exact definitions only: a field whose type is a class derived from List is not matched
        // and stays shared with the original.
        return g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>);
    }

    private static bool IsObjectRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>A new, empty dictionary or set of the same type that compares its keys as the original does.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the List, Dictionary and HashSet fields of the game\'s components are copied: an instance of each such type exists, so its constructors and Add are compiled; the native build tests play copies through.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only the List, Dictionary and HashSet fields of the game\'s components are copied: an instance of each such type exists, so its constructors and Add are compiled; the native build tests play copies through.")]
    private static object EmptyLike(object collection)
    {
        var type = collection.GetType();
        // Dictionary and HashSet expose their comparer, so a set of strings that ignores case
        // still ignores it in the copy.
        var comparer = type.GetProperty("Comparer")?.GetValue(collection);
        return (comparer != null ? Activator.CreateInstance(type, comparer) : Activator.CreateInstance(type))!;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only the List, Dictionary and HashSet fields of the game\'s components are copied: an instance of each such type exists, so its constructors and Add are compiled; the native build tests play copies through.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the List, Dictionary and HashSet fields of the game\'s components are copied: an instance of each such type exists, so its constructors and Add are compiled; the native build tests play copies through.")]
    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFields(c.GetType()))
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case null:
                    break;
                // An array is an IList too, so this case must stay above that one, which builds
                // its copy with a parameterless constructor and Add.
                case Array arr:
                {
                    // The clone is shallow. With A mapped to A2, [A, null, X] becomes [A2, null,
                    // X]: what the map does not know stays shared, inner collections included.
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                    f.SetValue(c, copy);
                    break;
                }
                case System.Collections.IDictionary dict:
                {
                    var copy = (System.Collections.IDictionary)EmptyLike(dict);
                    // Keys are looked up as well as values, so a dictionary keyed by copied
                    // objects finds them by their copies. A null value stays null.
                    foreach (System.Collections.DictionaryEntry e in dict)
                        copy[map.TryGetValue(e.Key, out var mk) ? mk : e.Key] = e.Value != null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
                    f.SetValue(c, copy);
                    break;
                }
                case System.Collections.IList list:
                {
                    var copy = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    f.SetValue(c, copy);
                    break;
                }
                default:
                    // A reference to something outside the copied hierarchy is not in the map and
                    // is left alone, so copy and original point at the same object.
                    if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
                    else if (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                    {
                        var copy = EmptyLike(v);
                        // HashSet has no non-generic interface with an Add, hence the call by
                        // reflection.
                        var add = v.GetType().GetMethod("Add")!;
                        foreach (var e in (System.Collections.IEnumerable)v)
                            add.Invoke(copy, new[] { e != null && map.TryGetValue(e, out var m) ? m : e });
                        f.SetValue(c, copy);
                    }
                    break;
            }
        }
    }
}
