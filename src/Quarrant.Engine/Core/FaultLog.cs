using Quarrant.Engine.Services;

namespace Quarrant.Engine;

/// <summary>
/// The faults the loop caught: each is logged in one line naming its owner ("{where} failed: {the fault}")
/// and counted, and the frame goes on.
/// </summary>
internal sealed class FaultLog(ILog log)
{
    public int Count { get; private set; }

    public void Report(string where, Exception e)
    {
        Count++;
        log.Error($"{where} failed: {Faults.Describe(e)}");
    }

    /// <summary>A fault of a behaviour's hook or listener, named "{type}.{what} on '{object}'".</summary>
    public void Report(Behaviour owner, string what, Exception e)
    {
        string where;
        try { where = $"{owner.GetType().Name}.{what} on '{owner.GameObject.Name}'"; }
        catch (InvalidOperationException) { where = $"{owner.GetType().Name}.{what}"; }
        Report(where, e);
    }

    /// <summary>Runs one hook of a behaviour; a fault it throws is reported and goes no further.</summary>
    public void Guard(Behaviour b, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(b, hook, e);
        }
    }
}
