using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Progress;

/// <summary>
/// How one place of the top ten looks: a place that holds a total shows its band, its medal (ranks 1 to 3)
/// and its text in full; an empty place (a total of 0) keeps its text but is drawn as an empty slot, a
/// faint outline with dim, plain letters and no medal, so the table never seems to rank nobody.
/// </summary>
public sealed class HighScoreRow : Behaviour
{
    public Label? label;
    /// <summary>The row's band.</summary>
    public Image? plate;
    /// <summary>The medal of ranks 1 to 3; none for the others.</summary>
    public GameObject? medal;
    public Color filledText = Color.white;
    public bool filledBold;
    public Color filledPlate = Color.clear;
    public Color emptyText = new(0.66f, 0.71f, 0.76f, 0.5f);
    public Color emptyOutline = new(0.66f, 0.71f, 0.76f, 0.22f);

    public bool IsEmpty { get; private set; }

    /// <summary>Shows the place as holding a total or as empty.</summary>
    public void Show(bool empty)
    {
        IsEmpty = empty;
        if (label != null)
        {
            label.color = empty ? emptyText : filledText;
            label.Bold = !empty && filledBold;
        }
        if (plate != null)
        {
            plate.color = empty ? Color.clear : filledPlate;
            plate.OutlineColor = empty ? emptyOutline : Color.clear;
        }
        if (medal != null && medal.ActiveSelf == empty) medal.SetActive(!empty);
    }
}
