using Quarrant.Engine.Services;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The size a run's window opens at and the placement it is put back to: the size asked for (--size, then
/// the window-size variable) opens as asked; a run that plays an input script keeps the size of its
/// options, so the script's screen points stay where they were written; any other run opens the window
/// where the player left it last time.
/// </summary>
internal sealed record WindowPlan(int Width, int Height, WindowPlacement? Remembered)
{
    public static WindowPlan For(HostOptions options, string? sizeVariable, string dataDirectory, ILog log)
    {
        if (options.SizeGiven) return new WindowPlan(options.WindowWidth, options.WindowHeight, null);
        if (ScreenShape.Parse(sizeVariable) is { } asked) return new WindowPlan(asked.width, asked.height, null);
        if (options.InputFile == null && WindowPlacementFile.Load(dataDirectory, log) is { } remembered)
            return new WindowPlan(remembered.ShownWidth, remembered.ShownHeight, remembered);
        return new WindowPlan(options.WindowWidth, options.WindowHeight, null);
    }
}
