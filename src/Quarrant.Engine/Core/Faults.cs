using System.Diagnostics.CodeAnalysis;
using System.Diagnostics;
using System.Reflection;

namespace Quarrant.Engine;

/// <summary>Turns a caught exception into one log line: its type, its message and where it was thrown.</summary>
internal static class Faults
{
    public static string Describe(Exception e)
    {
        // A call by name (Invoke, InvokeRepeating) wraps the real fault.
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        var at = ThrownAt(e);
        return at == null ? $"{e.GetType().Name}: {message}" : $"{e.GetType().Name}: {message} (at {at})";
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A frame without reflection data gives null here and is then named from its DiagnosticMethodInfo.")]
    private static string? ThrownAt(Exception e)
    {
        var frames = new StackTrace(e, false).GetFrames();
        foreach (var f in frames)
        {
            var m = f.GetMethod();
            if (m == null)
            {
                // The native build may keep no reflection data for a frame, only its names.
                var d = DiagnosticMethodInfo.Create(f);
                if (d == null) continue;
                var typeName = OuterTypeName(d.DeclaringTypeName);
                return typeName.Length == 0 ? d.Name : $"{typeName}.{d.Name}";
            }
            var type = m.DeclaringType;
            // Compiler-made types of lambdas and iterators name the method they came from.
            while (type is { DeclaringType: { } outer } && type.Name.StartsWith('<')) type = outer;
            return type == null ? m.Name : $"{type.Name}.{m.Name}";
        }
        return null;
    }

    /// <summary>"Quarrant.Game.MainLevel+&lt;Countdown&gt;d__5" gives "MainLevel", as a type's own name would.</summary>
    internal static string OuterTypeName(string fullName)
    {
        var parts = fullName.Split('+');
        var i = parts.Length - 1;
        while (i > 0 && parts[i].StartsWith('<')) i--;
        var name = parts[i];
        var generic = name.IndexOf('[');
        if (generic >= 0) name = name[..generic];
        return i == 0 ? name[(name.LastIndexOf('.') + 1)..] : name;
    }

    /// <summary>The name of a routine's method ("Countdown" for the iterator made from Countdown()).</summary>
    public static string RoutineName(object routine)
    {
        var name = routine.GetType().Name;
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>');
            if (end > 1) return name[1..end];
        }
        return name;
    }
}
