/*
 * Reflects over a behaviour type the first time it is asked about, then answers from a static
 * cache. One lock covers both the lookup and the fill, so calls from several threads can't corrupt
 * the dictionary.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quarrant.Engine;

/// <summary>Which of the loop's per-frame hooks a behaviour type overrides, so the loop calls only those.</summary>
internal static class BehaviourHooks
{
    private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool late, bool gui)> HookCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Hooks are methods of the game's own behaviours, which the native build keeps whole (TrimmerRootAssembly in the desktop project).")]
    public static (bool update, bool fixedUpdate, bool late, bool gui) Of(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var f)) return f;
            static bool Overrides(Type t, string name)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                // A hook nobody overrides is still found, but with Behaviour as its declaring
                // type. An override inherited from a class in between counts as the type's own.
                return m != null && m.DeclaringType != typeof(Behaviour);
            }
            f = (Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate"), Overrides(t, "OnGUI"));
            HookCache[t] = f;
            return f;
        }
    }
}
