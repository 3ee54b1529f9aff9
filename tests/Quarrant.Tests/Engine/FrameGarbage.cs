namespace Quarrant.Tests.Engine;

/// <summary>What frames allocate, measured so the runtime's own once-only work does not count.</summary>
internal static class FrameGarbage
{
    /// <summary>
    /// Bytes the thread allocated while <paramref name="frames"/> ran, in the quietest of three runs of it: what the
    /// game allocates shows in every run, while the runtime's own once-only work (a method compiled anew for
    /// speed while other tests keep the compiler busy) lands in one of them at most.
    /// </summary>
    public static long Quietest(Action frames)
    {
        var least = long.MaxValue;
        for (var stretch = 0; stretch < 3; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
