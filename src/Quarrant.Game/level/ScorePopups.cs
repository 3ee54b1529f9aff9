using System.Globalization;
using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Level;

/// <summary>Shows what a clear earned: a "+N" pop-up next to the classic board's score each time the score rises.</summary>
public sealed class ScorePopups : Behaviour
{
    public Main? board;
    /// <summary>The pop-up text's template (a label that carries its own rise and end).</summary>
    public GameObject? popupTemplate;
    /// <summary>Where the pop-ups are placed (a screen control).</summary>
    public GameObject? popupParent;

    private int _last;

    protected override void Start() => _last = board?.ScoreTotal ?? 0;

    protected override void LateUpdate()
    {
        if (board == null) return;
        var score = board.ScoreTotal;
        if (score == _last) return;
        var gain = score - _last;
        _last = score;
        if (gain <= 0 || popupTemplate == null || popupParent == null) return;
        var popup = Instantiate(popupTemplate);
        popup.Transform.SetParent(popupParent.Transform, false);
        if (popup.GetComponent<Label>() is { } label) label.text = "+" + gain.ToString(CultureInfo.InvariantCulture);
    }
}
