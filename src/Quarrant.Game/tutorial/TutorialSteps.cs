namespace Quarrant.Game.Tutorials;

/// <summary>
/// The tutorial's seven steps: their keys, what each teaches and shows, and the prepared boards. A step
/// key is two digits ("01" to "07"): the step waits for its first action. A symbol step (a sum or a
/// subtraction) then goes to "NNa" (the symbol is chosen, the step waits for the number) and "NNb" (the
/// calculation ran), a move step to "NNa" (the block was swiped); both end in "NNfine", the step completed.
/// </summary>
public static class TutorialSteps
{
    public const string First = "01";
    public const string Last = "07";
    public const string Chosen = "a";
    public const string Passing = "b";
    public const string Completed = "fine";

    /// <summary>The steps in order.</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { "01", "02", "03", "04", "05", "06", "07" };

    /// <summary>Every step's keys, in the order of <see cref="Keys"/>.</summary>
    public static readonly IReadOnlyList<StepKeys> Steps = Keys.Select(k => new StepKeys(k, IsSymbolStep(k))).ToArray();

    /// <summary>True for the steps that teach a calculation: tap the symbol, then a number.</summary>
    public static bool IsSymbolStep(string step) => step is "01" or "02" or "03" or "07";

    /// <summary>True while a symbol step waits for its symbol to be tapped.</summary>
    public static bool WaitsForSymbol(string key) => IsSymbolStep(key);

    /// <summary>The step after <paramref name="step"/>, or null after the last.</summary>
    public static string? Next(string step)
    {
        for (var i = 0; i < Keys.Count - 1; i++)
            if (Keys[i] == step) return Keys[i + 1];
        return null;
    }

    public const int Centre = 4, TopCentre = 5, MiddleLeft = 1;

    private const string PickSymbol = "Select the Math symbol";

    /// <summary>What the panel shows once a step is completed.</summary>
    public static readonly TutorialDisplay CompletedDisplay = new("Step Completed!", "", "Press Next o Restart", TutorialHint.None, -1, Completed: true);

    /// <summary>The panel of each waiting state, by its key.</summary>
    public static readonly IReadOnlyDictionary<string, TutorialDisplay> Displays = new Dictionary<string, TutorialDisplay>(StringComparer.Ordinal)
    {
        ["01"] = new("[+] Block (Sum)", PickSymbol, "Click on the symbol [+] !", TutorialHint.Centre, Centre),
        ["01a"] = new("[+] Block (Sum)", "7 + 2 = 9 points!", "Click on number 7", TutorialHint.TopCentre, TopCentre),
        ["02"] = new("[-] Block (Subtraction)", PickSymbol, "Click on the symbol [-] !", TutorialHint.Centre, Centre),
        ["02a"] = new("[-] Block (Subtraction)", "8 - 5 = 3 points!", "Click on number 8", TutorialHint.MiddleLeft, MiddleLeft),
        ["03"] = new("[Clone] Block", PickSymbol, "Click on the symbol [+] !", TutorialHint.Centre, Centre),
        ["03a"] = new("[Clone] Block", "8 + 8 (clone) = 16 points!", "Click on number 8", TutorialHint.MiddleLeft, MiddleLeft),
        ["04"] = new("[TRIS of Blocks]", "Three equal elements, destroy the line!", "Move down number 7", TutorialHint.TopCentre, TopCentre),
        ["05"] = new("[TRIS of Stars]", "Three Stars, extra Score!", "Move down the Star", TutorialHint.TopCentre, TopCentre),
        ["06"] = new("[TRIS of Clocks]", "Three Clocks, extra Time!", "Move down the Clock", TutorialHint.TopCentre, TopCentre),
        ["07"] = new("[?] Mystery Block", PickSymbol, "Click on the symbol [+] !", TutorialHint.Centre, Centre),
        ["07a"] = new("[?] Mystery Block", "8 + ? (random value) = ? points!", "Click on number 8", TutorialHint.MiddleLeft, MiddleLeft),
    };

    /// <summary>
    /// The prepared boards: the template index of each block, by block number 3x + y (0 bottom-left, 4 the
    /// centre, 5 the top-centre). Indices 0 to 8 are the numbers 1 to 9, then plus, minus, clone, star,
    /// mystery and clock.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int[]> Boards = new Dictionary<string, int[]>(StringComparer.Ordinal)
    {
        ["01"] = new[] { 5, 7, 2, 1, 9, 6, 3, 4, 0 },
        ["02"] = new[] { 5, 7, 2, 1, 10, 6, 3, 4, 0 },
        ["03"] = new[] { 5, 7, 2, 1, 9, 6, 3, 11, 0 },
        ["04"] = new[] { 5, 6, 2, 1, 3, 6, 3, 6, 0 },
        ["05"] = new[] { 5, 12, 6, 1, 3, 12, 3, 12, 6 },
        ["06"] = new[] { 5, 14, 6, 1, 3, 14, 3, 14, 6 },
        ["07"] = new[] { 5, 7, 2, 1, 9, 6, 3, 13, 0 },
    };

    /// <summary>The block each board marks for the player: the symbol in the centre, or the block to move at the top-centre.</summary>
    public static int MarkedBlock(string step) => IsSymbolStep(step) ? Centre : TopCentre;

    /// <summary>The cell of a block number.</summary>
    public static (int x, int y) Cell(int blockNumber) => (blockNumber / 3, blockNumber % 3);
}
